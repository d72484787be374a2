using StbImageSharp;

namespace E2E.Tests;

/// <summary>Checks that a saved frame shows something: a blank or one-colour frame means nothing was drawn.</summary>
public static class Screenshots
{
    /// <summary>Standard deviation of luminance (0 to 255) and the number of distinct colours (to 4 bits a channel).</summary>
    public static (double StdDev, int Colours, int Width, int Height) Measure(string path)
    {
        using var stream = File.OpenRead(path);
        var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        var d = img.Data;
        double sum = 0, sumSq = 0;
        var colours = new HashSet<int>();
        int n = img.Width * img.Height;
        for (int i = 0; i < n; i++)
        {
            int r = d[3 * i], g = d[3 * i + 1], b = d[3 * i + 2];
            double y = 0.299 * r + 0.587 * g + 0.114 * b;
            sum += y;
            sumSq += y * y;
            colours.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
        }
        double mean = sum / n;
        return (Math.Sqrt(Math.Max(0, sumSq / n - mean * mean)), colours.Count, img.Width, img.Height);
    }

    public static void AssertShowsSomething(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot {Path.GetFileName(path)}");
        var (sd, colours, w, h) = Measure(path);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(sd > 6 && colours >= 8, $"{Path.GetFileName(path)} is blank or uniform: luminance deviation {sd:0.0}, {colours} colours");
    }
}
