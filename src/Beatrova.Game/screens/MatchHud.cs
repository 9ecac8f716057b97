using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Settings;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// What the player reads about their own play while a song runs, beside the in-game panel: the
/// combo (from 5, popping at milestones), the accuracy, the hit-error bar under the zones (a
/// fading tick per press at its offset, coloured by its judgement, and the running mean), EARLY or
/// LATE under every judgement that is not PERFECT, and the miss credits left (warning from 5).
/// In the tutorial it also shows each lane's key over its zone and one line of instruction that
/// fades once the player has hit a few notes. Everything comes from the conductor's
/// <see cref="MatchFeedback"/> and its judgements; nothing is made once the match runs.
/// </summary>
public sealed class MatchHud : Behaviour
{
    /// <summary>Seconds a tick of the hit-error bar takes to fade.</summary>
    public const float TickSeconds = 3f;

    /// <summary>Seconds an EARLY or LATE word shows (with the judgement picture it belongs to).</summary>
    public const float TimingWordSeconds = 0.55f;

    /// <summary>Seconds of the combo's pop at a milestone, and how much larger it starts.</summary>
    public const float PopSeconds = 0.3f;

    public const float PopScale = 1.45f;

    /// <summary>Miss credits from which the gauge warns.</summary>
    public const int WarnFromCredits = 5;

    /// <summary>The tutorial's line fades once this many notes have been hit...</summary>
    public const int TutorialHitsToFade = 4;

    /// <summary>...over this many seconds.</summary>
    public const float TutorialFadeSeconds = 1.5f;

    public const string EarlyWord = "EARLY";

    public const string LateWord = "LATE";

    /// <summary>Everything of the HUD: shown only while a match is up.</summary>
    public GameObject? m_Root;

    public RectTransform? m_Combo;

    public Text? m_TextCombo;

    public Text? m_TextAccuracyWhole;

    public Text? m_TextAccuracyHundredths;

    /// <summary>The hit-error bar's ticks (as many as the feedback keeps) and its mean marker; half its width in canvas units.</summary>
    public Image?[] m_Ticks = [];

    public RectTransform? m_Mean;

    public float m_BarHalfWidth = 150f;

    /// <summary>The EARLY/LATE word of each lane, LEFT, DOWN, UP, RIGHT, and where each rests.</summary>
    public Text?[] m_TimingWords = new Text?[4];

    public Vector2[] m_TimingWordPlaces = new Vector2[4];

    /// <summary>How far a word rises while it shows, in canvas units (with its judgement picture).</summary>
    public float m_TimingWordRise = 16f;

    public Color m_EarlyColor = Color.FromRgb(0x6FB8FF);

    public Color m_LateColor = Color.FromRgb(0xFFA04D);

    /// <summary>The gauge: one segment per miss credit, and the count of credits left.</summary>
    public RectTransform? m_MissGauge;

    public Image?[] m_MissSegments = [];

    public Text? m_TextMissCredits;

    public Color m_CreditColor = Color.FromRgb(0x37CFA0);

    public Color m_WarnColor = Color.FromRgb(0xFF4D5E);

    public Color m_SpentColor = new(1f, 1f, 1f, 0.16f);

    /// <summary>Colours by judgement value: MISS, BAD, COOL, GREAT, PERFECT.</summary>
    public Color[] m_JudgementColors = new Color[5];

    /// <summary>The tutorial's prompts: its group, each lane's key text, and the line.</summary>
    public GameObject? m_Tutorial;

    public Text?[] m_TutorialKeys = new Text?[4];

    public CanvasGroup? m_TutorialLine;

    private readonly Action<HitJudgement> m_OnJudged;

    private readonly float[] m_WordShownAt = [float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity];

    private readonly ShownValue m_ShownCombo = new();

    private readonly ShownValue m_ShownWhole = new();

    private readonly ShownValue m_ShownHundredths = new();

    private readonly ShownValue m_ShownCredits = new();

    private SongGenerate? m_Listening;

    private float m_PopAt = float.NegativeInfinity;

    private int m_TutorialHits;

    private float m_TutorialFadeFrom = float.PositiveInfinity;

    // The prompts' texts, made when a song is set up (not while it plays).
    private readonly string[] m_KeyTexts = ["", "", "", ""];

    public MatchHud() => m_OnJudged = OnJudged;

    /// <summary>The word under a judgement: EARLY or LATE for a judged press that was not PERFECT, else none.</summary>
    public static string? TimingWord(in HitJudgement judgement) =>
        judgement.Side != NoteType.PLAYER || !judgement.IsPressOnNote || judgement.Judgement is GoalBeat.PERFECT or < GoalBeat.BAD
            ? null
            : judgement.OffsetMs < 0 ? EarlyWord : LateWord;

    /// <summary>Whether the tutorial's instruction is still shown (not yet faded away).</summary>
    public bool IsTutorialLineShown => m_Tutorial.IsAlive() && m_Tutorial.ActiveSelf && (m_TutorialLine?.Alpha ?? 0f) > 0f;

    protected override void Awake() => _ = NumberTexts.Whole(0);

    protected override void OnDestroy() => Listen(null);

    protected override void LateUpdate()
    {
        var conductor = SongGenerate.InstanceOrNull;
        Listen(conductor);
        var isUp = conductor is not null && PanelIngame.Instance is { IsMatchUp: true };
        if (m_Root.IsAlive() && m_Root.ActiveSelf != isUp)
        {
            m_Root.SetActive(isUp);
        }

        if (!isUp)
        {
            return;
        }

        var feedback = conductor!.m_Feedback;
        var now = (float)Time.TimeAsDouble;
        ShowCombo(feedback, now);
        var (whole, hundredths) = NumberTexts.Percent(feedback.Match.Accuracy);
        m_ShownWhole.Show(m_TextAccuracyWhole, NumberTexts.Whole(whole));
        m_ShownHundredths.Show(m_TextAccuracyHundredths, NumberTexts.Hundredths(hundredths));
        ShowTicks(feedback, conductor.SongTime);
        ShowTimingWords(now);
        ShowMissGauge(conductor.m_MatchStats, now);
        ShowTutorial(conductor, now);
    }

    private void Listen(SongGenerate? conductor)
    {
        if (ReferenceEquals(conductor, m_Listening))
        {
            return;
        }

        if (m_Listening is not null)
        {
            m_Listening.m_Judgements.Judged -= m_OnJudged;
        }

        m_Listening = conductor;
        if (conductor is not null)
        {
            conductor.m_Judgements.Judged += m_OnJudged;
        }
    }

    private void OnJudged(HitJudgement judgement)
    {
        if (judgement.Side != NoteType.PLAYER)
        {
            return;
        }

        var now = (float)Time.TimeAsDouble;
        if (m_Listening is { } conductor && MatchFeedback.IsMilestone(conductor.m_Feedback.Combo) && judgement.Judgement != GoalBeat.MISS)
        {
            m_PopAt = now;
        }

        var lane = (int)judgement.Lane;
        if (lane is >= 0 and < 4)
        {
            if (TimingWord(judgement) is { } word && m_TimingWords[lane] is { } text && text.IsAlive())
            {
                text.Value = word;
                m_WordShownAt[lane] = now;
            }
            else
            {
                // A PERFECT or a miss on the lane takes an earlier word away with its own picture.
                m_WordShownAt[lane] = float.NegativeInfinity;
            }
        }

        if (judgement.IsPressOnNote && ++m_TutorialHits == TutorialHitsToFade)
        {
            m_TutorialFadeFrom = now;
        }
    }

    private void ShowCombo(MatchFeedback feedback, float now)
    {
        if (!m_Combo.IsAlive())
        {
            return;
        }

        var shown = feedback.IsComboShown;
        if (m_Combo.GameObject.ActiveSelf != shown)
        {
            m_Combo.GameObject.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        m_ShownCombo.Show(m_TextCombo, NumberTexts.Whole(feedback.Combo));
        var t = Math.Clamp((now - m_PopAt) / PopSeconds, 0f, 1f);
        var scale = 1f + ((PopScale - 1f) * (1f - t) * (1f - t));
        m_Combo.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void ShowTicks(MatchFeedback feedback, double songTime)
    {
        var range = Math.Max(feedback.RangeMs, 1.0);
        for (var i = 0; i < m_Ticks.Length; i++)
        {
            if (m_Ticks[i] is not { } tick)
            {
                continue;
            }

            var alpha = 0f;
            if (i < feedback.TickCount)
            {
                var (offset, judgement, at) = feedback.Tick(i);
                alpha = Math.Clamp(1f - (float)((songTime - at) / TickSeconds), 0f, 1f);
                var x = (float)Math.Clamp(offset / range, -1, 1) * m_BarHalfWidth;
                tick.RectTransform.AnchoredPosition = new Vector2(x, 0f);
                var colour = m_JudgementColors[(int)judgement];
                tick.Color = colour.WithAlpha(alpha);
            }
            else if (tick.Color.A != 0f)
            {
                tick.Color = tick.Color.WithAlpha(0f);
            }
        }

        if (m_Mean.IsAlive())
        {
            var hasMean = feedback.TickCount > 0;
            if (m_Mean.GameObject.ActiveSelf != hasMean)
            {
                m_Mean.GameObject.SetActive(hasMean);
            }

            var x = (float)Math.Clamp(feedback.RunningMeanMs / range, -1, 1) * m_BarHalfWidth;
            m_Mean.AnchoredPosition = new Vector2(x, m_Mean.AnchoredPosition.Y);
        }
    }

    private void ShowTimingWords(float now)
    {
        for (var lane = 0; lane < 4; lane++)
        {
            if (m_TimingWords[lane] is not { } text || !text.IsAlive())
            {
                continue;
            }

            var age = now - m_WordShownAt[lane];
            var t = age / TimingWordSeconds;
            var alpha = t is >= 0f and < 1f ? Math.Clamp((1f - t) / 0.36f, 0f, 1f) : 0f;
            if (alpha <= 0f)
            {
                // Gone: nothing left for the eye, nor for a reader of the screen's texts.
                if (text.Value.Length > 0)
                {
                    text.Value = "";
                }

                continue;
            }

            var colour = ReferenceEquals(text.Value, EarlyWord) ? m_EarlyColor : m_LateColor;
            text.Color = colour.WithAlpha(alpha);
            text.OutlineColor = text.OutlineColor.WithAlpha(alpha);
            var rise = 1f - ((1f - t) * (1f - t));
            text.RectTransform.AnchoredPosition = m_TimingWordPlaces[lane] + new Vector2(0f, rise * m_TimingWordRise);
        }
    }

    private void ShowMissGauge(MatchStats stats, float now)
    {
        var credits = Math.Clamp(stats.missTime, 0, stats.maxMissTime);
        var isWarning = credits <= WarnFromCredits;
        var pulse = isWarning ? 0.5f + (0.5f * MathF.Cos(now * MathF.PI * 2f * 1.6f)) : 0f;
        for (var i = 0; i < m_MissSegments.Length; i++)
        {
            if (m_MissSegments[i] is { } segment)
            {
                segment.Color = i < credits ? (isWarning ? Color.Lerp(m_WarnColor, Color.White, pulse * 0.45f) : m_CreditColor) : m_SpentColor;
            }
        }

        m_ShownCredits.Show(m_TextMissCredits, NumberTexts.Whole(credits));
        if (m_TextMissCredits.IsAlive())
        {
            m_TextMissCredits.Color = isWarning ? Color.Lerp(m_WarnColor, Color.White, pulse * 0.45f) : Color.White;
        }

        if (m_MissGauge.IsAlive())
        {
            var scale = 1f + (0.08f * pulse);
            m_MissGauge.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private void ShowTutorial(SongGenerate conductor, float now)
    {
        if (!m_Tutorial.IsAlive())
        {
            return;
        }

        var isTutorial = conductor.IsStartGame && conductor.m_Song?.songName == WeekTable.TutorialSong;
        if (m_Tutorial.ActiveSelf != isTutorial)
        {
            m_Tutorial.SetActive(isTutorial);
            m_TutorialHits = 0;
            m_TutorialFadeFrom = float.PositiveInfinity;
        }

        if (!isTutorial)
        {
            return;
        }

        ShowTutorialKeys();
        if (m_TutorialLine is not null)
        {
            m_TutorialLine.Alpha = 1f - Math.Clamp((now - m_TutorialFadeFrom) / TutorialFadeSeconds, 0f, 1f);
        }
    }

    /// <summary>A song was set up: the tutorial's prompts take the lanes' keys as bound now, both of a lane's ("← D").</summary>
    public void OnSongSetup(SongGenerate conductor)
    {
        ArgumentNullException.ThrowIfNull(conductor);
        for (var lane = 0; lane < 4; lane++)
        {
            if (conductor.GetBeatButton((NotePos)lane) is not { } button)
            {
                continue;
            }

            var first = KeyNames.ToDisplay(button.m_KeyCode);
            m_KeyTexts[lane] = button.m_KeyCodeAlt == Beatrova.Platform.Input.Key.None ? first : first + "  " + KeyNames.ToDisplay(button.m_KeyCodeAlt);
        }
    }

    private void ShowTutorialKeys()
    {
        for (var lane = 0; lane < 4; lane++)
        {
            if (m_TutorialKeys[lane] is { } text && text.IsAlive() && !ReferenceEquals(text.Value, m_KeyTexts[lane]))
            {
                text.Value = m_KeyTexts[lane];
            }
        }
    }

    /// <summary>A text written only when the string to show is another one.</summary>
    private sealed class ShownValue
    {
        private string? m_Value;

        public void Show(Text? text, string value)
        {
            if (text.IsAlive() && !ReferenceEquals(value, m_Value))
            {
                m_Value = value;
                text.Value = value;
            }
        }
    }
}
