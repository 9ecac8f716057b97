using Beatrova.Game.Core;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// A lane's button: turns its key, a pointer press on its control or an automatic press into a
/// press on the lane's hit zone. Grey while held down and while switched off, white otherwise.
/// Key and pointer presses carry their own times; the conductor's press relay hands them over in
/// the order they happened, once a frame.
/// </summary>
public sealed class BeatButton : Behaviour
{
    /// <summary>How long an automatic press holds the button down, in game seconds.</summary>
    public const float AutoPressSeconds = 0.02f;

    public static readonly Color PressedColor = new(0.5f, 0.5f, 0.5f, 1f);

    public static readonly Color ReleasedColor = new(1f, 1f, 1f, 1f);

    // The kernel's waits count as elapsed within this margin; the automatic release keeps to it.
    private const double WaitTolerance = 1e-5;

    public NotePos m_NotePos;

    /// <summary>The button's picture; its colour shows the state.</summary>
    public Image? m_ImageButton;

    /// <summary>The lane's key; set in the scene.</summary>
    public Key m_KeyCode;

    /// <summary>The lane's second key (None: only one); from the player's key bindings.</summary>
    public Key m_KeyCodeAlt;

    /// <summary>Presses count only while true.</summary>
    public bool IsActive;

    private bool IsAutoPressing;

    private double m_AutoReleaseAt;

    /// <summary>The colour the button shows now.</summary>
    public Color CurrentColor { get; private set; } = ReleasedColor;

    /// <summary>The lane's on-screen control went down: a mouse press now.</summary>
    public void OnPressBeatDown() => PressDown(PressSource.MOUSE, SongGenerate.InstanceOrNull?.SongTime ?? 0);

    /// <summary>A press by <paramref name="source"/> at <paramref name="songTime"/> on the song clock; nothing while switched off.</summary>
    public void PressDown(PressSource source, double songTime)
    {
        if (!IsActive)
        {
            return;
        }

        SetColor(PressedColor);
        SongGenerate.InstanceOrNull?.SendBeatPressInput(m_NotePos, source, songTime);
    }

    public void OnPressBeatUp()
    {
        if (IsActive)
        {
            SetColor(ReleasedColor);
        }
    }

    /// <summary>
    /// Presses now and releases after <see cref="AutoPressSeconds"/> of game time. The release is
    /// timed here rather than by a started sequence, so auto-play allocates nothing per note.
    /// </summary>
    public void OnAutoPress() => OnAutoPress(SongGenerate.InstanceOrNull?.SongTime ?? 0);

    /// <summary>An automatic press at <paramref name="songTime"/>, the note's own time.</summary>
    public void OnAutoPress(double songTime)
    {
        PressDown(PressSource.AUTO, songTime);
        IsAutoPressing = true;
        m_AutoReleaseAt = Time.TimeAsDouble + AutoPressSeconds;
    }

    public void Active(bool isActive)
    {
        IsActive = isActive;
        SetColor(isActive ? ReleasedColor : PressedColor);
    }

    /// <summary>A button starts off (grey) until a match switches it on.</summary>
    protected override void Awake() => SetColor(IsActive ? ReleasedColor : PressedColor);

    protected override void Update()
    {
        if (IsAutoPressing && Time.TimeAsDouble >= m_AutoReleaseAt - WaitTolerance)
        {
            IsAutoPressing = false;
            OnPressBeatUp();
        }

    }

    /// <summary>Whether <paramref name="key"/> is one of this lane's keys.</summary>
    public bool IsLaneKey(Key key) => key != Key.None && (key == m_KeyCode || key == m_KeyCodeAlt);

    /// <summary>The lane's on-screen control went down or up at <paramref name="realTime"/>: handed to the conductor's press relay.</summary>
    public void OnPointer(bool down, double realTime)
    {
        if (SongGenerate.InstanceOrNull is { } conductor)
        {
            conductor.QueueMousePress(m_NotePos, down, realTime);
        }
        else if (down)
        {
            OnPressBeatDown();
        }
        else
        {
            OnPressBeatUp();
        }
    }

    protected override void OnDisable() => IsAutoPressing = false;

    private void SetColor(Color color)
    {
        CurrentColor = color;
        if (m_ImageButton.IsAlive())
        {
            m_ImageButton.Color = color;
        }
    }
}
