using System.Text;
using Platform.Crypto;

namespace Platform.Tests.Crypto;

// The expected ciphertexts were produced by a separate pure-Python Rijndael (variable block size, written from the
// algorithm description and checked against the FIPS-197 appendix C vectors at the 128-bit block) with CBC chaining
// and PKCS#7 padding added by hand; only the hex output is copied here.
public class Rijndael256Tests
{
    static readonly byte[] Key = Seq(0x00, 32);
    static readonly byte[] Iv = Seq(0x20, 32);
    static readonly byte[] ZeroIv = new byte[32];
    const string Message = "Patrol Hauler config: 70 bytes of plain text to span three blocks!!..";

    static byte[] Seq(int start, int count) => Enumerable.Range(start, count).Select(i => (byte)i).ToArray();

    public static TheoryData<string, string, string> SingleBlocks => new()
    {
        // key, plaintext block, E(key, block)
        { new string('0', 64), new string('0', 64), "c6227e7740b7e53b5cb77865278eab0726f62366d9aabad908936123a1fc8af3" },
        { Convert.ToHexString(Seq(0, 32)), Convert.ToHexString(Seq(0, 32)), "623d2bd4ca3796dc3d02ecf2f37fb637fd3da58509cebb67ab9265b04db51e7d" },
    };

    [Theory, MemberData(nameof(SingleBlocks))]
    public void Raw_block_matches_the_independent_implementation(string keyHex, string blockHex, string expectedHex)
    {
        // with a zero IV the first CBC block is the raw block cipher applied to the first plaintext block
        var c = Rijndael256.Encrypt(Convert.FromHexString(keyHex), ZeroIv, Convert.FromHexString(blockHex));
        Assert.Equal(64, c.Length); // one data block plus one full padding block
        Assert.Equal(expectedHex, Convert.ToHexString(c, 0, 32).ToLowerInvariant());
    }

    public static TheoryData<byte[], string> CbcVectors => new()
    {
        { Encoding.ASCII.GetBytes(Message),
          "9b66ed71bfcf55047aa7db65f3e6d395e3ca375320f785462f1a22b487fdeafb1a4bb56b07cd0d726c74277c6c1b7983" +
          "e9e7851654f9bc7eaeccbe4ddf39c4ca3ca45f76cd256be889ddf174068d8c8ddda0c83b305686ca482c718a8e55e339" },
        { Array.Empty<byte>(), "623d2bd4ca3796dc3d02ecf2f37fb637fd3da58509cebb67ab9265b04db51e7d" },
        { Seq(100, 32),
          "0f3c44302b2591998082512bed893b4d600240b8be983d69af13f32b84f45658" +
          "92f4cdfeb27d0bd46c068e69b54123324bbd49f640a7700735c432633b717fb3" },
    };

    [Theory, MemberData(nameof(CbcVectors))]
    public void Cbc_with_padding_matches_the_independent_implementation_and_decrypts_back(byte[] plain, string expectedHex)
    {
        var c = Rijndael256.Encrypt(Key, Iv, plain);
        Assert.Equal(expectedHex, Convert.ToHexString(c).ToLowerInvariant());
        Assert.Equal(plain, Rijndael256.Decrypt(Key, Iv, c));
    }

    [Theory]
    [InlineData("truncated", "blocks")]
    [InlineData("empty", "blocks")]
    [InlineData("padding", "padding")]
    [InlineData("wrong key", "padding")]
    public void Undecipherable_input_raises_our_exception(string damage, string messageWord)
    {
        var c = Rijndael256.Encrypt(Key, Iv, Encoding.ASCII.GetBytes(Message));
        var key = Key;
        switch (damage)
        {
            case "truncated": c = c[..^5]; break;
            case "empty": c = Array.Empty<byte>(); break;
            // flipping the last byte of the second-last block flips the last plaintext byte: 0x1b becomes 0xe4
            case "padding": c[^33] ^= 0xff; break;
            case "wrong key": key = (byte[])Key.Clone(); key[7] ^= 1; break;
        }
        var ex = Assert.Throws<CryptoFormatException>(() => Rijndael256.Decrypt(key, Iv, c));
        Assert.Contains(messageWord, ex.Message);
    }

    [Theory]
    [InlineData(16, 32)]
    [InlineData(32, 16)]
    public void Wrong_key_or_iv_sizes_are_rejected(int keyLength, int ivLength)
    {
        Assert.Throws<ArgumentException>(() => Rijndael256.Encrypt(new byte[keyLength], new byte[ivLength], new byte[3]));
    }
}
