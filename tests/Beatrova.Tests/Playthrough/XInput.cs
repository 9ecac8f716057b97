using System.Diagnostics;
using System.Globalization;

namespace Beatrova.Tests.Playthrough;

/// <summary>
/// Real input through the X server, as a player's keyboard and mouse give it: xdotool moves the
/// pointer and holds every key and button down for <see cref="HoldSeconds"/> before letting go.
/// </summary>
public sealed class XInput(string xdotool, string display)
{
    /// <summary>How long a key or button stays down: longer than a frame, as a finger would.</summary>
    public const double HoldSeconds = 0.05;

    private static readonly string Hold = HoldSeconds.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The X display the input goes to.</summary>
    public string Display => display;

    /// <summary>Where the window's top-left corner is on the X screen.</summary>
    public (int X, int Y) WindowOrigin { get; private set; }

    /// <summary>Finds the window of process <paramref name="pid"/>, gives it the keyboard and puts the pointer over it.</summary>
    public void AttachTo(int pid, TimeSpan timeout)
    {
        var window = Run(timeout, "search", "--sync", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Trim().Split('\n')[0];
        var geometry = Run(timeout, "getwindowgeometry", "--shell", window);
        int Field(string name) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
        WindowOrigin = (Field("X"), Field("Y"));
        Run(timeout, "windowfocus", "--sync", window);
        Move(640, 360);
    }

    // No --sync: xdotool then waits forever when the pointer is already there.
    public void Move(int x, int y) => Run(TimeSpan.FromSeconds(10), "mousemove", Sx(x), Sy(y), "sleep", "0.05");

    /// <summary>A left click at window pixel (x, y): move there, settle, press, hold, release.</summary>
    public void Click(int x, int y) =>
        Run(TimeSpan.FromSeconds(10), "mousemove", Sx(x), Sy(y), "sleep", "0.1", "mousedown", "1", "sleep", Hold, "mouseup", "1");

    /// <summary>One notch of the wheel towards the user (the list moves up, showing what is below) at window pixel (x, y).</summary>
    public void WheelDown(int x, int y) =>
        Run(TimeSpan.FromSeconds(10), "mousemove", Sx(x), Sy(y), "sleep", "0.05", "mousedown", "5", "sleep", Hold, "mouseup", "5");

    /// <summary>Presses and releases a key, waiting until xdotool is done.</summary>
    public void Tap(string key) => Run(TimeSpan.FromSeconds(10), "keydown", key, "sleep", Hold, "keyup", key);

    private string Sx(int x) => (WindowOrigin.X + x).ToString(CultureInfo.InvariantCulture);

    private string Sy(int y) => (WindowOrigin.Y + y).ToString(CultureInfo.InvariantCulture);

    private string Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo(xdotool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s");
        }

        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        return output.Result;
    }
}
