/*
 * Turns overlaps between registered colliders into OnTriggerEnter2D and OnTriggerExit2D calls.
 * Step tests pairs, stamps the contacts that still overlap with the current step number, ends
 * those with an older stamp and then begins the new ones. Remove ends a collider's contacts at
 * once, without waiting for Step. Callbacks may call Add or Remove, so removal leaves a null slot
 * and the list is compacted only as a step starts. Step itself must not be called from a callback,
 * because its work lists are shared fields.
 */
using System.Numerics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Physics;

/// <summary>
/// Finds overlapping trigger areas once per physics step and reports contacts that began or
/// ended. Contacts involving an area that is switched off end at that moment.
/// </summary>
public sealed class PhysicsWorld2D
{
    private readonly Engine _engine;
    /// <summary>
    /// A collider's PhysicsSlot is its index here; null marks a removed one.
    /// </summary>
    private readonly List<Collider2D?> _colliders = new(128);
    private readonly Dictionary<long, Contact> _contacts = new(128);
    private readonly List<long> _ended = new(32);
    private readonly List<Contact> _began = new(32);
    /// <summary>
    /// Pools rather than single lists, because callbacks can nest. A deeper level than the pool
    /// covers makes a new list, which then stays in the pool.
    /// </summary>
    private readonly Stack<List<Behaviour>> _callBuffers = new([new List<Behaviour>(8), new List<Behaviour>(8)]);
    private readonly Stack<List<long>> _keyBuffers = new([new List<long>(8), new List<long>(8)]);
    private long _step;
    private int _free;

    internal PhysicsWorld2D(Engine engine)
    {
        _engine = engine;

        // The first lookup sets up the key comparer; done here, the first contact of a match makes nothing.
        _contacts.TryGetValue(0, out _);
    }

    public int ColliderCount => _colliders.Count - _free;

    /// <summary>
    /// Keeps room for <paramref name="extraAreas"/> more trigger areas than there are now, and for
    /// their contacts beginning and ending in one step, so a step with that many allocates nothing.
    /// </summary>
    public void Reserve(int extraAreas)
    {
        // Count includes empty slots. With 100 slots and 20 extra areas this gives 120, so room
        // for 184 slots and 240 contacts.
        var areas = _colliders.Count + extraAreas;
        _colliders.EnsureCapacity(areas + 64);
        _contacts.EnsureCapacity(areas * 2);
        _ended.EnsureCapacity(areas * 2);
        _began.EnsureCapacity(areas * 2);
        // A buffer in use by a running callback is off the stack and is not enlarged.
        foreach (var buffer in _keyBuffers)
        {
            buffer.EnsureCapacity(areas * 2);
        }

        foreach (var buffer in _callBuffers)
        {
            buffer.EnsureCapacity(areas);
        }
    }

    public int ContactCount => _contacts.Count;

    internal void Add(Collider2D c)
    {
        if (c.PhysicsSlot >= 0)
        {
            return;
        }

        // Added from a callback, the area is first tested in the next step, as this step's pair
        // loop is over by then.
        c.PhysicsSlot = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(Collider2D c)
    {
        if (c.PhysicsSlot < 0)
        {
            return;
        }

        // Taking the entry out would shift later colliders and make their PhysicsSlot wrong.
        _colliders[c.PhysicsSlot] = null;
        _free++;
        // Cleared before any callback, so a nested Remove returns at once and Step skips new
        // contacts with this area.
        c.PhysicsSlot = -1;

        // Notifications may switch off further areas, so this walk has its own buffer.
        var ended = _keyBuffers.Count > 0 ? _keyBuffers.Pop() : new List<long>(8);
        foreach (var (key, contact) in _contacts)
        {
            if (contact.A == c || contact.B == c)
            {
                ended.Add(key);
            }
        }

        foreach (var key in ended)
        {
            // False when a nested Remove has already ended this contact, so its exit is not
            // reported twice.
            if (_contacts.Remove(key, out var contact))
            {
                var other = contact.A == c ? contact.B : contact.A;
                // Only the other side is told, unlike in Step, where both are.
                Notify(other, c, enter: false);
            }
        }

        ended.Clear();
        _keyBuffers.Push(ended);
    }

    /// <summary>One physics step: contacts that ended are reported first, then new ones.</summary>
    internal void Step()
    {
        _step++;
        CompactIfNeeded();
        _began.Clear();
        var n = _colliders.Count;
        for (var i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (a is null)
            {
                continue;
            }

            var (aMin, aMax) = a.Bounds;
            // Starting after i meets each pair once and never pairs a collider with itself.
            for (var j = i + 1; j < n; j++)
            {
                var b = _colliders[j];
                if (b is null || (!a.IsTrigger && !b.IsTrigger) || a.GameObject == b.GameObject)
                {
                    continue;
                }

                var (bMin, bMax) = b.Bounds;
                if (!Overlaps(a, aMin, aMax, b, bMin, bMax))
                {
                    continue;
                }

                var key = Key(a, b);
                if (_contacts.TryGetValue(key, out var existing))
                {
                    // Contact is a struct, so this changes a copy that must be written back.
                    existing.Step = _step;
                    _contacts[key] = existing;
                }
                else
                {
                    _began.Add(new Contact(a, b, _step));
                }
            }
        }

        _ended.Clear();
        foreach (var (key, contact) in _contacts)
        {
            if (contact.Step != _step)
            {
                _ended.Add(key);
            }
        }

        foreach (var key in _ended)
        {
            // The contact leaves the table before the callbacks, so AreTouching already answers
            // false inside them.
            if (_contacts.Remove(key, out var contact))
            {
                Notify(contact.A, contact.B, enter: false);
                Notify(contact.B, contact.A, enter: false);
            }
        }

        foreach (var contact in _began)
        {
            // An earlier notification may have switched one of them off.
            if (contact.A.PhysicsSlot < 0 || contact.B.PhysicsSlot < 0)
            {
                continue;
            }

            // Stored before the callbacks, so AreTouching answers true in them and a Remove made
            // there finds the contact and ends it.
            _contacts[Key(contact.A, contact.B)] = contact;
            Notify(contact.A, contact.B, enter: true);
            Notify(contact.B, contact.A, enter: true);
        }

        _began.Clear();
        _ended.Clear();
    }

    /// <summary>Whether the two areas touch now.</summary>
    public bool AreTouching(Collider2D a, Collider2D b) => _contacts.ContainsKey(Key(a, b));

    private static bool Overlaps(Collider2D a, Vector2 aMin, Vector2 aMax, Collider2D b, Vector2 bMin, Vector2 bMax)
    {
        // Strict comparisons let areas that share only an edge count as overlapping.
        if (aMax.X < bMin.X || bMax.X < aMin.X || aMax.Y < bMin.Y || bMax.Y < aMin.Y)
        {
            return false;
        }

        if (a is CircleCollider2D ca && b is CircleCollider2D cb)
        {
            var r = ca.WorldRadius + cb.WorldRadius;
            return Vector2.DistanceSquared(ca.WorldCenterPoint, cb.WorldCenterPoint) <= r * r;
        }

        if (a is CircleCollider2D c1)
        {
            // The other shape is judged by its axis-aligned bounds, whatever its own outline.
            return CircleBox(c1, bMin, bMax);
        }

        if (b is CircleCollider2D c2)
        {
            return CircleBox(c2, aMin, aMax);
        }

        return true;
    }

    private static bool CircleBox(CircleCollider2D c, Vector2 min, Vector2 max)
    {
        var center = c.WorldCenterPoint;
        // A centre inside the box is its own closest point, giving distance 0. For centre (5, 0)
        // and a box from (-1, -1) to (1, 1) it is (1, 0), so a radius of 4 just touches.
        var closest = Vector2.Clamp(center, min, max);
        var r = c.WorldRadius;
        return Vector2.DistanceSquared(center, closest) <= r * r;
    }

    private void Notify(Collider2D self, Collider2D other, bool enter)
    {
        if (self.IsDestroyed || !self.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var behaviours = _callBuffers.Count > 0 ? _callBuffers.Pop() : new List<Behaviour>(8);
        self.GameObject.GetComponents(behaviours);
        foreach (var b in behaviours)
        {
            // Checked right before each call, since an earlier callback may have disabled this
            // behaviour.
            if (!b.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    b.OnTriggerEnter2D(other);
                }
                else
                {
                    b.OnTriggerExit2D(other);
                }
            }
            catch (Exception ex)
            {
                // Catching per behaviour lets the remaining behaviours and contacts still be
                // notified.
                _engine.ReportException(b, ex);
            }
        }

        behaviours.Clear();
        _callBuffers.Push(behaviours);
    }

    private void CompactIfNeeded()
    {
        if (_free < 64)
        {
            return;
        }

        // w never passes r, so no unread entry is overwritten: [A, null, B] becomes [A, B], and
        // B's slot goes from 2 to 1.
        var w = 0;
        for (var r = 0; r < _colliders.Count; r++)
        {
            var c = _colliders[r];
            if (c is null)
            {
                continue;
            }

            c.PhysicsSlot = w;
            _colliders[w++] = c;
        }

        _colliders.RemoveRange(w, _colliders.Count - w);
        _free = 0;
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        // Ordering the ids gives both argument orders one key: 3 and 7 make 3 * 2^32 + 7 either
        // way.
        var x = Math.Min(a.InstanceId, b.InstanceId);
        var y = Math.Max(a.InstanceId, b.InstanceId);
        // Without the uint cast a negative y would sign-extend over the upper half that holds x.
        return ((long)x << 32) | (uint)y;
    }

    private struct Contact(Collider2D a, Collider2D b, long step)
    {
        public Collider2D A = a;
        public Collider2D B = b;
        public long Step = step;
    }
}
