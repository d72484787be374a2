using System.Reflection;

namespace Platform.Storage;

/// <summary>
/// Text resources by name, read from the embedded resources of the assemblies registered here. An assembly takes
/// part by embedding files from a "Resources" folder under their path as logical name, in its project file:
/// <code>&lt;EmbeddedResource Include="Resources/**" LogicalName="Resources/%(RecursiveDir)%(Filename)%(Extension)" /&gt;</code>
/// and by calling <c>engine.Resources.Register(typeof(SomeTypeOfIt).Assembly)</c> at start-up. A resource is found by
/// its path below "Resources/" with '/' separators, with or without its extension ("ads/config" and "ads/config.xml"
/// both find "Resources/ads/config.xml"); names are case-sensitive. When names collide, the first registered wins.
/// </summary>
public sealed class ResourceLibrary
{
    const string Folder = "Resources/";
    readonly List<Assembly> assemblies = new();
    readonly Dictionary<string, (Assembly Assembly, string ManifestName)> index = new(StringComparer.Ordinal);

    public IReadOnlyList<Assembly> Assemblies => assemblies;

    public void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (assemblies.Contains(assembly)) return;
        assemblies.Add(assembly);
        foreach (string manifestName in assembly.GetManifestResourceNames())
        {
            string path = manifestName.Replace('\\', '/');
            if (!path.StartsWith(Folder, StringComparison.Ordinal)) continue;
            path = path[Folder.Length..];
            index.TryAdd(path, (assembly, manifestName));
            int dot = path.LastIndexOf('.');
            if (dot > path.LastIndexOf('/') + 1) index.TryAdd(path[..dot], (assembly, manifestName));
        }
    }

    public bool Exists(string name) => index.ContainsKey(name);

    /// <summary>The resource's text (UTF-8, or as its byte-order mark says); null when there is no such resource.</summary>
    public string? LoadText(string name)
    {
        using var stream = Open(name);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The resource's bytes; null when there is no such resource.</summary>
    public byte[]? LoadBytes(string name)
    {
        using var stream = Open(name);
        if (stream == null) return null;
        var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }

    Stream? Open(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return index.TryGetValue(name, out var r) ? r.Assembly.GetManifestResourceStream(r.ManifestName) : null;
    }
}
