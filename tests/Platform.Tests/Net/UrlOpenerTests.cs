/*
 * Checks what OpenUrl does with a link: refuse it with a log line, only record it, or record it
 * and hand it to the launcher. Tests that call OpenUrl make their own engine, and the launchers
 * they set either collect links in a list or throw, so no browser starts. The last test reads the
 * start info built for xdg-open and runs no process.
 */
using Platform.Net;

namespace Platform.Tests.Net;

public class UrlOpenerTests
{
    /// <summary>
    /// The recorded form is normalised: scheme and host in lower case, and a bare host gains a
    /// trailing slash. A market link also returns true and is recorded, but does not reach the
    /// launcher.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy", true)]
    [InlineData("http://example.org", "http://example.org/", true)]
    [InlineData("HTTPS://Example.ORG/a?b=c&d=e#f", "https://example.org/a?b=c&d=e#f", true)]
    [InlineData("market://details?id=com.example.patrol", "market://details?id=com.example.patrol", false)]
    public void Accepted_links_are_recorded_and_pages_go_to_the_launcher(string url, string recorded, bool launched)
    {
        using var e = TestEngine.Create();
        var launches = new List<string>();
        e.Urls.Launcher = launches.Add;
        Assert.True(e.OpenUrl(url));
        Assert.Equal([recorded], e.OpenedUrls);
        Assert.Equal(launched ? [recorded] : [], launches);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("example.org", "absolute")]
    [InlineData("/etc/passwd", "\"file\"")]
    [InlineData("file:///etc/passwd", "\"file\"")]
    [InlineData("javascript:alert(1)", "\"javascript\"")]
    [InlineData("ftp://example.org/x", "\"ftp\"")]
    [InlineData("mailto:a@example.org", "\"mailto\"")]
    [InlineData("https://example.org/a b", "white space")]
    [InlineData("https://example.org/\n--help", "white space")]
    [InlineData("https://example.org/;rm -rf ~", "white space")]
    [InlineData("market://details?id=", "market://details?id=PACKAGE")]
    [InlineData("market://search?q=police", "market://details?id=PACKAGE")]
    [InlineData("market://details/x?id=a", "market://details?id=PACKAGE")]
    public void Other_links_are_refused_with_a_log_line(string url, string reason)
    {
        using var e = TestEngine.Create();
        var launches = new List<string>();
        e.Urls.Launcher = launches.Add;
        Assert.False(e.OpenUrl(url));
        Assert.Empty(e.OpenedUrls);
        Assert.Empty(launches);
        // Single demands exactly one refusal line, so logging the same refusal twice fails as
        // well.
        var line = Assert.Single(e.Log.Recent, l => l.StartsWith("OpenUrl refused"));
        Assert.Contains(reason, line);
    }

    [Fact]
    public void Overlong_links_are_refused()
    {
        using var e = TestEngine.Create();
        // The prefix alone is 20 characters, so the link is 20 over the limit whatever MaxLength
        // is.
        Assert.False(e.OpenUrl("https://example.org/" + new string('a', UrlOpener.MaxLength)));
    }

    [Fact]
    public void Without_a_launcher_links_are_only_recorded_and_a_failing_launcher_is_logged()
    {
        using var e = TestEngine.Create();
        Assert.Null(e.Urls.Launcher);
        Assert.True(e.OpenUrl("https://example.org/"));
        // A throwing launcher does not undo the call: OpenUrl still returns true and this link
        // becomes the second one recorded.
        e.Urls.Launcher = _ => throw new InvalidOperationException("no browser");
        Assert.True(e.OpenUrl("https://example.org/more"));
        Assert.Equal(2, e.OpenedUrls.Count);
        Assert.Contains(e.Log.Recent, l => l.Contains("no browser"));
    }

    [Fact]
    public void The_desktop_launcher_passes_the_link_as_one_argument_without_a_shell()
    {
        // A shell would act on & and $(x); here they have to stay plain text inside the single
        // ArgumentList entry.
        const string link = "https://example.org/a?b=c&d=$(x)";
        var psi = XdgOpen.CreateStartInfo(link);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal([link], psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }
}
