/*
 * Checks PBKDF2 with HMAC-SHA1 against known vectors, through both the string and the byte array
 * password overloads, which must agree.
 */
using System.Text;
using Platform.Crypto;

namespace Platform.Tests.Crypto;

public class Pbkdf2Sha1Tests
{
    // RFC 6070 test vectors (the 16,777,216-iteration case is left out for its run time)
    [Theory]
    [InlineData("password", "salt", 1, 20, "0c0420aeb2698345cf5eac70bf2d83c965ad8ee6")]
    [InlineData("password", "salt", 2, 20, "ea600e44311f192490414fa62d3027f05da0c066")]
    [InlineData("password", "salt", 4096, 20, "4b26e5f19ecd8cad1b1bff6b7839d8b12183b633")]
    [InlineData("passwordPASSWORDpassword", "saltSALTsaltSALTsaltSALTsaltSALTsalt", 4096, 25,
        "3d2eec4fe41c849b80c8d83662c0e44a8b291a964cf2f07038")]
    [InlineData("pass\0word", "sa\0lt", 4096, 16, "56fa6aa75548099dcc37d7f03425e0c3")]
    public void Rfc6070_vectors(string password, string salt, int iterations, int length, string expectedHex)
    {
        // SHA-1 yields 20 bytes per block, so length 25 needs a second block cut to 5 bytes, and
        // length 16 cuts the first. The embedded zero bytes must count as data, not end the text.
        byte[] s = Encoding.ASCII.GetBytes(salt);
        Assert.Equal(expectedHex, Convert.ToHexString(Pbkdf2Sha1.Derive(password, s, iterations, length)).ToLowerInvariant());
        Assert.Equal(expectedHex,
            Convert.ToHexString(Pbkdf2Sha1.Derive(Encoding.ASCII.GetBytes(password), s, iterations, length)).ToLowerInvariant());
    }
}
