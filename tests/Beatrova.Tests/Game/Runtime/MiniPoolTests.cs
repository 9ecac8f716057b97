/*
 * Checks that MiniPool, a growing list of components copied from a template, tops itself up to a
 * requested size, places its copies under the given parent and rejects a template without the
 * wanted component.
 */
using System.Numerics;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.Game.Runtime;

public sealed class MiniPoolTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Init_tops_the_list_up_under_the_parent_at_unit_scale_and_it_only_grows()
    {
        var template = new Template("Card", () =>
        {
            var go = new GameObject("Card", active: false);
            // Differs from one on purpose, so the unit scale asserted below must come from the
            // pool.
            go.Transform.LocalScale = new Vector3(3, 3, 3);
            go.AddComponent<PoolTests.EnableCounter>();
            return go;
        });
        var parent = new GameObject("List").Transform;
        var pool = new MiniPool<PoolTests.EnableCounter>();

        pool.Init(3, template, parent);
        // Already satisfied by the three copies present, so nothing is added or removed;
        // AddNewItem then makes the fourth, at index 3.
        pool.Init(2);
        var extra = pool.AddNewItem();

        Assert.Equal(4, pool.Count);
        Assert.Same(extra, pool[3]);
        Assert.All(pool, c => Assert.Same(parent, c.Transform.Parent));
        Assert.All(pool, c => Assert.Equal(Vector3.One, c.Transform.LocalScale));
    }

    [Fact]
    public void Copies_without_the_component_are_refused()
    {
        var pool = new MiniPool<PoolTests.EnableCounter>();
        // A size of zero makes no copy, so the missing component is first noticed by AddNewItem.
        pool.Init(0, new Template("Plain", () => new GameObject("Plain", active: false)), null);

        Assert.Throws<InvalidOperationException>(() => pool.AddNewItem());
    }
}
