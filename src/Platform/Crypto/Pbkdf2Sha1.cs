using System.Security.Cryptography;

namespace Platform.Crypto;

/// <summary>Password-based key derivation: PBKDF2 with HMAC-SHA1.</summary>
public static class Pbkdf2Sha1
{
    /// <summary>Derives <paramref name="length"/> bytes; the password is taken as UTF-8.</summary>
    public static byte[] Derive(string password, ReadOnlySpan<byte> salt, int iterations, int length)
    {
        ArgumentNullException.ThrowIfNull(password);
        return Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA1, length);
    }

    public static byte[] Derive(ReadOnlySpan<byte> password, ReadOnlySpan<byte> salt, int iterations, int length)
        => Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA1, length);
}
