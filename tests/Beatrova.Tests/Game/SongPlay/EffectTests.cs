/*
 * Checks how a pooled effect ages and goes back to its pool. Each test spawns an effect from a
 * named pool, lets the host's 0.1 s frames use up its lifetime, then reads the pool's count and
 * the object's active flag to see that it was returned.
 */
using Beatrova.Game.Runtime;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongPlay;

namespace Beatrova.Tests.Game.SongPlay;

public sealed class EffectTests : IDisposable
{
    private readonly MatchFixture _match = new(frameTime: 0.1f);

    public void Dispose() => _match.Dispose();

    [Fact]
    public void An_effect_returns_to_its_pool_when_its_lifetime_runs_out_and_comes_back_with_the_full_lifetime()
    {
        var name = MatchTemplates.ArrowEffectNames[0];
        var effect = PrefabManager.Instance.SpawnPool(name)!.GetComponent<Effect>()!;
        Assert.Equal(MatchTemplates.ArrowEffectLifeTime, effect.m_LifeTime);

        _match.Host.Step(2);
        Assert.True(effect.GameObject.ActiveSelf);
        Assert.Equal(MatchTemplates.ArrowEffectLifeTime - 0.2f, effect.m_LifeTime, 5);

        // Paused, it does not age.
        Beatrova.Platform.Timing.Time.TimeScale = 0;
        // Twenty frames are 2 s, ten times what the effect has left, so it would be gone if it
        // aged by unscaled time.
        _match.Host.Step(20);
        Beatrova.Platform.Timing.Time.TimeScale = 1;
        Assert.True(effect.GameObject.ActiveSelf);

        // 0.2 s were left; float steps of 0.1 may leave a hair over 0 after two, never after three.
        _match.Host.Step(3);
        Assert.False(effect.GameObject.ActiveSelf);
        Assert.Equal(10, SimplePool.GetPoolingObjectCount(name));

        var again = PrefabManager.Instance.SpawnPool(name)!.GetComponent<Effect>()!;
        // The same object comes back with its lifetime used up, so the full value below shows that
        // spawning resets it.
        Assert.Same(effect, again);
        Assert.Equal(MatchTemplates.ArrowEffectLifeTime, again.m_LifeTime);
    }

    [Fact]
    public void An_effect_without_lifetime_goes_back_in_its_first_frame_and_deactive_twice_is_harmless()
    {
        var template = MatchTemplates.Effect("Flash", 0f);
        // With a pool of one, a second return of the same object would show as a count of 2.
        PrefabManager.Instance.CreatePool("Flash", template, 1);
        var effect = PrefabManager.Instance.SpawnPool("Flash")!.GetComponent<Effect>()!;

        _match.Host.Step();

        Assert.False(effect.GameObject.ActiveSelf);
        effect.Deactive();
        Assert.Equal(1, SimplePool.GetPoolingObjectCount("Flash"));
    }
}
