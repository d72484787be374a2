using Platform.Core;

namespace Platform.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// The trailing slash is cut because the table appends /.local/share and the results are
    /// compared as text.
    /// </summary>
    static readonly string Existing = Path.GetTempPath().TrimEnd('/');
    const string Missing = "/nonexistent-ph-home/x";

    /// <summary>
    /// A relative or empty value counts as unset. A HOME that does not exist is passed over for the
    /// account's home, while /xdg is taken without having to exist.
    /// </summary>
    [Theory]
    // XDG_DATA_HOME, HOME, the account's home; expected root (null: no absolute folder)
    [InlineData("/xdg", "/users/u", "/users/p", "/xdg")]
    [InlineData("", "{existing}", "/users/p", "{existing}/.local/share")]
    [InlineData("relative/xdg", "{existing}", "/users/p", "{existing}/.local/share")]
    [InlineData(null, null, "{existing}", "{existing}/.local/share")]
    [InlineData(null, "", "{existing}", "{existing}/.local/share")]
    [InlineData(null, "relative", "{existing}", "{existing}/.local/share")]
    [InlineData(null, Missing, "{existing}", "{existing}/.local/share")]
    [InlineData(null, null, null, null)]
    [InlineData(null, "relative", "also/relative", null)]
    [InlineData("", "", "", null)]
    public void The_data_folder_is_absolute_from_xdg_then_home_then_the_account(string? xdg, string? home, string? account, string? root)
    {
        string? Fill(string? s) => s?.Replace("{existing}", Existing);
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Fill(xdg), ["HOME"] = Fill(home) };
        string? dir = EngineOptions.DefaultDataDirectory(name => env.GetValueOrDefault(name), () => Fill(account));
        if (root == null) Assert.Null(dir);
        else Assert.Equal(Path.Combine(Fill(root)!, "PatrolHauler"), dir);
    }

    [Fact]
    public void This_process_has_an_absolute_data_folder()
    {
        string? dir = EngineOptions.DefaultDataDirectory();
        Assert.NotNull(dir);
        Assert.True(Path.IsPathFullyQualified(dir), dir);
    }

    [Fact]
    public void A_relative_data_folder_is_refused()
    {
        using var e = TestEngine.Create(o => o.DataDirectory = "relative/data");
        // Creating the engine succeeds; the refusal comes when the path is first read, before a
        // folder is made.
        Assert.Throws<InvalidOperationException>(() => e.PersistentDataPath);
        Assert.False(Directory.Exists("relative"));
    }
}
