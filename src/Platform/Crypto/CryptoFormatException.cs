namespace Platform.Crypto;

/// <summary>Ciphertext that cannot be deciphered: wrong length, bad padding (often a wrong key or IV), damaged data.</summary>
public sealed class CryptoFormatException : Exception
{
    public CryptoFormatException(string message) : base(message) { }
    public CryptoFormatException(string message, Exception inner) : base(message, inner) { }
}
