/*
 * Checks the helpers that keep one instance of a behaviour in a static field, made on first use or
 * claimed by the first one to wake. The two private behaviours each own such a field and note in
 * Awake what they found there. The fields are static and outlive a test, so each test sets its own
 * to null before it creates anything.
 */
using Beatrova.Game.Core;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.Game.Core;

public sealed class ProcessInstanceTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private sealed class OnDemand : Behaviour
    {
        public static OnDemand? m_Instance;

        public bool SawItselfAsInstance { get; private set; }

        public static OnDemand Instance => ProcessInstance.GetOrCreate(ref m_Instance, "OnDemand");

        /// <summary>
        /// Awake runs while the object is being made, so this is true only when the field is filled
        /// before Awake, not after GetOrCreate returns.
        /// </summary>
        protected internal override void Awake() => SawItselfAsInstance = ReferenceEquals(m_Instance, this);
    }

    private sealed class First : Behaviour
    {
        public static First? m_Instance;

        public bool Claimed { get; private set; }

        protected internal override void Awake() => Claimed = ProcessInstance.ClaimFirst(ref m_Instance, this);
    }

    [Fact]
    public void An_instance_made_on_first_use_lives_on_a_named_object_that_survives_scene_loads()
    {
        OnDemand.m_Instance = null;

        var made = OnDemand.Instance;

        Assert.True(made.SawItselfAsInstance);
        Assert.Equal("OnDemand", made.GameObject.Name);
        Assert.Same(_game.Host.Engine.Scenes.PersistentScene, made.GameObject.Scene);
        Assert.Same(made, OnDemand.Instance);

        // Nothing here clears the static field, so the next read must notice that its holder is
        // destroyed.
        EngineObject.DestroyImmediate(made.GameObject);
        var remade = OnDemand.Instance;
        Assert.NotSame(made, remade);
        Assert.False(remade.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_first_instance_no_longer_holds_the_place()
    {
        First.m_Instance = null;
        var first = GameFixture.Create<First>("First");
        var duplicate = GameFixture.Create<First>("First");
        // A failed claim destroys the newcomer's whole object, while the first keeps the place.
        Assert.True(duplicate.GameObject.IsDestroyed);
        Assert.False(duplicate.Claimed);

        EngineObject.DestroyImmediate(first.GameObject);
        var next = GameFixture.Create<First>("First");

        Assert.True(next.Claimed);
        Assert.Same(next, ProcessInstance.Live(First.m_Instance));
    }
}
