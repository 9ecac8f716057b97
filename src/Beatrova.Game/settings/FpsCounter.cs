using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Settings;

/// <summary>
/// The frames-per-second readout in a corner of the screen: frames counted over half a second
/// of real time, so it reads the same while a match is paused. The texts are made once.
/// </summary>
public sealed class FpsCounter : Behaviour
{
    public const double Window = 0.5;
    private const int MaxShown = 999;

    private static readonly string[] s_texts = MakeTexts();

    /// <summary>The readout; set in the scene.</summary>
    public Text? m_Text;

    private int _frames;
    private double _since = double.NaN;

    /// <summary>The last figure shown.</summary>
    public int Shown { get; private set; }

    protected override void OnEnable()
    {
        _frames = 0;
        _since = double.NaN;
        if (m_Text.IsAlive())
        {
            m_Text.Value = "";
        }
    }

    protected override void Update()
    {
        var now = Time.UnscaledTime;
        if (double.IsNaN(_since))
        {
            _since = now;
            return;
        }

        _frames++;
        var elapsed = now - _since;
        if (elapsed < Window)
        {
            return;
        }

        Shown = (int)Math.Clamp(Math.Round(_frames / elapsed), 0, MaxShown);
        _frames = 0;
        _since = now;
        if (m_Text.IsAlive())
        {
            m_Text.Value = s_texts[Shown];
        }
    }

    private static string[] MakeTexts()
    {
        var texts = new string[MaxShown + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS";
        }

        return texts;
    }
}
