using Platform.Storage;

namespace Platform.Core;

public sealed partial class Engine
{
    SettingsStore? settings;
    string? persistentDataPath;
    ResourceLibrary? resources;

    /// <summary>The persistent settings store, loaded on first use and saved when the engine is disposed.</summary>
    public SettingsStore Settings
    {
        get
        {
            if (settings == null)
            {
                settings = new SettingsStore(Path.Combine(PersistentDataPath, SettingsStore.FileName), Log, Time);
                AddSystem(settings);
            }
            return settings;
        }
    }

    /// <summary>The writable data folder (<see cref="EngineOptions.DataDirectory"/>, else the user's data folder),
    /// created on first use.</summary>
    public string PersistentDataPath
    {
        get
        {
            if (persistentDataPath != null) return persistentDataPath;
            string dir = DataFolder;
            try { Directory.CreateDirectory(dir); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Data folder {dir} cannot be created: {ex.Message}");
                return dir; // tried again on the next use
            }
            return persistentDataPath = dir;
        }
    }

    /// <summary>Where <see cref="PersistentDataPath"/> lies, not created. Throws when it is not an absolute path: a
    /// relative one would move with the working folder.</summary>
    internal string DataFolder
    {
        get
        {
            string? dir = Options.DataDirectory ?? EngineOptions.DefaultDataDirectory();
            if (string.IsNullOrEmpty(dir) || !Path.IsPathFullyQualified(dir))
                throw new InvalidOperationException(dir == null
                    ? "no data folder: set XDG_DATA_HOME or HOME to an absolute path"
                    : $"the data folder '{dir}' is not an absolute path");
            return Path.GetFullPath(dir);
        }
    }

    /// <summary>The read-only assets shipped with the build: <see cref="EngineOptions.StreamingAssetsDirectory"/>,
    /// else "StreamingAssets" beside the executable.</summary>
    public string StreamingAssetsPath
        => Path.GetFullPath(Options.StreamingAssetsDirectory ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));

    /// <summary>Text resources embedded in registered assemblies (see <see cref="ResourceLibrary"/>).</summary>
    public ResourceLibrary Resources => resources ??= new ResourceLibrary();
}
