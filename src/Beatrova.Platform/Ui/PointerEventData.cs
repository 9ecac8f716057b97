using System.Numerics;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>The state of the pointer as the event system sees it; positions are in canvas space (1280×720, y up).</summary>
public sealed class PointerEventData : BaseEventData
{
    internal PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    public Vector2 Position { get; internal set; }

    /// <summary>When the press or release happened, in seconds on the engine's real-time clock.</summary>
    public double Time { get; internal set; }

    /// <summary>Movement since the previous pointer position.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object the raycast found under the pointer (the topmost raycast target).</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The innermost object the pointer is over, for enter and exit.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the current press; null when none did or a drag took over.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer when it went down.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that would be (or is being) dragged by the current press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool IsPointerDown { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether releasing on the pressed object still counts as a click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Whether a drag waits for the pointer to move past the threshold; sliders switch it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Wheel movement of a scroll event (positive: away from the user).</summary>
    public float ScrollDelta { get; internal set; }
}
