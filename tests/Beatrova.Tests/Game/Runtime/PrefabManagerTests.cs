/*
 * Checks PrefabManager, the registry that finds templates and opponent records by name and fills
 * the standard pools as it starts. CreateRegistry hands it templates and opponents; what it spawns
 * and despawns then goes through SimplePool, whose counts the tests read directly. One registry
 * holds the Instance at a time, and a second one removes itself.
 */
using System.Numerics;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.Game.Runtime;

public sealed class PrefabManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// One counting template for each standard pool, without the names in leaveOut.
    /// </summary>
    private static Template?[] StandardTemplates(params string[] leaveOut) =>
        [.. PrefabManager.StandardPools.Select(p => p.Name).Where(n => !leaveOut.Contains(n)).Select(PoolTests.CountingTemplate)];

    /// <summary>
    /// The callback sets the fields before the registry starts up, which it must, because start-up
    /// reads them to register templates and fill pools.
    /// </summary>
    private PrefabManager CreateRegistry(Template?[] templates, List<BossData>? bosses = null) =>
        GameFixture.Create<PrefabManager>("PrefabManager", p =>
        {
            p.m_IngameObjectPrefabs = templates;
            p.m_BossDatas = bosses ?? [];
        });

    [Fact]
    public void Start_up_fills_the_standard_pools_and_skips_a_missing_template()
    {
        // Two gaps at once: a null entry at the front, which must not stop the entries after it,
        // and a standard name without a template, which gets no pool at all.
        CreateRegistry([null, .. StandardTemplates("EffectMusicNote_Up")]);

        foreach (var (name, amount) in PrefabManager.StandardPools)
        {
            Assert.Equal(name == "EffectMusicNote_Up" ? 0 : amount, SimplePool.GetPoolingObjectCount(name));
        }

        Assert.False(SimplePool.IsHasPool("EffectMusicNote_Up"));
        // The loop compares the pools with the table they were filled from, so it would accept any
        // amounts; these two fixed numbers pin the table itself.
        Assert.Equal(12, SimplePool.GetPoolingObjectCount("EnemyBeat"));
        Assert.Equal(10, SimplePool.GetPoolingObjectCount("EffectArrow_Left"));
    }

    [Fact]
    public void The_first_template_of_a_name_is_registered()
    {
        var first = PoolTests.CountingTemplate("Hit");
        var registry = CreateRegistry([first, PoolTests.CountingTemplate("Hit")]);

        Assert.Same(first, registry.GetPrefabByName("Hit"));
        // Template names are matched by exact case, unlike the names of opponents.
        Assert.Null(registry.GetPrefabByName("hit"));
    }

    [Fact]
    public void Spawning_a_registered_name_without_a_pool_makes_the_pool_with_one_copy()
    {
        var hit = PoolTests.CountingTemplate("Hit");
        var registry = CreateRegistry([hit]);
        // Being registered is not enough for a pool: start-up fills only the names in
        // StandardPools, and the first SpawnPool makes the others.
        Assert.False(registry.HasPool("Hit"));

        var copy = registry.SpawnPool("Hit", new Vector3(0, 3, 0))!;

        Assert.Equal("Hit (1)", copy.Name);
        Assert.Equal(new Vector3(0, 3, 0), copy.Transform.Position);
        Assert.True(registry.HasPool("Hit"));
        Assert.Equal(1, hit.CopiesMade);
        Assert.Equal(0, SimplePool.GetPoolingObjectCount("Hit"));
        Assert.Null(registry.SpawnPool("Unregistered"));
    }

    [Fact]
    public void Despawning_with_a_delay_waits_game_time()
    {
        var registry = CreateRegistry(StandardTemplates());
        var note = registry.SpawnPool("BeatLeft")!;

        registry.DespawnPool(note, 0.5f);
        // The delay is 0.5 s: after 0.4 s the note is still out, after 0.6 s it is parked and the
        // pool is back from 11 to its 12 copies.
        _game.Host.StepSeconds(0.4);
        Assert.True(note.ActiveSelf);
        _game.Host.StepSeconds(0.2);
        Assert.False(note.ActiveSelf);
        Assert.Equal(12, SimplePool.GetPoolingObjectCount("BeatLeft"));
    }

    [Fact]
    public void Opponent_records_are_found_ignoring_letter_case_first_match_first()
    {
        var texture = Texture2D.CreateWhite();
        var avatar = new Sprite("vela", texture);
        var skeleton = new object();
        var vela = new BossData { name = "Vela", bossPrefabName = "VelaStage", bossAvatar = avatar, skeletonData = skeleton };
        // The two names differ only in case, so both match each lookup and the order of the list
        // decides.
        var registry = CreateRegistry([], [vela, new BossData { name = "VELA" }]);

        Assert.Same(vela, registry.GetBossData("vELA"));
        Assert.Same(avatar, registry.GetBossAvatar("vela"));
        Assert.Same(skeleton, registry.GetBossSkeletonData("VELA"));
        Assert.Null(registry.GetBossData("Ohm"));
        Assert.Null(registry.GetBossAvatar("Ohm"));
        Assert.Null(registry.GetBossSkeletonData(null));
    }

    [Fact]
    public void Character_templates_load_from_the_characters_folder()
    {
        var stage = new Template("VelaStage", () => new GameObject("VelaStage", active: false));
        _game.Resources.Add("Characters/VelaStage", stage);
        var registry = CreateRegistry([]);

        Assert.Same(stage, registry.GetBossPrefab("VelaStage"));
        Assert.Null(registry.GetBossPrefab("Nobody"));
        // The path is the folder plus the name as given, and a name that is not found is asked for
        // just once.
        Assert.Equal(["Characters/VelaStage", "Characters/Nobody"], _game.Resources.Requests);
    }

    [Fact]
    public void A_second_registry_destroys_itself_at_creation()
    {
        var first = CreateRegistry(StandardTemplates());

        var second = CreateRegistry([PoolTests.CountingTemplate("Extra")]);

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, PrefabManager.Instance);
        // The second registry's templates are not merged into the first.
        Assert.Null(first.GetPrefabByName("Extra"));
        Assert.Equal(12, SimplePool.GetPoolingObjectCount("EnemyBeat"));
    }
}
