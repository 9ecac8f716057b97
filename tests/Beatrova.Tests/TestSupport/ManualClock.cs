using Beatrova.Platform.Sdk;

namespace Beatrova.Tests.TestSupport;

/// <summary>A wall clock the test moves by hand; safe to read from worker threads.</summary>
public sealed class ManualClock : IWallClock
{
    private long _ticks = new DateTime(2026, 12, 22, 11, 0, 0, DateTimeKind.Utc).Ticks;

    public DateTime UtcNow
    {
        get => new(Interlocked.Read(ref _ticks), DateTimeKind.Utc);
        set => Interlocked.Exchange(ref _ticks, value.ToUniversalTime().Ticks);
    }

    public DateTime LocalNow => UtcNow.ToLocalTime();

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
