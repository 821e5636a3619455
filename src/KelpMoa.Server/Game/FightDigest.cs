using System.Security.Cryptography;

namespace KelpMoa.Server.Game;

/// <summary>
/// 16 hex digits of a SHA-256 over a fight's opening and rounds as they go on the wire: a replay whose
/// messages differ from the stored digest is another fight, whatever version it claims.
/// </summary>
public static class FightDigest
{
    public static string Of(BattleOutcome outcome) => Convert.ToHexStringLower(SHA256.HashData(outcome.Frames.Span))[..16];
}
