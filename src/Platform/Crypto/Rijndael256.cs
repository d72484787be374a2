using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Platform.Crypto;

/// <summary>
/// Rijndael with a 256-bit block and a 256-bit key, CBC mode, PKCS#7 padding (not AES, whose block is 128 bits).
/// Padding is the only integrity check: a wrong key or IV is reported as bad padding in most cases, but about one
/// wrong key in 256 yields garbage without an error.
/// </summary>
public static class Rijndael256
{
    public const int BlockSize = 32;
    public const int KeySize = 32;

    public static byte[] Encrypt(byte[] key, byte[] iv, byte[] plain)
    {
        ArgumentNullException.ThrowIfNull(plain);
        var cipher = Create(true, key, iv);
        return cipher.DoFinal(plain);
    }

    /// <exception cref="CryptoFormatException">The ciphertext is empty, not whole blocks, or its padding is wrong.</exception>
    public static byte[] Decrypt(byte[] key, byte[] iv, byte[] cipherText)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        if (cipherText.Length == 0 || cipherText.Length % BlockSize != 0)
            throw new CryptoFormatException(
                $"Ciphertext of {cipherText.Length} bytes is not a whole number of {BlockSize}-byte blocks.");
        var cipher = Create(false, key, iv);
        try
        {
            return cipher.DoFinal(cipherText);
        }
        catch (InvalidCipherTextException ex)
        {
            throw new CryptoFormatException("Ciphertext padding is invalid (wrong key, or damaged data).", ex);
        }
        catch (DataLengthException ex)
        {
            throw new CryptoFormatException("Ciphertext length is invalid.", ex);
        }
    }

    static PaddedBufferedBlockCipher Create(bool encrypt, byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(iv);
        if (key.Length != KeySize) throw new ArgumentException($"Key must be {KeySize} bytes, not {key.Length}.", nameof(key));
        if (iv.Length != BlockSize) throw new ArgumentException($"IV must be {BlockSize} bytes, not {iv.Length}.", nameof(iv));
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(256)), new Pkcs7Padding());
        cipher.Init(encrypt, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher;
    }
}
