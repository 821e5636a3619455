using System.Security.Cryptography;
using System.Text;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// The account name is the only thing a client proves itself with, so it is random, and the
/// database keeps only its SHA-256, never the name.
/// </summary>
public static class AccountKeys
{
    public static string NewAccountName() => "km" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string KeyOf(string accountName) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(accountName)));

    /// <summary>What the client sends for a password: 32 lower-case hex digits of its MD5.</summary>
    public static string PasswordDigest(string password) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(password)));

    public static bool DigestMatches(string sent, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(sent.ToLowerInvariant()), Encoding.ASCII.GetBytes(expected));
}
