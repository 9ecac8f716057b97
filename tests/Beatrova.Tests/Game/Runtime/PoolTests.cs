/*
 * Checks SimplePool, which keeps inactive copies of a template under the name of a pool and hands
 * them out again. The pools are static, and the GameFixture made for each test starts them empty,
 * so it must exist before the first Preload. Tests fill a pool with Preload, take copies with
 * Spawn and return them with Despawn; GetPoolingObjectCount counts only the parked ones, not those
 * that are out. EnableCounter and CountingTemplate show how often copies are activated and made,
 * and serve the tests of MiniPool and PrefabManager too.
 */
using System.Numerics;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.Game.Runtime;

public sealed class PoolTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// OnEnable runs at each activation, so the count tells how often a copy has been switched on,
    /// not whether it is on now.
    /// </summary>
    internal sealed class EnableCounter : Behaviour
    {
        public int Enables { get; private set; }

        protected internal override void OnEnable() => Enables++;
    }

    /// <summary>
    /// Copies start inactive, so the counter is attached before their first activation and misses
    /// none.
    /// </summary>
    internal static Template CountingTemplate(string name) => new(name, () =>
    {
        var go = new GameObject(name, active: false);
        go.AddComponent<EnableCounter>();
        return go;
    });

    /// <summary>
    /// Looked up by name at each use rather than stored, because one test destroys the root and
    /// expects a new one in its place.
    /// </summary>
    private static GameObject Root => GameObject.FindIncludingInactive("PoolingRoot")!;

    [Fact]
    public void Preloading_names_the_copies_in_order_and_parks_them_inactive_under_the_pool_root()
    {
        SimplePool.Preload(CountingTemplate("BeatLeft"), 3, "BeatLeft");

        var parked = Root.Transform.Children.Select(t => t.GameObject).ToList();
        Assert.Equal(["BeatLeft (1)", "BeatLeft (2)", "BeatLeft (3)"], parked.Select(g => g.Name));
        Assert.All(parked, g => Assert.False(g.ActiveSelf));
        // Preloading switches each copy on once before parking it, so the count is 1 although the
        // copies are inactive.
        Assert.All(parked, g => Assert.Equal(1, g.GetComponent<EnableCounter>()!.Enables));
        Assert.Equal(3, SimplePool.GetPoolingObjectCount("BeatLeft"));
        Assert.Same(_game.Host.Engine.Scenes.PersistentScene, Root.Scene);
    }

    /// <summary>
    /// The preload number is the size to reach, not an amount to add: a pool of 2 asked for 5 makes
    /// 3 copies, and a pool of 5 asked for 2 makes none and keeps its 5.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 5, 0)]
    [InlineData(5, 5, 5, 0)]
    [InlineData(2, 5, 5, 3)]
    [InlineData(0, 4, 4, 4)]
    public void Preloading_tops_a_pool_up_and_never_shrinks_it(int before, int preload, int after, int created)
    {
        var template = CountingTemplate("BeatDown");
        SimplePool.Preload(template, before, "BeatDown");
        var made = template.CopiesMade;

        SimplePool.Preload(template, preload, "BeatDown");

        Assert.Equal(after, SimplePool.GetPoolingObjectCount("BeatDown"));
        Assert.Equal(created, template.CopiesMade - made);
    }

    [Fact]
    public void An_empty_pool_makes_the_next_numbered_copy_even_while_others_are_out()
    {
        var template = CountingTemplate("BeatUp");
        SimplePool.Preload(template, 2, "BeatUp");
        var a = SimplePool.Spawn("BeatUp", Vector3.Zero, Quaternion.Identity)!;
        var b = SimplePool.Spawn("BeatUp", Vector3.Zero, Quaternion.Identity)!;

        var c = SimplePool.Spawn("BeatUp", new Vector3(1, 2, 3), Quaternion.Identity)!;

        // The pool is taken from the end, so (2) leaves before (1). The third spawn finds it empty
        // and makes (3): numbers follow the copies made so far, not the copies parked.
        Assert.Equal(["BeatUp (2)", "BeatUp (1)", "BeatUp (3)"], new[] { a, b, c }.Select(g => g.Name));
        Assert.True(c.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), c.Transform.Position);
        // A copy made by Spawn itself has no parent; it gets the pool root as parent only when it
        // is despawned.
        Assert.Null(c.Transform.Parent);
    }

    [Fact]
    public void The_copy_despawned_last_is_spawned_first_and_keeps_the_pool_root_as_parent()
    {
        // A size of zero sets up the pool without copies, so both spawns below have to make their
        // own.
        SimplePool.Preload(CountingTemplate("EnemyBeat"), 0, "EnemyBeat");
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var first = SimplePool.Spawn("EnemyBeat", Vector3.Zero, Quaternion.Identity)!;
        var second = SimplePool.Spawn("EnemyBeat", Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(first, second);

        SimplePool.Despawn(first);
        SimplePool.Despawn(second);
        var again = SimplePool.Spawn("EnemyBeat", new Vector3(4, 5, 0), rot)!;

        Assert.Same(second, again);
        Assert.True(again.ActiveSelf);
        // Switched on once when it was made and once when it was spawned again; parking it does
        // not count.
        Assert.Equal(2, again.GetComponent<EnableCounter>()!.Enables);
        Assert.Same(Root.Transform, again.Transform.Parent);
        Assert.Equal(4, again.Transform.Position.X, 4);
        Assert.Equal(rot.Z, again.Transform.Rotation.Z, 4);
    }

    [Fact]
    public void Despawning_twice_keeps_one_entry_and_foreign_objects_are_destroyed()
    {
        SimplePool.Preload(CountingTemplate("BeatRight"), 1, "BeatRight");
        var copy = SimplePool.Spawn("BeatRight", Vector3.Zero, Quaternion.Identity)!;
        var stranger = new GameObject("Stranger");

        SimplePool.Despawn(copy);
        // The copy is parked already. A second entry would let two later spawns hand out the same
        // object.
        SimplePool.Despawn(copy);
        SimplePool.Despawn(null);
        SimplePool.Despawn(stranger);
        // The stranger belongs to no pool, so Despawn destroys it instead of parking it; the step
        // lets that destruction take effect.
        _game.Host.Step();

        Assert.Equal(1, SimplePool.GetPoolingObjectCount("BeatRight"));
        Assert.True(stranger.IsDestroyed);
    }

    [Fact]
    public void Copies_destroyed_from_outside_are_skipped_and_a_destroyed_root_comes_back()
    {
        var template = CountingTemplate("Hit");
        SimplePool.Preload(template, 2, "Hit");
        // Takes the two parked copies with it, as they are children of the root, while the pool
        // still lists them. Spawn has to pass over both dead entries and make a new copy, whose
        // number goes on at 3.
        EngineObject.DestroyImmediate(Root);

        var spawned = SimplePool.Spawn("Hit", Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal("Hit (3)", spawned.Name);
        Assert.Equal(0, SimplePool.GetPoolingObjectCount("Hit"));

        SimplePool.Despawn(spawned);
        // Despawn needs somewhere to park the copy and so makes the root anew; Root finds the new
        // object here.
        Assert.Same(Root.Transform, spawned.Transform.Parent);
        Assert.False(Root.IsDestroyed);
    }

    [Fact]
    public void Spawning_by_template_makes_its_pool_with_one_copy()
    {
        var template = CountingTemplate("EffectArrow_Up");

        var copy = SimplePool.Spawn(template, Vector3.One, Quaternion.Identity);

        Assert.True(SimplePool.IsHasPool("EffectArrow_Up"));
        Assert.Equal("EffectArrow_Up (1)", copy.Name);
        Assert.Equal(1, template.CopiesMade);
        // The only copy is out, so none is parked although the pool exists.
        Assert.Equal(0, SimplePool.GetPoolingObjectCount("EffectArrow_Up"));
    }

    [Fact]
    public void Spawning_from_a_pool_that_does_not_exist_answers_null_with_an_error_line()
    {
        Assert.Null(SimplePool.Spawn("Nothing", Vector3.Zero, Quaternion.Identity));
        Assert.False(SimplePool.IsHasPool("Nothing"));
        Assert.Contains("Nothing", Assert.Single(_game.Errors), StringComparison.Ordinal);

        SimplePool.Preload(null, 3, "Nothing");
        Assert.False(SimplePool.IsHasPool("Nothing"));
    }

    [Fact]
    public void Clamping_and_releasing_destroy_only_inactive_copies()
    {
        SimplePool.Preload(CountingTemplate("A"), 5, "A");
        SimplePool.Preload(CountingTemplate("B"), 2, "B");
        var outA = SimplePool.Spawn("A", Vector3.Zero, Quaternion.Identity)!;

        // One of the five copies is out, so four are parked and two of them are destroyed.
        // Clamping a name without a pool is ignored.
        SimplePool.ClampPools("A", 2);
        SimplePool.ClampPools("Missing", 0);
        Assert.Equal(2, SimplePool.GetPoolingObjectCount("A"));

        // With a name, Release drops that pool alone; without one, as below, it drops those that
        // are left.
        SimplePool.Release("B");
        Assert.False(SimplePool.IsHasPool("B"));
        Assert.True(SimplePool.IsHasPool("A"));

        SimplePool.Release();
        _game.Host.Step();
        Assert.False(SimplePool.IsHasPool("A"));
        Assert.Equal(0, SimplePool.GetPoolingObjectCount("A"));
        // The spawned copy was preloaded, so it still hangs under the root while out. Releasing
        // spares it, and it keeps its reference to the pool that is gone.
        Assert.Equal([outA.Transform], Root.Transform.Children);
        Assert.False(outA.IsDestroyed);
        Assert.NotNull(outA.GetComponent<SimplePool.PoolMember>()!.myPool);
    }

    [Fact]
    public void Pools_start_empty_with_every_new_engine()
    {
        SimplePool.Preload(CountingTemplate("Old"), 1, "Old");

        // Made while the first fixture is still alive, so it is the start of the new engine that
        // clears the static pools, not the end of the old one.
        using var next = new GameFixture();

        Assert.False(SimplePool.IsHasPool("Old"));
    }
}
