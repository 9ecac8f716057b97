namespace Beatrova.Game.Settings;

/// <summary>
/// What the player chose on the settings screen. Every default leaves the game as it plays
/// without settings: full volumes, no audio offset, a window at 60 frames per second.
/// </summary>
public sealed class GameSettings
{
    public const int VolumeMax = 100;
    public const int DefaultFrameCap = 60;

    /// <summary>The scroll speed in tenths: 0.5× to 4×, 1× (every difficulty's own travel time) by default.</summary>
    public const int ScrollSpeedMinTenths = 5;
    public const int ScrollSpeedMaxTenths = 40;
    public const int DefaultScrollSpeedTenths = 10;

    /// <summary>
    /// How dark the backdrop under the lanes is, 0 (none) to 100 (opaque). 65 lets every stage's
    /// picture show through while the notes, the opponent's muted ones too, stand out on the
    /// brightest stages (looked at on each of them).
    /// </summary>
    public const int LaneDimMax = 100;
    public const int DefaultLaneDim = 65;

    /// <summary>The game's own page, where the player leaves a rating.</summary>
    public const string DefaultRateLink = "https://beatrova.example/rate";

    /// <summary>The frame caps the screen offers; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = [60, 120, 144, 240, 0];

    private int _musicVolume = VolumeMax;
    private int _vocalsVolume = VolumeMax;
    private int _effectsVolume = VolumeMax;
    private int _audioOffsetMs;
    private int _frameCap = DefaultFrameCap;
    private int _scrollSpeedTenths = DefaultScrollSpeedTenths;
    private int _laneDim = DefaultLaneDim;
    private string _rateLink = DefaultRateLink;

    public KeyBindings Keys { get; private set; } = KeyBindings.Defaults();

    /// <summary>0 to 100.</summary>
    public int MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Math.Clamp(value, 0, VolumeMax);
    }

    /// <summary>0 to 100.</summary>
    public int VocalsVolume
    {
        get => _vocalsVolume;
        set => _vocalsVolume = Math.Clamp(value, 0, VolumeMax);
    }

    /// <summary>0 to 100.</summary>
    public int EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(value, 0, VolumeMax);
    }

    /// <summary>How much earlier the song's audio starts, in milliseconds (see <see cref="AudioOffset"/>).</summary>
    public int AudioOffsetMs
    {
        get => _audioOffsetMs;
        set => _audioOffsetMs = AudioOffset.Clamp(value);
    }

    /// <summary>How many times its true distance a note is drawn from its zone, in tenths (5 to 40); drawing only.</summary>
    public int ScrollSpeedTenths
    {
        get => _scrollSpeedTenths;
        set => _scrollSpeedTenths = Math.Clamp(value, ScrollSpeedMinTenths, ScrollSpeedMaxTenths);
    }

    public float ScrollSpeed => ScrollSpeedTenths / 10f;

    /// <summary>0 to 100: the lane backdrop's opacity.</summary>
    public int LaneDim
    {
        get => _laneDim;
        set => _laneDim = Math.Clamp(value, 0, LaneDimMax);
    }

    /// <summary>"1.0×", "2.5×".</summary>
    public static string DescribeScrollSpeed(int tenths) =>
        (tenths / 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + (tenths % 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "×";

    public bool Fullscreen { get; set; }

    public bool VSync { get; set; }

    /// <summary>One of <see cref="FrameCaps"/>; 0 is unlimited.</summary>
    public int FrameCap
    {
        get => _frameCap;
        set => _frameCap = IsFrameCap(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a frame cap the game offers.");
    }

    public bool ShowFps { get; set; }

    /// <summary>The page the rate popup opens: an absolute http or https address.</summary>
    public string RateLink
    {
        get => _rateLink;
        set => _rateLink = IsWebAddress(value) ? value : throw new ArgumentException($"\"{value}\" is not an http or https address.", nameof(value));
    }

    /// <summary>Whether <paramref name="link"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public static bool IsFrameCap(int value) => Array.IndexOf(FrameCaps, value) >= 0;

    /// <summary>The cap after <paramref name="value"/> in the offered order, wrapping round.</summary>
    public static int NextFrameCap(int value) => FrameCaps[(Array.IndexOf(FrameCaps, value) + 1) % FrameCaps.Length];

    public static string FrameCapName(int value) => value == 0 ? "Unlimited" : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void ResetKeys() => Keys = KeyBindings.Defaults();

    public GameSettings Clone()
    {
        var copy = (GameSettings)MemberwiseClone();
        copy.Keys = Keys.Clone();
        return copy;
    }

    public bool SameAs(GameSettings other) =>
        Keys.SameAs(other.Keys)
        && MusicVolume == other.MusicVolume && VocalsVolume == other.VocalsVolume && EffectsVolume == other.EffectsVolume
        && AudioOffsetMs == other.AudioOffsetMs
        && ScrollSpeedTenths == other.ScrollSpeedTenths && LaneDim == other.LaneDim
        && Fullscreen == other.Fullscreen && VSync == other.VSync && FrameCap == other.FrameCap && ShowFps == other.ShowFps
        && RateLink == other.RateLink;
}
