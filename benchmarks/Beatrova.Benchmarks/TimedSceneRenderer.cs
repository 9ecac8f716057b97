using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;

namespace Beatrova.Benchmarks;

/// <summary>Times the engine's scene drawing (filling the draw list), so a frame's logic time is the frame less this.</summary>
public sealed class TimedSceneRenderer(ISceneRenderer inner) : ISceneRenderer
{
    /// <summary>Seconds the last <see cref="Build"/> took.</summary>
    public double LastSeconds { get; private set; }

    /// <summary>Bytes this thread had allocated when the last build started and ended.</summary>
    public long AllocatedAtStart { get; private set; }

    public long AllocatedAtEnd { get; private set; }

    public void Build(DrawList list)
    {
        AllocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        var t = BenchClock.Stamp();
        inner.Build(list);
        LastSeconds = BenchClock.Since(t);
        AllocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
    }
}
