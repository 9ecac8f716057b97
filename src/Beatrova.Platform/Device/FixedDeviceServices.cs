namespace Beatrova.Platform.Device;

/// <summary>Device services for tests: fixed answers, links recorded instead of opened.</summary>
public sealed class FixedDeviceServices : IDeviceServices
{
    private readonly List<string> _opened = new();

    public string ApplicationVersion { get; set; } = "1.0.0";

    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;

    public string DeviceId { get; set; } = "test-device";

    public int SleepTimeout { get; set; } = -2;

    /// <summary>The wall clock tests see; set it to move time.</summary>
    public DateTime LocalNow { get; set; } = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Local);

    public DateTime UtcNow => LocalNow.ToUniversalTime();

    public IReadOnlyList<string> OpenedUrls => _opened;

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return false;
        }

        _opened.Add(url);
        return true;
    }
}
