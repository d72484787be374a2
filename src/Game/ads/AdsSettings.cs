using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Ads;

/// <summary>
/// Settings of the ad start-up, read once from <see cref="FileName"/> in the streaming-assets folder. The pass phrase of
/// the enciphered configuration copy can be overridden by the environment variable <see cref="PassPhraseVariable"/>.
/// A missing or damaged file leaves the defaults below (and no pass phrase, so the local copy cannot be read).
/// </summary>
internal sealed class AdsSettings
{
    public const string FileName = "ads-settings.json";
    public const string PassPhraseVariable = "PATROLHAULER_CONFIG_PASSPHRASE";
    const long MaxFileBytes = 64 * 1024;

    /// <summary>The app's package id: names the configuration copies and builds the store link.</summary>
    public string ApplicationId { get; set; } = "";
    public string ApplicationName { get; set; } = "";
    /// <summary>Pass phrase of the enciphered local configuration copy.</summary>
    public string? ConfigPassPhrase { get; set; }
    public string PrivacyPolicyUrl { get; set; } = "";
    public string MoreAppsUrl { get; set; } = "";
    /// <summary>Base address of the cross-promotion images; frames 1 and 2 come from its "moreadicons/" folder.</summary>
    public string CrossPromotionImageServer { get; set; } = "";
    /// <summary>Writes the ad code's log lines (identifiers are still masked).</summary>
    public bool DebugLogging { get; set; }
    public float LiveConfigTimeoutSeconds { get; set; } = 10f;
    public int LiveConfigMaxBytes { get; set; } = 256 * 1024;
    public int LocalConfigMaxBytes { get; set; } = 256 * 1024;
    public float IconTimeoutSeconds { get; set; } = 10f;
    public int IconMaxBytes { get; set; } = 1024 * 1024;

    /// <summary>Why the file was not used, or null; the start-up writes it to the ad log.</summary>
    [JsonIgnore]
    public string? Problem { get; private set; }

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static AdsSettings Load(string streamingAssetsPath, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var s = ReadFile(Path.Combine(streamingAssetsPath, FileName), out string? problem) ?? new AdsSettings();
        s.Problem = problem;
        string? pass = environment(PassPhraseVariable);
        if (!string.IsNullOrEmpty(pass)) s.ConfigPassPhrase = pass;
        s.ApplicationId ??= "";
        s.ApplicationName ??= "";
        s.PrivacyPolicyUrl ??= "";
        s.MoreAppsUrl ??= "";
        s.CrossPromotionImageServer ??= "";
        if (s.LiveConfigMaxBytes <= 0) s.LiveConfigMaxBytes = 256 * 1024;
        if (s.LocalConfigMaxBytes <= 0) s.LocalConfigMaxBytes = 256 * 1024;
        if (s.IconMaxBytes <= 0) s.IconMaxBytes = 1024 * 1024;
        return s;
    }

    static AdsSettings? ReadFile(string path, out string? problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = $"{FileName} not found; ads stay unconfigured";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                problem = $"{FileName} is larger than {MaxFileBytes} bytes; ignored";
                return null;
            }
            return JsonSerializer.Deserialize<AdsSettings>(File.ReadAllBytes(path), Json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // the message of a JSON error does not quote values
            problem = $"{FileName} cannot be read: {ex.Message}";
            return null;
        }
    }
}
