namespace Platform.Storage;

/// <summary>The persistent map from string keys to integers, floats and strings.</summary>
public sealed class SettingsStore
{
}
