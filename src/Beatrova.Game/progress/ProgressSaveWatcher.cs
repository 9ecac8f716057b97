using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk.Ads;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.Progress;

/// <summary>
/// Keeps the player's progress reaching the disk when the disk refused it for a while (full,
/// read-only): while the store holds unsaved values it tries them again every few seconds, and
/// it tells the player once when saving stops and once when it works again. A full-screen ad
/// (the one a win's panel brings) would hide the line, so it waits until the ad has gone.
/// </summary>
public sealed class ProgressSaveWatcher : Behaviour
{
    /// <summary>Real seconds between tries while progress is not saved.</summary>
    public const double RetryInterval = 3;

    public const string NotSavingNotice = "Your progress is not being saved right now ({0}); the game keeps trying.";

    private static readonly System.Text.CompositeFormat s_NotSaving = System.Text.CompositeFormat.Parse(NotSavingNotice);

    public const string SavedAgainNotice = "Your progress is saved again.";

    /// <summary>Shows one line to the player (the toast); set in the scene. Without it the line is only logged.</summary>
    public Action<string>? m_ShowNotice;

    private string? _toldProblem;
    private double _nextRetry;

    protected override void Awake()
    {
        // A store that could not save from the start said so among the start-up notices.
        _toldProblem = Engine.Current.Preferences.SaveProblem;
        _nextRetry = Time.UnscaledTime + RetryInterval;
    }

    protected override void Update()
    {
        var store = Engine.Current.Preferences;
        var problem = store.SaveProblem;
        if (problem is not null && Time.UnscaledTime >= _nextRetry)
        {
            _nextRetry = Time.UnscaledTime + RetryInterval;
            store.RetryPending();
            problem = store.SaveProblem;
        }
        else if (problem is null)
        {
            // The first try comes a full interval after saving stops, not at once.
            _nextRetry = Time.UnscaledTime + RetryInterval;
        }

        if ((problem is null) == (_toldProblem is null) || Engine.Current.GetService<AdNetwork>()?.Showing is not null)
        {
            return;
        }

        _toldProblem = problem;
        Show(problem is null ? SavedAgainNotice : string.Format(System.Globalization.CultureInfo.InvariantCulture, s_NotSaving, problem));
    }

    private void Show(string line)
    {
        if (m_ShowNotice is null)
        {
            Debug.Log(line);
        }
        else
        {
            // The toast logs what it shows.
            m_ShowNotice(line);
        }
    }
}
