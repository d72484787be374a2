/*
 * Copies a running engine's state into a snapshot and turns that into indented JSON for scripted
 * tests. Write drives the whole path: it captures, appends the caller's host facts, serialises,
 * and swaps the finished file into place. Capture alone reads the engine and ToJson alone reads
 * the snapshot, so a caller can adjust the public fields between the two. UiLocator matches names
 * against the same PathOf, so a path found in a dump also works for a lookup.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform.Core;
using Platform.Packages.Vehicles;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Scripting;

/// <summary>A visible piece of screen UI: a canvas, or an image or button under one; its rectangle in canvas units.</summary>
public readonly record struct PanelInfo(string Name, string Path, string Kind, UiRect Rect);

/// <summary>A visible label.</summary>
public readonly record struct TextInfo(string Path, string Text);

/// <summary>The followed vehicle: the target of the car follow camera on the main camera.</summary>
public readonly record struct VehicleInfo(string Name, string Path, Vector3 Position, Vector3 Euler, Vector3? Velocity);

/// <summary>What a running game looks like at the end of a frame, for scripted tests to assert on.</summary>
public sealed class StateSnapshot
{
    public int Frame;
    public double GameTime, RealTime;
    public float TimeScale;
    public string Scene = "";
    public int SceneIndex = -1, SceneLoads;
    public List<string> BuildList = new();
    public List<PanelInfo> Panels = new();
    public List<TextInfo> Texts = new();
    public List<KeyValuePair<string, object>> Settings = new();
    /// <summary>
    /// Null when the main camera has no live follow target; ToJson then writes an explicit null, so
    /// the key is present either way.
    /// </summary>
    public VehicleInfo? Vehicle;
    public bool QuitRequested;
    public List<string> Log = new();
    /// <summary>Extra host facts (window size, process uptime...), written as given.</summary>
    public List<KeyValuePair<string, object>> Host = new();
}

/// <summary>Captures a <see cref="StateSnapshot"/> from an engine and writes it as JSON.</summary>
public static class StateDump
{
    public const int LogLines = 30;
    /// <summary>
    /// Used for a listed entity that has no RectTransform: the full reference canvas, starting at
    /// 0, 0.
    /// </summary>
    static readonly UiRect ReferenceRect = new(0, 0, Canvas.ReferenceSize.X, Canvas.ReferenceSize.Y);

    public static StateSnapshot Capture(Engine engine)
    {
        var s = new StateSnapshot
        {
            Frame = engine.Time.FrameCount,
            GameTime = engine.Time.GameTimeD,
            RealTime = engine.Time.RealTimeD,
            TimeScale = engine.Time.TimeScale,
            Scene = engine.Scenes.ActiveName,
            SceneIndex = engine.Scenes.ActiveIndex,
            SceneLoads = engine.Scenes.LoadCount,
            QuitRequested = engine.QuitRequested,
        };
        // Added in index order, so a name's position in the list is the number NameOf takes.
        for (int i = 0; i < engine.Scenes.Count; i++) s.BuildList.Add(engine.Scenes.NameOf(i));

        foreach (var e in engine.Entities)
        {
            if (!e.ActiveInHierarchy || e.PendingDestroy) continue;
            var canvas = e.GetComponentInParent<Canvas>();
            if (canvas == null || !canvas.Enabled) continue;
            // The first enabled component in this order names the entity, so it gives at most one
            // panel. A button that also has an image is listed as "Button"; if the button is
            // disabled but the image is not, it is listed as "Image".
            string? kind = e.GetComponent<Canvas>() is { Enabled: true } ? "Canvas"
                : e.GetComponent<Button>() is { Enabled: true } ? "Button"
                : e.GetComponent<Image>() is { Enabled: true } ? "Image"
                : null;
            if (kind != null)
                s.Panels.Add(new PanelInfo(e.Name, PathOf(e), kind, e.GetComponent<RectTransform>()?.GetCanvasRect() ?? ReferenceRect));
            // Tested apart from the kind, so one entity can appear in both panels and texts.
            // Labels with no characters are left out.
            if (e.GetComponent<Text>() is { Enabled: true } t && !string.IsNullOrEmpty(t.Value)) s.Texts.Add(new TextInfo(PathOf(e), t.Value));
        }

        // The Settings getter builds the store on first use, so a capture can be what loads the
        // settings file.
        s.Settings = engine.Settings.Snapshot();

        // A missing tagged camera, follow component or target ends the chain in null and leaves
        // Vehicle unset.
        var follow = engine.FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<CarFollowCamera>();
        // The camera can still hold a target whose entity has been destroyed, hence the second
        // test.
        if (follow?.Target is { } target && !target.Entity.IsDestroyed)
        {
            var body = follow.TargetBody;
            // A null velocity means there is no body to ask, which keeps it distinct from a body
            // at rest with a zero vector.
            s.Vehicle = new VehicleInfo(target.Entity.Name, PathOf(target.Entity), target.Position, target.EulerAngles,
                body != null ? body.Velocity : null);
        }

        // Copies only the tail: with 100 recent lines the loop starts at 70, and with 12 the Max
        // holds the start at 0 so all 12 are taken.
        var recent = engine.Log.Recent;
        for (int i = Math.Max(0, recent.Count - LogLines); i < recent.Count; i++) s.Log.Add(recent[i]);
        return s;
    }

    /// <summary>"Root/Child/Grandchild".</summary>
    public static string PathOf(Entity e)
    {
        // Climbs from the entity to its root, putting the slash and then the parent's name in
        // front: "Play" becomes "/Play", then "Panel/Play".
        var sb = new StringBuilder(e.Name);
        for (var t = e.Transform.Parent; t != null; t = t.Parent) sb.Insert(0, '/').Insert(0, t.Entity.Name);
        return sb.ToString();
    }

    public static byte[] ToJson(StateSnapshot s)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so this inner block must end, flushing it, before the
        // stream is turned into an array.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", s.Frame);
            w.WriteNumber("gameTime", Math.Round(s.GameTime, 4));
            w.WriteNumber("realTime", Math.Round(s.RealTime, 4));
            w.WriteNumber("timeScale", s.TimeScale);
            w.WriteStartObject("scene");
            w.WriteString("name", s.Scene);
            w.WriteNumber("index", s.SceneIndex);
            w.WriteNumber("loads", s.SceneLoads);
            w.WriteEndObject();
            w.WriteStartArray("buildList");
            foreach (var n in s.BuildList) w.WriteStringValue(n);
            w.WriteEndArray();
            w.WriteStartArray("panels");
            foreach (var p in s.Panels)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                w.WriteString("path", p.Path);
                w.WriteString("kind", p.Kind);
                w.WriteStartArray("rect");
                w.WriteNumberValue(MathF.Round(p.Rect.X, 1));
                w.WriteNumberValue(MathF.Round(p.Rect.Y, 1));
                w.WriteNumberValue(MathF.Round(p.Rect.Width, 1));
                w.WriteNumberValue(MathF.Round(p.Rect.Height, 1));
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("texts");
            foreach (var t in s.Texts)
            {
                w.WriteStartObject();
                w.WriteString("path", t.Path);
                w.WriteString("text", t.Text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            WriteMap(w, "settings", s.Settings);
            if (s.Vehicle is { } v)
            {
                w.WriteStartObject("vehicle");
                w.WriteString("name", v.Name);
                w.WriteString("path", v.Path);
                WriteVector(w, "position", v.Position);
                WriteVector(w, "euler", v.Euler);
                if (v.Velocity is { } vel) WriteVector(w, "velocity", vel);
                else w.WriteNull("velocity");
                w.WriteEndObject();
            }
            else w.WriteNull("vehicle");
            w.WriteBoolean("quitRequested", s.QuitRequested);
            w.WriteStartArray("log");
            foreach (var line in s.Log) w.WriteStringValue(line);
            w.WriteEndArray();
            WriteMap(w, "host", s.Host);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Captures and writes to <paramref name="path"/> (folders are created; the file is replaced whole).</summary>
    public static void Write(Engine engine, string path, IEnumerable<KeyValuePair<string, object>>? host = null)
    {
        var s = Capture(engine);
        if (host != null) s.Host.AddRange(host);
        // Made absolute first so that a bare file name also yields a folder to create.
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The temporary file sits beside the target, so the move is a rename within one folder and
        // a reader of the target does not meet half-written JSON.
        string tmp = full + ".tmp";
        try
        {
            File.WriteAllBytes(tmp, ToJson(s));
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            // Clean-up is best effort: a failed delete is swallowed so that the rethrow below
            // reports the error that stopped the write. Deleting a file that was never created
            // does not throw.
            try { File.Delete(tmp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Picks the JSON type from the exact boxed type. A short or uint matches none of the number
    /// cases and goes out as text, so 5 becomes "5".
    /// </summary>
    static void WriteMap(Utf8JsonWriter w, string name, List<KeyValuePair<string, object>> map)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in map)
        {
            switch (value)
            {
                case int i: w.WriteNumber(key, i); break;
                case long l: w.WriteNumber(key, l); break;
                // The writer throws on NaN and infinity, so the guard sends those to the default
                // case, which writes them as strings such as "NaN".
                case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                case bool b: w.WriteBoolean(key, b); break;
                case null: w.WriteNull(key); break;
                default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Elements are checked one at a time, so a vector with only a bad X gives an array like
    /// ["NaN", 1.5, 0].
    /// </summary>
    static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        // a NaN pose is written as a string so the file stays valid JSON and the fault stays visible
        foreach (float c in (ReadOnlySpan<float>)[v.X, v.Y, v.Z])
            if (float.IsFinite(c)) w.WriteNumberValue(MathF.Round(c, 4));
            else w.WriteStringValue(c.ToString(System.Globalization.CultureInfo.InvariantCulture));
        w.WriteEndArray();
    }
}
