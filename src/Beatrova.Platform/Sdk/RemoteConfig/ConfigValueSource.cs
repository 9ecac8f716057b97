namespace Beatrova.Platform.Sdk.RemoteConfig;

public enum ConfigValueSource
{
    /// <summary>Neither fetched nor given a default: an empty value.</summary>
    Static = 0,
    Default = 1,
    Remote = 2,
}
