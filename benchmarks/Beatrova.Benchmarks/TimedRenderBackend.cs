using Beatrova.Platform.Graphics;

namespace Beatrova.Benchmarks;

/// <summary>Times the backend's drawing of a frame (issuing it and handing it to the window).</summary>
public sealed class TimedRenderBackend(IRenderBackend inner) : IRenderBackend
{
    public double LastSeconds { get; private set; }

    public void Render(DrawList list)
    {
        var t = BenchClock.Stamp();
        inner.Render(list);
        LastSeconds = BenchClock.Since(t);
    }
}
