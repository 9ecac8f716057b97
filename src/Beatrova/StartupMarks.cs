using System.Diagnostics;
using System.Globalization;
using Beatrova.Game.Screens;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Hosting;

namespace Beatrova;

/// <summary>
/// Writes two lines to the log at the moments a player waits for at start-up: the first frame
/// that showed the loading popup, and the first frame after it with the main scene in front (the
/// main menu, or the song it went into, as the tutorial on a first launch). Each says how long after the process
/// started it came, so a slow start can be read from any player's log; the benchmark times the
/// same lines from outside.
/// </summary>
public sealed class StartupMarks
{
    public const string PopupLine = "Start-up: loading popup on screen";
    public const string MenuLine = "Start-up: main menu ready";
    public const string SongLine = "Start-up: first song started";

    private readonly Engine m_Engine;
    private readonly DateTime? m_ProcessStart;
    private bool m_IsPopupSeen;

    private StartupMarks(Engine engine, DateTime? processStart)
    {
        m_Engine = engine;
        m_ProcessStart = processStart;
    }

    /// <summary>Watches the frames of <paramref name="engine"/> until the main scene is in front.</summary>
    public static StartupMarks Attach(Engine engine)
    {
        var marks = new StartupMarks(engine, ProcessStartUtc());
        engine.FrameRendered += marks.OnFrame;
        return marks;
    }

    /// <summary>Whether both lines have been written.</summary>
    public bool IsDone { get; private set; }

    private void OnFrame()
    {
        var popupUp = PopupLoading.Instance is { IsActiveAndEnabled: true };
        if (!m_IsPopupSeen)
        {
            if (!popupUp)
            {
                return;
            }

            m_IsPopupSeen = true;
            m_Engine.Log.Line(PopupLine + Since());
            return;
        }

        if (popupUp)
        {
            return;
        }

        if (PanelMenu.Instance is { IsActiveAndEnabled: true })
        {
            m_Engine.Log.Line(MenuLine + Since());
        }
        else if (SongGenerate.HasInstance && SongGenerate.Instance.IsStartGame)
        {
            // A first launch goes from the popup into the tutorial (as --song goes into its song).
            m_Engine.Log.Line(SongLine + Since());
        }
        else
        {
            return;
        }

        IsDone = true;
        m_Engine.FrameRendered -= OnFrame;
    }

    private string Since()
    {
        if (m_ProcessStart is not { } start)
        {
            return "";
        }

        var seconds = (m_Engine.Device.UtcNow - start).TotalSeconds;
        return ", " + seconds.ToString("0.000", CultureInfo.InvariantCulture) + " s after the process started";
    }

    private static DateTime? ProcessStartUtc()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime();
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
