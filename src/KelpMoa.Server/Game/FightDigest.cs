using System.Security.Cryptography;
using KelpMoa.Protocol;

namespace KelpMoa.Server.Game;

/// <summary>
/// 16 hex digits of a SHA-256 over a fight's opening and rounds as they go on the wire: a replay whose
/// messages differ from the stored digest is another fight, whatever version it claims.
/// </summary>
public static class FightDigest
{
    public static string Of(BattleOutcome outcome)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Add(hash, outcome.Opening);
        foreach (var round in outcome.Rounds)
        {
            Add(hash, round);
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    private static void Add(IncrementalHash hash, MsgHead message)
    {
        using var frame = message.EncodePooled();
        var bytes = frame.GetMsg();
        hash.AppendData(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
    }
}
