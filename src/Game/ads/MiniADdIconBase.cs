/*
 * Update polls ReadEntry until it gives an entry, then starts Temp_atbackend_GetAddPackage, which
 * fills the disk cache and records each frame in a ready flag. Once checkall is set, an instance
 * with something to draw on starts either the still icon or the three-routine cycle. ShowFrame
 * loads a texture and puts it on the Image or, without one, on the Renderer. The entry and the
 * flags are static, so instances of one concrete class share them, while each instance keeps its
 * own textures and display state.
 */
using System.Collections;
using System.Numerics;
using NoxAdSdk;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Ads;

/// <summary>
/// A cross-promotion icon: reads its configuration entry, downloads the three frames of the promoted app's icon into
/// the persistent-data folder once per run, then shows frame 0 or cycles the three frames every 1.5 s of real time.
/// Each concrete class has its own download state (the statics of its closed type) and reads its own entry.
/// </summary>
internal abstract class MiniADdIconBase<TSelf> : Behaviour where TSelf : MiniADdIconBase<TSelf>
{
    public const float FrameSeconds = 1.5f;

    public static string url = "";
    public static string miniicon_url = "";
    public static string tempaddpackage = "";
    public static bool checkurl;
    /// <summary>
    /// One flag per frame: true when the frame decoded from the cache, or was downloaded, decoded
    /// and written.
    /// </summary>
    public static bool miconok, icon1ok, icon2ok;
    /// <summary>
    /// Set when the download pass has ended, with or without usable frames; Update shows nothing
    /// before that.
    /// </summary>
    public static bool checkall;

    public Entity? quadmesh;
    public Texture2D? tempaddsprite;
    /// <summary>
    /// True once a display routine has been started, so that Update does not start another one
    /// every frame.
    /// </summary>
    public bool dontshow;
    public string tempurl = "";
    public bool checkshowadd;
    public Vector3 startpos, currentpos;
    /// <summary>
    /// Counts the runs of Start, which lets OnEnable tell the first enabling from a later one.
    /// </summary>
    public int checkcount;

    /// <summary>
    /// Filled when a frame is first shown, so later rounds of the cycle do not read the disk again.
    /// </summary>
    readonly Texture2D?[] frames = new Texture2D?[3];
    Image? image;
    Renderer? display;

    /// <summary>The configuration entry this class promotes.</summary>
    protected abstract string ReadEntry();

    /// <summary>The frame shown now (0 to 2), or -1 while none is.</summary>
    public int ShownFrame { get; private set; } = -1;

    protected override void Start()
    {
        currentpos = Transform.Position;
        dontshow = false;
        checkshowadd = true;
        image = GetComponent<Image>();
        display = image == null ? GetComponent<Renderer>() : null;
        if (image != null) image.Enabled = false;
        else if (display != null) display.Enabled = false;
        else
        {
            // With neither Image nor Renderer this instance never shows a frame, but it can still
            // run the download pass for an entry that is already known.
            checkshowadd = false;
            if (checkurl) StartRoutine("Temp_atbackend_GetAddPackage");
        }
        checkcount++;
    }

    protected override void OnEnable()
    {
        // Clearing dontshow on a later enabling lets Update start the display routine again.
        if (checkcount > 0) dontshow = false;
    }

    protected override void Update()
    {
        if (!checkurl)
        {
            // Asked again each frame while empty, since the configuration may arrive after the
            // icon has started.
            if (string.IsNullOrEmpty(tempurl)) tempurl = ReadEntry() ?? "";
            if (!string.IsNullOrEmpty(tempurl))
            {
                tempaddpackage = tempurl;
                // Set before the routine starts, so that another instance of the class does not
                // begin the same download from its own Update.
                checkurl = true;
                // Other platforms leave url and the store link as they are, and Download refuses
                // an empty address, so frame 0 then has to be in the cache.
                if (Engine.Options.Platform == "android")
                {
                    url = tempurl;
                    miniicon_url = "market://details?id=" + getFileName(tempurl);
                }
                StartRoutine("Temp_atbackend_GetAddPackage");
            }
        }
        if (checkall && checkshowadd && !dontshow)
        {
            // The cycle needs all three frames. Frame 0 alone, or with just one of the others, is
            // shown still; without frame 0 nothing is shown.
            if (miconok && icon1ok && icon2ok)
            {
                dontshow = true;
                StartRoutine("GetAddPackage0");
            }
            else if (miconok)
            {
                dontshow = true;
                StartRoutine("GetAddPackage");
            }
        }
    }

    /// <summary>
    /// "server/icons/com.example.app" gives "com.example.app". Text lacking a slash or a dot is
    /// returned whole; text with both that ends in a slash gives an empty name, which
    /// IsSafeFileName refuses.
    /// </summary>
    public static string getFileName(string path)
    {
        if (path.Contains('/') && path.Contains('.')) return path[(path.LastIndexOf('/') + 1)..];
        return path;
    }

    string CacheFolder => Engine.PersistentDataPath;

    static void SetReady(int frame, bool ready)
    {
        if (frame == 0) miconok = ready;
        else if (frame == 1) icon1ok = ready;
        else icon2ok = ready;
    }

    /// <summary>Where frame 0 (the entry itself) and frames 1 and 2 (from the image server) are downloaded.</summary>
    string FrameUrl(string name, int frame)
    {
        if (frame == 0) return url;
        string server = AdsHost.Settings.CrossPromotionImageServer;
        // "server" and "server/" both lead to "server/moreadicons/name.1.png" for frame 1.
        if (!server.EndsWith('/')) server += "/";
        return server + "moreadicons/" + IconCache.FrameFileName(name, frame);
    }

    public IEnumerator Temp_atbackend_GetAddPackage()
    {
        string name = getFileName(tempaddpackage);
        if (!IconCache.IsSafeFileName(name))
        {
            UtilsNoxSdk.Log("Cross-promotion entry does not end in a plain file name; icon not cached");
            // The pass counts as finished here too: checkall says that there is nothing left to
            // wait for, not that a frame exists.
            checkall = true;
            yield break;
        }
        for (int i = 0; i < 3; i++)
        {
            string? path = IconCache.FramePath(CacheFolder, name, i);
            if (path == null) continue;
            // Read is used as a test, because it also deletes an unusable file. The texture is
            // dropped here, and ShowFrame reads it again for each instance.
            if (IconCache.Read(path, AdsHost.Settings.IconMaxBytes) != null) { SetReady(i, true); continue; }
            Texture2D? tex = null;
            yield return Download(name, i, path, t => tex = t);
            SetReady(i, tex != null);
        }
        checkall = true;
    }

    /// <summary>
    /// Hands the texture back through done, because an iterator cannot have out parameters. done is
    /// called only after the bytes were decoded and written; on a failure the routine logs and
    /// ends, and the caller's variable stays null.
    /// </summary>
    IEnumerator Download(string name, int frame, string path, Action<Texture2D> done)
    {
        string address = FrameUrl(name, frame);
        if (!NetworkHandler.IsWebAddress(address))
        {
            UtilsNoxSdk.Log($"Icon frame {frame}: no http or https address");
            yield break;
        }
        var settings = AdsHost.Settings;
        var www = Engine.Web.Get(address, settings.IconTimeoutSeconds, settings.IconMaxBytes);
        yield return www;
        if (www.Error != null)
        {
            UtilsNoxSdk.Log($"Icon frame {frame}: {www.Error}");
            yield break;
        }
        byte[] bytes = www.Bytes;
        // decoded before it is kept: a body that does not decode is fetched again on the next run
        var tex = IconCache.Decode(bytes, IconCache.FrameFileName(name, frame), out string refused);
        if (tex == null)
        {
            UtilsNoxSdk.Log($"Icon frame {frame}: the answer is not a usable PNG image: {refused}");
            yield break;
        }
        // A frame that decoded but cannot be stored counts as failed, so a ready flag set after a
        // download implies a cache file.
        if (!IconCache.Write(path, bytes, out string error))
        {
            UtilsNoxSdk.Log($"Icon frame {frame}: cannot be cached: {error}");
            yield break;
        }
        done(tex);
    }

    /// <summary>Loads a frame from the cache (downloading it when missing) and shows it.</summary>
    IEnumerator ShowFrame(int frame)
    {
        if (frames[frame] == null)
        {
            string name = getFileName(tempaddpackage);
            string? path = IconCache.FramePath(CacheFolder, name, frame);
            if (path == null) yield break;
            frames[frame] = IconCache.Read(path, AdsHost.Settings.IconMaxBytes);
            // Covers a cache file that has gone missing since the download pass, or that Read has
            // just deleted as unusable.
            if (frames[frame] == null)
                yield return Download(name, frame, path, t => frames[frame] = t);
        }
        var tex = frames[frame];
        // A frame that cannot be loaded leaves the previous picture and ShownFrame unchanged; the
        // calling routine still waits and moves on to the next frame.
        if (tex == null) yield break;
        if (image != null)
        {
            // the whole texture, centred on the image's pivot
            image.Texture = tex;
            image.Enabled = true;
        }
        else if (display != null)
        {
            var material = display.Material ??= new Material("MiniAdIcon");
            material.MainTexture = tex;
            material.Shader = "Sprites/Default";
            display.Enabled = true;
        }
        else yield break;
        ShownFrame = frame;
    }

    public IEnumerator GetAddPackage()
    {
        yield return ShowFrame(0);
    }

    /// <summary>
    /// Each of the three routines starts the next by name and then ends, so a round takes 3 × 1.5 s
    /// = 4.5 s plus any loading time. The strings must follow a rename.
    /// </summary>
    public IEnumerator GetAddPackage0()
    {
        yield return ShowFrame(0);
        yield return new WaitRealSeconds(FrameSeconds);
        StartRoutine("GetAddPackage1");
    }

    public IEnumerator GetAddPackage1()
    {
        yield return ShowFrame(1);
        yield return new WaitRealSeconds(FrameSeconds);
        StartRoutine("GetAddPackage2");
    }

    // frame 2 is held for its 1.5 s too before the cycle starts again
    public IEnumerator GetAddPackage2()
    {
        yield return ShowFrame(2);
        yield return new WaitRealSeconds(FrameSeconds);
        StartRoutine("GetAddPackage0");
    }

    public void OnMiniaddicon() => Engine.OpenUrl(miniicon_url ?? "");

    /// <summary>
    /// Both moves start from startpos, not from the current position, so repeating one does not add
    /// up: with startpos.X = 1, setback gives -3 and setforth 5. onmove has to record startpos
    /// first; until then it is the zero vector.
    /// </summary>
    public void setback() => Transform.Position = new Vector3(startpos.X - 4f, startpos.Y, 0f);
    public void setforth() => Transform.Position = new Vector3(startpos.X + 4f, startpos.Y, 0f);
    public void onmove() => startpos = Transform.Position;
    public void setoriginalpos() => Transform.Position = startpos;

    /// <summary>
    /// Resets the statics of one closed type, so it has to be called for each concrete class
    /// separately.
    /// </summary>
    internal static void ResetStatics()
    {
        url = miniicon_url = tempaddpackage = "";
        checkurl = miconok = icon1ok = icon2ok = checkall = false;
    }
}
