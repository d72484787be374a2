/*
 * Checks how text and bytes are looked up among the resources embedded in registered assemblies,
 * and where streaming assets live. Two in-memory assemblies stand for a game and a mod that share
 * one resource name, so the order of Register calls decides which content is found. A fresh engine
 * in each test starts with nothing registered.
 */
using System.Reflection;
using System.Text;

namespace Platform.Tests.Storage;

public class ResourceLibraryTests
{
    /// <summary>An assembly whose manifest resources are given in memory, named as the build names them.</summary>
    sealed class FakeAssembly(string name, Dictionary<string, byte[]> resources) : Assembly
    {
        /// <summary>
        /// Many members of the base Assembly throw unless overridden, so a library that starts
        /// using another one needs it added here.
        /// </summary>
        public override string FullName => name;
        public override string[] GetManifestResourceNames() => resources.Keys.ToArray();
        public override Stream? GetManifestResourceStream(string n)
            => resources.TryGetValue(n, out var b) ? new MemoryStream(b, false) : null;
    }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Each entry is a case of its own: dots inside a name, a backslash path with a byte order mark
    /// that must not show up in the text, a file of no bytes, and a name without the Resources
    /// folder prefix.
    /// </summary>
    static readonly FakeAssembly Game = new("Game", new()
    {
        ["Resources/a.b.c.xml"] = Utf8("<site-info/>"),
        [@"Resources\ads\config.txt"] = [.. Encoding.UTF8.GetPreamble(), .. Utf8("ünï")],
        ["Resources/empty.txt"] = [],
        ["Game.Other.Resources.hidden.txt"] = Utf8("not under the folder"),
    });

    static readonly FakeAssembly Mod = new("Mod", new()
    {
        ["Resources/a.b.c.xml"] = Utf8("second"),
        ["Resources/extra"] = Utf8("no extension"),
    });

    /// <summary>
    /// Only the last extension may be left off, so a.b.c finds a.b.c.xml but a.b does not. Case and
    /// the sub-folder both count.
    /// </summary>
    [Theory]
    [InlineData("a.b.c", "<site-info/>")]
    [InlineData("a.b.c.xml", "<site-info/>")]
    [InlineData("ads/config", "ünï")]
    [InlineData("empty", "")]
    [InlineData("extra", "no extension")]
    [InlineData("hidden", null)]
    [InlineData("A.B.C", null)]
    [InlineData("a.b", null)]
    [InlineData("config", null)]
    public void Text_is_found_by_its_path_below_the_resources_folder(string name, string? expected)
    {
        using var e = TestEngine.Create();
        e.Resources.Register(Game);
        e.Resources.Register(Mod);
        Assert.Equal(expected, e.Resources.LoadText(name));
        // Exists tells an empty resource, which loads as "", from a missing one, which loads as
        // null.
        Assert.Equal(expected != null, e.Resources.Exists(name));
    }

    [Fact]
    public void The_first_registered_assembly_wins_a_collision()
    {
        using var e = TestEngine.Create();
        e.Resources.Register(Mod);
        e.Resources.Register(Game);
        Assert.Equal("second", e.Resources.LoadText("a.b.c"));
        Assert.Equal(Utf8("second"), e.Resources.LoadBytes("a.b.c.xml"));
    }

    [Fact]
    public void Nothing_is_found_before_an_assembly_is_registered()
    {
        using var e = TestEngine.Create();
        Assert.Null(e.Resources.LoadText("a.b.c"));
        Assert.Null(e.Resources.LoadBytes("a.b.c"));
    }

    [Fact]
    public void Streaming_assets_default_to_a_folder_beside_the_executable()
    {
        using var configured = TestEngine.Create(o => o.StreamingAssetsDirectory = "relative/sa");
        Assert.Equal(Path.GetFullPath("relative/sa"), configured.StreamingAssetsPath);
        // With no folder configured the path hangs on the executable's location, not on the
        // current directory that a relative setting is resolved against.
        using var standard = TestEngine.Create(o => o.StreamingAssetsDirectory = null);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), standard.StreamingAssetsPath);
    }
}
