using StbImageSharp;

namespace Platform.Rendering;

/// <summary>Decodes PNG bytes from outside the game before they are kept, refusing any image larger than a given
/// size by its header alone, so a small file cannot inflate into a huge one.</summary>
public static class PngCheck
{
    /// <summary>True when the bytes decode whole into an image of at most <paramref name="maxWidth"/> by
    /// <paramref name="maxHeight"/> pixels; otherwise false with the reason.</summary>
    public static bool Decodes(byte[] png, int maxWidth, int maxHeight, out string error)
    {
        if (!Texture2D.TryReadPngSize(png, out int w, out int h))
        {
            error = "not a PNG image";
            return false;
        }
        if (w > maxWidth || h > maxHeight)
        {
            error = $"a {w}x{h} image is larger than {maxWidth}x{maxHeight}";
            return false;
        }
        try
        {
            var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != w || image.Height != h || image.Data.Length != w * h * 4)
            {
                error = "the image does not decode to its declared size";
                return false;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            error = "the image does not decode";
            return false;
        }
        error = "";
        return true;
    }
}
