/*
 * Packs everything needed for decryption, except the pass phrase, into one Base64 string. Encrypt
 * derives a key from the pass phrase and a fresh salt, then puts salt and IV unencrypted in front
 * of the ciphertext; Decrypt cuts them off by fixed size and derives the same key again. The two
 * directions share only the constants, so changing a size or the iteration count makes texts
 * already stored unreadable.
 */
using System.Security.Cryptography;
using System.Text;
using Platform.Crypto;

namespace EncryptStringSample;

/// <summary>
/// Password-based cipher of the local configuration copy: Base64 of salt (32 bytes) ‖ IV (32 bytes) ‖ ciphertext,
/// key from PBKDF2-HMAC-SHA1 over the pass phrase and salt, Rijndael with 256-bit blocks in CBC mode, PKCS#7 padding.
/// </summary>
internal static class StringCipher
{
    public const int Keysize = 256;
    public const int DerivationIterations = 1000;
    const int SaltBytes = Keysize / 8, IvBytes = Keysize / 8;

    /// <summary>
    /// Throws on malformed input instead of substituting characters, so wrongly deciphered bytes
    /// that still pass the padding check can be reported by Decrypt.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Encrypt(string plainText, string passPhrase)
        => Encrypt(plainText, passPhrase, Generate256BitsOfRandomEntropy(), Generate256BitsOfRandomEntropy());

    /// <summary>
    /// Takes salt and IV from the caller, which makes the result repeatable. Both must be 32 bytes,
    /// because Decrypt cuts at offsets 32 and 64.
    /// </summary>
    internal static string Encrypt(string plainText, string passPhrase, byte[] salt, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        ArgumentNullException.ThrowIfNull(passPhrase);
        byte[] key = Pbkdf2Sha1.Derive(passPhrase, salt, DerivationIterations, Keysize / 8);
        byte[] cipher = Rijndael256.Encrypt(key, iv, StrictUtf8.GetBytes(plainText));
        var all = new byte[salt.Length + iv.Length + cipher.Length];
        salt.CopyTo(all, 0);
        iv.CopyTo(all, salt.Length);
        cipher.CopyTo(all, salt.Length + iv.Length);
        return Convert.ToBase64String(all);
    }

    /// <exception cref="CryptoFormatException">Not Base64, too short, wrong pass phrase or damaged ciphertext.</exception>
    public static string Decrypt(string cipherText, string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        if (string.IsNullOrEmpty(passPhrase)) throw new CryptoFormatException("No pass phrase is set.");
        byte[] all;
        try { all = Convert.FromBase64String(cipherText.Trim()); }
        catch (FormatException ex) { throw new CryptoFormatException("The text is not valid Base64.", ex); }
        // PKCS#7 pads even an empty text to a full block, so the shortest valid input is 32 + 32 +
        // 32 = 96 bytes.
        if (all.Length < SaltBytes + IvBytes + Rijndael256.BlockSize)
            throw new CryptoFormatException($"The data is {all.Length} bytes: too short for salt, IV and one block.");
        byte[] salt = all[..SaltBytes];
        byte[] iv = all[SaltBytes..(SaltBytes + IvBytes)];
        byte[] cipher = all[(SaltBytes + IvBytes)..];
        byte[] key = Pbkdf2Sha1.Derive(passPhrase, salt, DerivationIterations, Keysize / 8);
        byte[] plain = Rijndael256.Decrypt(key, iv, cipher);
        try { return StrictUtf8.GetString(plain); }
        catch (DecoderFallbackException ex) { throw new CryptoFormatException("The deciphered bytes are not UTF-8 text.", ex); }
    }

    public static byte[] Generate256BitsOfRandomEntropy() => RandomNumberGenerator.GetBytes(32);
}
