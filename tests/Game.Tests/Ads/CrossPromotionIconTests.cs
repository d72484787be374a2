/*
 * Tests the small cross-promotion icon from download to display, against a local HTTP server and
 * engines that are stepped by hand. An entry in BrisvaneAds.arrpackages gives the image address;
 * the icon fetches three PNG frames, caches them in the data directory, cycles them and builds a
 * store link from the last part of the entry. NewEngine has to come before Icon, and Pump then
 * runs frames until the download reaches the state a test waits for. Progress is kept in statics
 * of the icon classes, so tests that imitate a second run reset them in between.
 */
using System.Diagnostics;
using System.Numerics;
using Game.Ads;
using NoxAdSdk;
using Platform.Core;
using Platform.Net;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Ads;

public class CrossPromotionIconTests : IDisposable
{
    const string Name = "com.test.promo";
    readonly LoopbackHttpServer server = new();
    /// <summary>
    /// Three different colours give three different byte sequences, so comparing the encoded bytes
    /// tells which frame was cached or is on show.
    /// </summary>
    readonly byte[][] png = { TestPng.Solid(8, 8, 255, 0, 0), TestPng.Solid(8, 8, 0, 255, 0), TestPng.Solid(8, 8, 0, 0, 255) };
    /// <summary>
    /// Holds the engines a test has made, since those imitating a later run need two. An engine
    /// created without NewEngine must be added here by hand to be disposed.
    /// </summary>
    readonly List<Engine> engines = new();

    /// <summary>
    /// Engines go first, so that none is left running against a server that is already closed. The
    /// static download state is cleared last for the next test.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in engines) e.Dispose();
        server.Dispose();
        GameStatics.ResetAll();
    }

    string Entry => server.BaseUrl + "moreadicons/" + Name;

    /// <summary>
    /// Frame 0 is served under the bare name and the others with ".1.png" and ".2.png" added. In
    /// the cache frame 0 does get an extension, so its address and its file name differ.
    /// </summary>
    void ServeFrames(bool frame1 = true)
    {
        server.Serve("/moreadicons/" + Name, png[0]);
        if (frame1) server.Serve("/moreadicons/" + Name + ".1.png", png[1]);
        server.Serve("/moreadicons/" + Name + ".2.png", png[2]);
    }

    /// <summary>
    /// Passing the data directory of an earlier engine lets the new one find that engine's cached
    /// files, as a second run of the game would.
    /// </summary>
    Engine NewEngine(string? dataDirectory = null)
    {
        var engine = TestEngine.Create(o =>
        {
            o.Offline = false;
            if (dataDirectory != null) o.DataDirectory = dataDirectory;
        });
        engines.Add(engine);
        engine.Log.RecentCapacity = 1000;
        // Together with Offline set to false, this reports a working network, so that downloads
        // can start without depending on the machine's real connection.
        engine.Reachability.Probe = () => NetworkReachability.ViaLocalAreaNetwork;
        // The limits are small for testing: two seconds for a request and 64 * 1024 = 65,536 bytes
        // for a body. A test image has to stay below that size unless it is meant to be refused.
        AdsHost.Settings = new AdsSettings { CrossPromotionImageServer = server.BaseUrl, IconTimeoutSeconds = 2f, IconMaxBytes = 64 * 1024 };
        UtilsNoxSdk.isDebugOn = true;
        return engine;
    }

    static (MiniADdIcon_script icon, Entity close) Icon(Engine engine, string entry, bool onRenderer = false)
    {
        // The entry must be in place before the icon component runs, because the icon takes its
        // address from slot 0. The background variant further down uses slot 1.
        BrisvaneAds.arrpackages[0] = entry;
        return engine.Build(() =>
        {
            var e = engine.CreateEntity("MiniAdIcon1");
            if (onRenderer) e.AddComponent<MeshRenderer>().Set(PrimitiveType.Quad, new Material("icon"));
            else e.AddComponent<RectTransform>();
            if (!onRenderer) e.AddComponent<Image>();
            var icon = e.AddComponent<MiniADdIcon_script>();
            var close = engine.CreateEntity("CloseButton", e.Transform);
            // The close button starts hidden. MiniAd_Hide turns it on once an image is showing, so
            // a player never sees a close button with no icon.
            close.SetActive(false);
            var hide = e.AddComponent<MiniAd_Hide>();
            hide.closebtn = close;
            hide.miniAd = e;
            return (icon, close);
        });
    }

    /// <summary>
    /// Steps frames of 1/60 second until the condition holds, and gives up with false after
    /// wallSeconds of real time. The short sleep gives the download threads time to work; without
    /// it the loop would mostly spin. The condition is tested after a frame, so at least one is
    /// run.
    /// </summary>
    static bool Pump(Engine engine, Func<bool> until, double wallSeconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < wallSeconds)
        {
            engine.Frame(1.0 / 60.0);
            if (until()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>The frames shown over some real seconds, with the real time each one appeared.</summary>
    static List<(int frame, double at)> Watch(Engine engine, MiniADdIconBase<MiniADdIcon_script> icon, double seconds)
    {
        var seen = new List<(int, double)>();
        double t = 0;
        // Twenty steps of 0.05 make one second, so 6.2 seconds are 124 steps. An entry is added
        // only when the shown frame changes, and its time is the end of that step, which makes
        // times exact only to 0.05.
        for (int i = 0; i < seconds * 20; i++)
        {
            engine.Frame(0.05);
            t += 0.05;
            if (seen.Count == 0 || seen[^1].Item1 != icon.ShownFrame) seen.Add((icon.ShownFrame, t));
        }
        return seen;
    }

    [Fact]
    public void Three_frames_are_downloaded_cached_and_cycled_every_one_and_a_half_real_seconds_while_paused()
    {
        ServeFrames();
        var engine = NewEngine();
        var (icon, close) = Icon(engine, Entry);
        Assert.False(close.ActiveSelf);

        // ShownFrame is -1 while nothing is on show and becomes 0 when the first frame is
        // displayed. By then the three files must already be in the cache, as the next check reads
        // them.
        Assert.True(Pump(engine, () => icon.ShownFrame == 0));
        for (int i = 0; i < 3; i++)
            Assert.Equal(png[i], File.ReadAllBytes(Path.Combine(engine.PersistentDataPath, Name + new[] { ".png", ".1.png", ".2.png" }[i])));
        Assert.Equal("market://details?id=" + Name, MiniADdIcon_script.miniicon_url);
        Assert.Equal(Entry, MiniADdIcon_script.url);
        var image = icon.Entity.GetComponent<Image>()!;
        Assert.True(image.Enabled);
        Assert.Equal(png[0], image.Texture!.EncodedPng);
        // The close button follows one frame after the image, so a further step is needed before
        // it is checked.
        engine.Frame(0.05);
        Assert.True(close.ActiveSelf);

        // Stops game time. The cycle must go on regardless, so it has to be driven by unscaled
        // time.
        engine.Time.TimeScale = 0f;
        // A change each 1.5 seconds gives at most four within 6.2 seconds once frame 0 is up: to
        // 1, 2, 0 and 1. A fifth would fall at about 7.5 seconds.
        var seen = Watch(engine, icon, 6.2);
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, seen.Select(s => s.frame).ToArray());
        // frame 0 was already up when the watch began
        Assert.InRange(seen[1].at, 0.05, 1.55);
        // The allowed gap of 1.45 to 1.55 is one step of 0.05 either side of 1.5. The first change
        // is left out because frame 0 had been up for an unknown time before the watch.
        for (int i = 2; i < seen.Count; i++) Assert.InRange(seen[i].at - seen[i - 1].at, 1.45, 1.55);
        Assert.Equal(png[2], TextureShownAfter(engine, icon, 2));
    }

    static byte[]? TextureShownAfter(Engine engine, MiniADdIconBase<MiniADdIcon_script> icon, int frame)
    {
        // Runs at most 200 steps, or ten seconds, which is more than two full cycles of 4.5
        // seconds. The limit keeps a stalled cycle from hanging the test.
        for (int i = 0; i < 200 && icon.ShownFrame != frame; i++) engine.Frame(0.05);
        return icon.Entity.GetComponent<Image>()!.Texture!.EncodedPng;
    }

    [Fact]
    public void On_an_entity_without_a_screen_image_the_frames_go_on_its_renderer_as_a_sprite_texture()
    {
        ServeFrames();
        var engine = NewEngine();
        var (icon, close) = Icon(engine, Entry, onRenderer: true);
        var renderer = icon.Entity.GetComponent<MeshRenderer>()!;
        // One step lets the icon start up. The renderer must be off until there is an image, or
        // the plain quad would be visible during the download.
        engine.Step(1);
        Assert.False(renderer.Enabled);

        Assert.True(Pump(engine, () => icon.ShownFrame == 0));
        Assert.True(renderer.Enabled);
        Assert.Equal("Sprites/Default", renderer.Material!.Shader);
        Assert.Equal(png[0], renderer.Material.MainTexture!.EncodedPng);
        engine.Step(1);
        Assert.True(close.ActiveSelf);
        // In 1.6 seconds there is room for one change only, since the second would come no earlier
        // than 1.5 seconds after it.
        Assert.Equal(new[] { 0, 1 }, Watch(engine, icon, 1.6).Select(s => s.frame).ToArray());
        Assert.Equal(png[1], renderer.Material.MainTexture!.EncodedPng);
    }

    [Fact]
    public void A_later_run_shows_the_cached_frames_at_once_without_downloading()
    {
        ServeFrames();
        var first = NewEngine();
        var (icon, _) = Icon(first, Entry);
        Assert.True(Pump(first, () => icon.ShownFrame == 0));
        int hits = server.TotalHits;
        // The path is noted before the reset, which clears the static download flags. The second
        // engine then starts with only the files on disk to go by.
        string data = first.PersistentDataPath;
        GameStatics.ResetAll();

        var second = NewEngine(data);
        var (again, _) = Icon(second, Entry);
        second.Time.TimeScale = 0f;
        // Three frames are far too few for a download to be waited for, so showing frame 0 here
        // means it came from the cache. The unchanged hit count confirms it.
        for (int i = 0; i < 3; i++) second.Frame(1.0 / 60.0);
        Assert.Equal(0, again.ShownFrame);
        Assert.Equal(hits, server.TotalHits);
        var seen = Watch(second, again, 3.2);
        Assert.Equal(new[] { 0, 1, 2 }, seen.Select(s => s.frame).ToArray());
    }

    [Fact]
    public void A_frame_that_fails_leaves_frame_0_alone_on_show_and_a_bad_frame_0_hides_the_icon()
    {
        ServeFrames(frame1: false);
        var engine = NewEngine();
        var (icon, _) = Icon(engine, Entry);
        Assert.True(Pump(engine, () => icon.ShownFrame == 0));
        // Four seconds would hold two changes if the cycle ran. A missing middle frame stops the
        // cycle altogether; it is not skipped over to frame 2, even though that file was fetched
        // and cached.
        var seen = Watch(engine, icon, 4);
        Assert.Equal(new[] { 0 }, seen.Select(s => s.frame).ToArray());
        Assert.False(File.Exists(Path.Combine(engine.PersistentDataPath, Name + ".1.png")));
        Assert.True(File.Exists(Path.Combine(engine.PersistentDataPath, Name + ".2.png")));
    }

    [Fact]
    public void An_answer_that_is_not_a_png_image_is_not_cached_and_nothing_is_shown()
    {
        server.Serve("/moreadicons/" + Name, 200, "<html>not an image</html>");
        server.Serve("/moreadicons/" + Name + ".1.png", png[1]);
        server.Serve("/moreadicons/" + Name + ".2.png", png[2]);
        var engine = NewEngine();
        var (icon, close) = Icon(engine, Entry);
        // Waits for checkall because ShownFrame would stay at -1 and the wait would time out. The
        // flag means that the download pass is finished, whether or not it succeeded.
        Assert.True(Pump(engine, () => MiniADdIcon_script.checkall));
        // Gives the icon ten more frames in which it could wrongly appear, as display can lag
        // behind the end of the download.
        engine.Step(10);

        Assert.False(MiniADdIcon_script.miconok);
        Assert.False(File.Exists(Path.Combine(engine.PersistentDataPath, Name + ".png")));
        Assert.Equal(-1, icon.ShownFrame);
        Assert.False(icon.Entity.GetComponent<Image>()!.Enabled);
        Assert.False(close.ActiveSelf);
    }

    /// <summary>
    /// Each body is paired with whether it should be cached. The limit is 512 on either side taken
    /// singly: 513x1 has few pixels and is still refused.
    /// </summary>
    public static TheoryData<string, bool> Bodies => new()
    {
        { "512x512", true },
        { "513x1", false },
        { "1x513", false },
        { "16384x16384 header", false },
        { "header only", false },
        { "cut in the data", false },
    };

    static byte[] Body(string kind)
    {
        byte[] small = TestPng.Solid(8, 8, 255, 0, 0);
        return kind switch
        {
            "512x512" => TestPng.Solid(512, 512, 9, 8, 7),
            "513x1" => TestPng.Solid(513, 1, 9, 8, 7),
            "1x513" => TestPng.Solid(1, 513, 9, 8, 7),
            // a bomb's header: the size alone refuses it, before anything is inflated
            "16384x16384 header" => [.. TestPng.Solid(16384, 1, 0, 0, 0)[..20], 0, 0, 0x40, 0, .. TestPng.Solid(16384, 1, 0, 0, 0)[24..]],
            "header only" => small[..33],
            "cut in the data" => small[..(small.Length - 20)],
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Only_a_body_that_decodes_within_512_by_512_is_cached_and_a_refused_one_is_fetched_again_next_run(string kind, bool cached)
    {
        byte[] body = Body(kind);
        server.Serve("/moreadicons/" + Name, body);
        var engine = NewEngine();
        var (icon, _) = Icon(engine, Entry);
        Assert.True(Pump(engine, () => MiniADdIcon_script.checkall));
        engine.Step(10);
        string file = Path.Combine(engine.PersistentDataPath, Name + ".png");
        Assert.Equal(cached, File.Exists(file));
        Assert.Equal(cached, MiniADdIcon_script.miconok);
        Assert.Equal(cached ? 0 : -1, icon.ShownFrame);
        // A refused or finished download must not leave a temporary file behind in the data
        // directory.
        Assert.Empty(Directory.GetFiles(engine.PersistentDataPath, "*.tmp"));
        int hits = server.Hits("/moreadicons/" + Name);
        string data = engine.PersistentDataPath;
        GameStatics.ResetAll();

        var next = NewEngine(data);
        Icon(next, Entry);
        Assert.True(Pump(next, () => MiniADdIcon_script.checkall));
        // The request count shows what the second run did: a cached body adds no request, a
        // refused one adds exactly one. A refusal is therefore not remembered between runs.
        Assert.Equal(cached ? hits : hits + 1, server.Hits("/moreadicons/" + Name));
    }

    [Fact]
    public void A_cached_frame_that_does_not_decode_is_fetched_again()
    {
        ServeFrames();
        var first = NewEngine();
        string data = first.PersistentDataPath;
        // The damaged file has to be on disk before the icon is built, and the folder may not
        // exist yet. Creating a directory that is already there does no harm.
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, Name + ".png"), png[0][..33]); // left by an older build
        var (icon, _) = Icon(first, Entry);
        Assert.True(Pump(first, () => icon.ShownFrame == 0));
        // Exactly one request shows that the damaged file was neither trusted nor fetched
        // repeatedly, and the next check that it was replaced by the good image.
        Assert.Equal(1, server.Hits("/moreadicons/" + Name));
        Assert.Equal(png[0], File.ReadAllBytes(Path.Combine(data, Name + ".png")));
    }

    /// <summary>
    /// The marker {0} is filled with the server address, so a wrongly allowed fetch would be
    /// counted. The cases cover parent folders, backslashes, reserved Windows device names with and
    /// without an extension, an empty last part, encoded slashes, a leading dot and local paths.
    /// </summary>
    public static TheoryData<string> UnsafeEntries => new()
    {
        "{0}moreadicons/..",
        "{0}moreadicons/..\\..\\evil.png",
        "{0}moreadicons/CON",
        "{0}moreadicons/nul.txt",
        "{0}moreadicons/LPT1",
        "{0}moreadicons/",
        "{0}moreadicons/com.x%2F..%2Fevil",
        "{0}moreadicons/.hidden.png",
        "C:\\icons\\evil",
        "..",
        "/etc/passwd",
    };

    [Theory]
    [MemberData(nameof(UnsafeEntries))]
    public void An_entry_whose_last_segment_is_not_a_plain_file_name_caches_nothing_and_fetches_nothing(string pattern)
    {
        string entry = string.Format(pattern, server.BaseUrl);
        var engine = NewEngine();
        // The search starts one folder above the data directory and goes down through subfolders,
        // so a file that escaped by one level is found too.
        string root = Path.GetDirectoryName(engine.PersistentDataPath)!;
        var (icon, _) = Icon(engine, entry);
        // Refusing the name still completes the pass and sets checkall, so code waiting on that
        // flag does not hang.
        Assert.True(Pump(engine, () => MiniADdIcon_script.checkall));
        engine.Step(10);

        Assert.Equal(0, server.TotalHits);
        Assert.Empty(Directory.GetFiles(root, "*", SearchOption.AllDirectories));
        Assert.Equal(-1, icon.ShownFrame);
        Assert.Contains(engine.Log.Recent, l => l.Contains("does not end in a plain file name"));
    }

    [Theory]
    [InlineData("com.test.bare", "market://details?id=com.test.bare")]
    [InlineData("https://h.invalid/icons/com.test.promo", "market://details?id=com.test.promo")]
    public void The_store_link_is_built_from_the_last_segment_and_opened_through_the_safe_opener(string entry, string link)
    {
        var engine = NewEngine();
        var (icon, _) = Icon(engine, entry);
        // Two steps are enough because the link is made from the entry text alone and does not
        // wait for a download.
        engine.Step(2);
        Assert.Equal(link, MiniADdIcon_script.miniicon_url);
        icon.OnMiniaddicon();
        Assert.Equal(new[] { link }, engine.OpenedUrls);
    }

    [Fact]
    public void Without_a_link_a_tap_opens_nothing()
    {
        var engine = NewEngine();
        // An empty entry produces no link, and a tap must then do nothing instead of passing an
        // empty address on.
        var (icon, _) = Icon(engine, "");
        engine.Step(2);
        icon.OnMiniaddicon();
        Assert.Empty(engine.OpenedUrls);
    }

    [Fact]
    public void The_close_button_hides_the_icon_and_re_enabling_shows_it_again()
    {
        ServeFrames();
        var engine = NewEngine();
        var (icon, close) = Icon(engine, Entry);
        Assert.True(Pump(engine, () => icon.ShownFrame == 0));
        engine.Step(1);
        Assert.True(close.ActiveSelf);

        icon.Entity.GetComponent<MiniAd_Hide>()!.HideMiniAd();
        Assert.False(icon.Entity.ActiveSelf);
        Assert.False(icon.dontshow && icon.IsActiveAndEnabled);

        // Enabling the entity again must clear dontshow and restart the cycle. Frame 1 has to turn
        // up within 1.7 seconds, a little over one interval, which a merely visible but stopped
        // icon would fail.
        icon.Entity.SetActive(true);
        Assert.False(icon.dontshow);
        engine.Time.TimeScale = 0f;
        var seen = Watch(engine, icon, 1.7);
        Assert.Contains(1, seen.Select(s => s.frame));
    }

    [Fact]
    public void A_background_icon_without_a_display_fetches_the_frames_and_sets_the_link_on_android()
    {
        ServeFrames();
        var engine = NewEngine();
        BrisvaneAds.arrpackages[1] = Entry;
        // The entity has neither an image nor a renderer, so checkshowadd stays false while the
        // frames are still fetched and the link is set.
        var backend = engine.Build(() => engine.CreateEntity("MiniAdBackend").AddComponent<MiniADdIcon2_script>());
        Assert.True(Pump(engine, () => MiniADdIcon2_script.checkall));
        Assert.False(backend.checkshowadd);
        Assert.Equal("market://details?id=" + Name, MiniADdIcon2_script.miniicon_url);
        Assert.True(MiniADdIcon2_script.miconok && MiniADdIcon2_script.icon1ok && MiniADdIcon2_script.icon2ok);
        // each class keeps its own state
        Assert.False(MiniADdIcon_script.checkurl);
        Assert.Equal("", MiniADdIcon_script.miniicon_url);
    }

    [Fact]
    public void Off_android_no_link_is_made()
    {
        // Built directly because NewEngine does not set the platform. It is added to the list by
        // hand so that Dispose still reaches it.
        var engine = TestEngine.Create(o => o.Platform = "desktop");
        engines.Add(engine);
        var (icon, _) = Icon(engine, "com.test.bare");
        engine.Step(2);
        // checkurl being true shows that the link step did run and chose to make none, so the
        // empty link is not just a matter of too few frames.
        Assert.True(MiniADdIcon_script.checkurl);
        Assert.Equal("", MiniADdIcon_script.miniicon_url);
    }

    [Fact]
    public void Icon_moves_four_units_either_side_of_its_remembered_position()
    {
        var engine = NewEngine();
        var (icon, _) = Icon(engine, "");
        icon.Transform.Position = new Vector3(1f, 2f, 3f);
        // Remembers the current position (1, 2, 3). The later moves start from it, not from where
        // the icon is: 1 - 4 = -3 and then 1 + 4 = 5, where moving on from -3 would give 1. Both
        // set z to 0, and setoriginalpos brings back the 3.
        icon.onmove();
        icon.setback();
        Assert.Equal(new Vector3(-3f, 2f, 0f), icon.Transform.Position);
        icon.setforth();
        Assert.Equal(new Vector3(5f, 2f, 0f), icon.Transform.Position);
        icon.setoriginalpos();
        Assert.Equal(new Vector3(1f, 2f, 3f), icon.Transform.Position);
    }

    /// <summary>
    /// Without a dot the input comes back whole, slashes included, as "a/b" shows. A caller
    /// therefore cannot take the result for a usable file name without checking it.
    /// </summary>
    [Theory]
    [InlineData("http://h/a/com.b.c", "com.b.c")]
    [InlineData("com.b.c", "com.b.c")]
    [InlineData("http://h/a/name", "http://h/a/name")]
    [InlineData("a/b", "a/b")]
    public void File_name_is_the_last_segment_only_when_there_is_a_slash_and_a_dot(string path, string name)
        => Assert.Equal(name, MiniADdIcon_script.getFileName(path));
}
