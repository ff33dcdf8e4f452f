using System.Security.Cryptography;
using System.Text;

namespace HordeRunner.Server.Security;

/// <summary>A player's secret: 32 random bytes handed out once as "ID.SECRET". The server keeps only the
/// SHA-256 of the secret (it is random, so no slow hash is needed) and compares in constant time.</summary>
public static class PlayerTokens
{
    public const int SecretBytes = 32;

    public static (string secret, byte[] hash) NewSecret()
    {
        var bytes = RandomNumberGenerator.GetBytes(SecretBytes);
        string secret = Base64Url(bytes);
        return (secret, Hash(secret));
    }

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    public static string Token(long playerId, string secret) => playerId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + secret;

    /// <summary>Splits "ID.SECRET"; false for anything else (the secret is not checked here).</summary>
    public static bool TryParse(string token, out long playerId, out string secret)
    {
        playerId = 0;
        secret = null;
        if (string.IsNullOrEmpty(token) || token.Length > 128) return false;
        int dot = token.IndexOf('.');
        if (dot <= 0 || dot == token.Length - 1) return false;
        if (!long.TryParse(token.AsSpan(0, dot), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out playerId) || playerId <= 0) return false;
        secret = token[(dot + 1)..];
        return true;
    }

    public static bool Matches(string secret, byte[] storedHash) =>
        storedHash != null && CryptographicOperations.FixedTimeEquals(Hash(secret ?? ""), storedHash);

    /// <summary>The bearer token of a request's Authorization header, or null.</summary>
    public static string FromHeader(string header)
    {
        const string prefix = "Bearer ";
        if (header == null || !header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        return header[prefix.Length..].Trim();
    }

    static string Base64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
