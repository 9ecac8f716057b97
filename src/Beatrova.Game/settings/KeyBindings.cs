using Beatrova.Platform.Input;

namespace Beatrova.Game.Settings;

/// <summary>
/// Two keys per lane and the pause key. No key serves two purposes: a binding that would take a
/// key already held elsewhere is refused with a message naming the holder. A lane always keeps
/// its first key; the second may be empty.
/// </summary>
public sealed class KeyBindings
{
    public const int LaneCount = 4;
    public const int KeysPerLane = 2;

    private static readonly string[] s_laneNames = ["Left", "Down", "Up", "Right"];

    private readonly Key[] _keys = new Key[LaneCount * KeysPerLane];

    /// <summary>The arrow keys first, then D, F, J and K; Escape pauses.</summary>
    public static KeyBindings Defaults()
    {
        var b = new KeyBindings();
        b._keys[0] = Key.Left;
        b._keys[1] = Key.D;
        b._keys[2] = Key.Down;
        b._keys[3] = Key.F;
        b._keys[4] = Key.Up;
        b._keys[5] = Key.J;
        b._keys[6] = Key.Right;
        b._keys[7] = Key.K;
        b.Pause = Key.Escape;
        return b;
    }

    /// <summary>Keys the window itself answers (fullscreen, screenshot); nothing else may take them.</summary>
    public static string? ReservedUse(Key key) => key switch
    {
        Key.F11 => "fullscreen",
        Key.F12 => "screenshots",
        _ => null,
    };

    public static string LaneName(int lane) => lane >= 0 && lane < LaneCount ? s_laneNames[lane] : "?";

    public Key Pause { get; private set; }

    public Key Get(int lane, int index) => _keys[(lane * KeysPerLane) + index];

    public Key Get(BindingSlot slot) => slot.IsPause ? Pause : Get(slot.Lane, slot.Index);

    /// <summary>The slot that holds <paramref name="key"/>, or null.</summary>
    public BindingSlot? FindHolder(Key key)
    {
        if (key == Key.None)
        {
            return null;
        }

        if (Pause == key)
        {
            return BindingSlot.Pause;
        }

        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] == key)
            {
                return new BindingSlot(i / KeysPerLane, i % KeysPerLane);
            }
        }

        return null;
    }

    /// <summary>Why <paramref name="key"/> cannot go to <paramref name="slot"/>, or null when it can.</summary>
    public string? Refusal(BindingSlot slot, Key key)
    {
        if (!slot.IsValid)
        {
            return "There is no such key binding.";
        }

        if (key == Key.None)
        {
            return slot.Index == 0 ? $"{slot.Name} needs a key." : null;
        }

        if (ReservedUse(key) is { } use)
        {
            return $"{KeyNames.ToDisplay(key)} is kept for {use}.";
        }

        if (FindHolder(key) is { } holder && holder != slot)
        {
            return holder.IsPause
                ? $"{KeyNames.ToDisplay(key)} is the pause key."
                : $"{KeyNames.ToDisplay(key)} already plays {holder.Name}.";
        }

        return null;
    }

    /// <summary>Binds the key unless it is refused; the refusal (null on success) says which lane holds it.</summary>
    public string? TryBind(BindingSlot slot, Key key)
    {
        var refusal = Refusal(slot, key);
        if (refusal is null)
        {
            Set(slot, key);
        }

        return refusal;
    }

    /// <summary>Every problem of this set, for bindings read from a file; empty when it is usable.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        var seen = new Dictionary<Key, BindingSlot>();
        foreach (var slot in AllSlots())
        {
            var key = Get(slot);
            if (key == Key.None)
            {
                if (slot.Index == 0)
                {
                    problems.Add($"{slot.Name} has no key");
                }

                continue;
            }

            if (ReservedUse(key) is { } use)
            {
                problems.Add($"{key} is kept for {use}");
            }

            if (seen.TryGetValue(key, out var first))
            {
                problems.Add($"{key} is bound to both {first.Name} and {slot.Name}");
            }
            else
            {
                seen[key] = slot;
            }
        }

        return problems;
    }

    /// <summary>The lanes' slots in lane order, first key before second, then the pause key.</summary>
    public static IEnumerable<BindingSlot> AllSlots()
    {
        for (var lane = 0; lane < LaneCount; lane++)
        {
            for (var index = 0; index < KeysPerLane; index++)
            {
                yield return new BindingSlot(lane, index);
            }
        }

        yield return BindingSlot.Pause;
    }

    public KeyBindings Clone()
    {
        var copy = new KeyBindings { Pause = Pause };
        Array.Copy(_keys, copy._keys, _keys.Length);
        return copy;
    }

    public void CopyFrom(KeyBindings other)
    {
        Pause = other.Pause;
        Array.Copy(other._keys, _keys, _keys.Length);
    }

    public bool SameAs(KeyBindings other) => Pause == other.Pause && _keys.AsSpan().SequenceEqual(other._keys);

    /// <summary>Sets a slot without checks: for the file reader, which checks the whole set afterwards.</summary>
    internal void Set(BindingSlot slot, Key key)
    {
        if (slot.IsPause)
        {
            Pause = key;
        }
        else
        {
            _keys[(slot.Lane * KeysPerLane) + slot.Index] = key;
        }
    }
}
