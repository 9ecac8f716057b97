using System.Globalization;
using Beatrova.Game.Core;
using Beatrova.Game.Settings;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// The breakdown of a result panel, beside the panel's own figures: accuracy, max combo, the
/// five counts (where the panel has none of its own), the mean and spread of the press offsets
/// with a small histogram of them, "New best!", and the offer to move the audio offset by the
/// presses' mean. Set up by the in-game panel before the result panel opens, from the match's
/// <see cref="MatchFeedback"/>; any screen showing a finished play (a practice run) can do the same.
/// </summary>
public sealed class ResultBreakdown : Behaviour
{
    public const string NewBestText = "New best!";

    public Text? m_TextAccuracy;

    public Text? m_TextMaxCombo;

    /// <summary>The counts PERFECT, GREAT, COOL, BAD, MISS; the win panel counts them itself and has none here.</summary>
    public Text?[] m_TextCounts = [];

    public Text? m_TextOffsets;

    /// <summary>The histogram's bars from the earliest to the latest, their full height, and colours by judgement value (MISS first).</summary>
    public Image?[] m_Bars = [];

    public float m_BarHeight = 70f;

    public Color[] m_JudgementColors = new Color[5];

    public GameObject? m_NewBest;

    /// <summary>The offer to change the audio offset, its label, and the line that replaces it once taken.</summary>
    public Button? m_ButtonOffset;

    public Text? m_TextOffsetButton;

    public Text? m_TextOffsetDone;

    /// <summary>The change the offer would make, in ms; 0 when there is none.</summary>
    public int m_OffsetChange;

    protected override void Awake() => SongGenerate.AddClick(m_ButtonOffset, ApplyOffset);

    /// <summary>The label of the offer: "Apply +18 ms to the audio offset" (a minus sign for a negative change).</summary>
    public static string OfferText(int changeMs) =>
        "Apply " + (changeMs > 0 ? "+" : changeMs < 0 ? "−" : "") + Math.Abs(changeMs).ToString(CultureInfo.InvariantCulture) + " ms to the audio offset";

    /// <summary>"Mean +12.3 ms late · spread 8.0 ms", or a line saying there were no presses to measure.</summary>
    public static string OffsetsText(HitTally tally)
    {
        ArgumentNullException.ThrowIfNull(tally);
        if (tally.Presses == 0)
        {
            return "No notes were hit to time";
        }

        var mean = tally.MeanMs;
        var side = Math.Abs(mean) < 0.05 ? "" : mean < 0 ? " early" : " late";
        return "Mean " + Signed(mean) + " ms" + side + " · spread " + tally.SpreadMs.ToString("0.0", CultureInfo.InvariantCulture) + " ms";
    }

    /// <summary>Accuracy as the results show it: "96.42%".</summary>
    public static string AccuracyText(double accuracy) => accuracy.ToString("0.00", CultureInfo.InvariantCulture) + "%";

    /// <summary>Fills the breakdown for a finished play.</summary>
    public void Setup(HitTally tally, bool isNewBest, int offsetChange)
    {
        ArgumentNullException.ThrowIfNull(tally);
        ScreenParts.SetText(m_TextAccuracy, AccuracyText(tally.Accuracy));
        ScreenParts.SetText(m_TextMaxCombo, tally.MaxCombo.ToString(CultureInfo.InvariantCulture));
        int[] counts = [tally.Perfect, tally.Great, tally.Cool, tally.Bad, tally.Miss];
        for (var i = 0; i < m_TextCounts.Length && i < counts.Length; i++)
        {
            ScreenParts.SetText(m_TextCounts[i], counts[i].ToString(CultureInfo.InvariantCulture));
        }

        ScreenParts.SetText(m_TextOffsets, OffsetsText(tally));
        ShowHistogram(tally);
        ScreenParts.SetActive(m_NewBest, isNewBest);
        m_OffsetChange = offsetChange;
        ScreenParts.SetActive(m_ButtonOffset, offsetChange != 0 && SettingsManager.Instance is not null);
        ScreenParts.SetText(m_TextOffsetButton, offsetChange != 0 ? OfferText(offsetChange) : "");
        ScreenParts.SetActive(m_TextOffsetDone, false);
    }

    /// <summary>Takes the offer: the audio offset moves by the change (undoable on the settings screen).</summary>
    public void ApplyOffset()
    {
        if (m_OffsetChange == 0 || SettingsManager.Instance is not { } settings)
        {
            return;
        }

        var now = settings.ApplyOffsetChange(m_OffsetChange);
        m_OffsetChange = 0;
        ScreenParts.SetActive(m_ButtonOffset, false);
        ScreenParts.SetText(m_TextOffsetDone, "Audio offset now " + AudioOffset.Describe(now) + " (undo in Settings)");
        ScreenParts.SetActive(m_TextOffsetDone, true);
    }

    private void ShowHistogram(HitTally tally)
    {
        var most = 0;
        for (var i = 0; i < HitTally.HistogramBins; i++)
        {
            most = Math.Max(most, tally.Histogram(i));
        }

        for (var i = 0; i < m_Bars.Length && i < HitTally.HistogramBins; i++)
        {
            if (m_Bars[i] is not { } bar || !bar.IsAlive())
            {
                continue;
            }

            var count = tally.Histogram(i);

            // A bar for every press, however few: one press still shows.
            var height = count == 0 ? 0f : MathF.Max(3f, m_BarHeight * count / MathF.Max(most, 1));
            var size = bar.RectTransform.Size;
            bar.RectTransform.Size = new System.Numerics.Vector2(size.X, height);
            bar.Color = m_JudgementColors[(int)BinJudgement(i)];
        }
    }

    /// <summary>The judgement a press in the middle of bar <paramref name="bin"/> gets: how far that is from the zone.</summary>
    public static GoalBeat BinJudgement(int bin)
    {
        var centre = ((bin + 0.5f) / HitTally.HistogramBins * 2f) - 1f;
        return GoalNote.Judge(MathF.Abs(centre) * MatchFeedback.ReachUnits);
    }

    private static string Signed(double value)
    {
        var text = Math.Abs(value).ToString("0.0", CultureInfo.InvariantCulture);
        return value >= 0.05 ? "+" + text : value <= -0.05 ? "−" + text : text;
    }
}
