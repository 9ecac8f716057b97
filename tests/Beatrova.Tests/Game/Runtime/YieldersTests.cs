/*
 * Checks that Yielders hands out one shared wait object per length, and that a coroutine yielding
 * such a wait resumes after that much game time. The second test runs a Waiter on the fixture's
 * host, which it steps by hand.
 */
using System.Collections;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Tests.Game.Runtime;

public sealed class YieldersTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private sealed class Waiter : Behaviour
    {
        public bool Done { get; private set; }

        public IEnumerator coWait(float seconds)
        {
            yield return Yielders.Get(seconds);
            Done = true;
        }
    }

    [Fact]
    public void A_wait_of_one_length_is_made_once_and_shared()
    {
        var a = Yielders.Get(0.02f);

        Assert.Same(a, Yielders.Get(0.02f));
        Assert.NotSame(a, Yielders.Get(0.03f));
        Assert.Equal(0.02f, a.Seconds);
        Assert.Same(Yielders.EndOfFrame, Yielders.EndOfFrame);
        Assert.Same(Yielders.FixedUpdate, Yielders.FixedUpdate);
        Assert.Equal(0.05f, Yielders.ExplosionStep.Seconds);
    }

    [Fact]
    public void A_cached_wait_waits_its_length_in_game_time()
    {
        var waiter = GameFixture.Create<Waiter>("Waiter");
        waiter.StartCoroutine(waiter.coWait(0.5f));

        // 0.45 s falls short of the 0.5 s wait and the next 0.1 s brings the total to 0.55 s, so
        // the rounding of a frame decides neither assertion.
        _game.Host.StepSeconds(0.45);
        Assert.False(waiter.Done);
        _game.Host.StepSeconds(0.1);
        Assert.True(waiter.Done);
    }
}
