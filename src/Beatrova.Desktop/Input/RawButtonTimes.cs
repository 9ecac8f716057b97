namespace Beatrova.Desktop.Input;

/// <summary>
/// Pairs the window's button changes of one frame with the server's raw button events, which
/// carry times but no window. The window read its changes just before the frame, so theirs are
/// among the raw events since the last frame; a click on another window came before them, so the
/// changes match from the latest back, each with the latest raw event of its kind not yet taken.
/// A change without a match keeps no time (the frame's is taken).
/// </summary>
internal static class RawButtonTimes
{
    /// <param name="changes">This frame's changes, in order; matched ones get their raw event's time.</param>
    /// <param name="raw">The raw events since the last frame, in order: (went down, time).</param>
    /// <param name="since">When the last frame's changes were read: raw events before belong to those.</param>
    /// <param name="now">When this frame's were read: raw events after belong to the next.</param>
    public static void Match(Span<RawPointerEvent> changes, List<(bool Down, double Time)> raw, double since, double now)
    {
        var r = raw.Count - 1;
        for (var c = changes.Length - 1; c >= 0; c--)
        {
            while (r >= 0 && (raw[r].Down != changes[c].Down || raw[r].Time > now))
            {
                r--;
            }

            if (r < 0 || raw[r].Time <= since)
            {
                return;
            }

            changes[c] = changes[c] with { Time = raw[r].Time };
            r--;
        }
    }
}
