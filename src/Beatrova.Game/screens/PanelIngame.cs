using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Screens;

/// <summary>
/// The match screen's heads-up panel: song name, the opponent's name and icon, the score bar,
/// the pause button and the loading-ads overlay. The match pushes values into it.
/// </summary>
public sealed class PanelIngame : Behaviour
{
    /// <summary>The bar never shows either end: values at or below 0 show as this...</summary>
    public const float SliderLow = 0.05f;

    /// <summary>...and values at or above 1 as this.</summary>
    public const float SliderHigh = 0.95f;

    private static PanelIngame? m_Instance;

    static PanelIngame() => Engine.RegisterStaticReset(() => m_Instance = null);

    /// <summary>The live panel, or null.</summary>
    public static PanelIngame? Instance => ProcessInstance.Live(m_Instance);

    public float SliderValue { get; private set; }

    protected override void Awake() => ProcessInstance.ClaimLatest(ref m_Instance, this);

    public void SetupSong(Song song) => _ = song;

    public void SetPlayer1Name(string name) => _ = name;

    public void SetPlayer1Icon(Sprite? sprite) => _ = sprite;

    public void SetPlayer2Name(string name) => _ = name;

    public void ActivePauseButton(bool isActive) => _ = isActive;

    public void UpdateSlider(float f) => SliderValue = ClampSlider(f);

    public static float ClampSlider(float f)
    {
        if (f <= 0)
        {
            f = SliderLow;
        }

        if (f >= 1)
        {
            f = SliderHigh;
        }

        return f;
    }
}
