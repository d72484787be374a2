/*
 * Feeds PngCheck.Decodes a whole PNG, oversized ones and damaged ones, and expects an empty error
 * text exactly when the check passes.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class PngCheckTests
{
    [Theory]
    [InlineData("16x16", true)]
    [InlineData("17x4", false)]
    [InlineData("4x17", false)]
    [InlineData("header only", false)]
    [InlineData("cut in the data", false)]
    [InlineData("garbage", false)]
    public void Only_bytes_that_decode_whole_within_the_size_pass(string kind, bool passes)
    {
        byte[] ok = TestPng.Solid(16, 16, 1, 2, 3);
        // The first 33 bytes are the signature (8) and IHDR chunk (25); dropping 20 removes more
        // than the 12-byte IEND.
        byte[] png = kind switch
        {
            "16x16" => ok,
            "17x4" => TestPng.Solid(17, 4, 1, 2, 3),
            "4x17" => TestPng.Solid(4, 17, 1, 2, 3),
            "header only" => ok[..33],
            "cut in the data" => ok[..(ok.Length - 20)],
            _ => [.. ok[..8], .. new byte[64]],
        };
        Assert.Equal(passes, PngCheck.Decodes(png, 16, 16, out string error));
        Assert.Equal(passes, error == "");
    }
}
