using System.Numerics;

namespace Beatrova.Platform.Ui;

/// <summary>An arrow-key move of the keyboard selection.</summary>
public sealed class AxisEventData : BaseEventData
{
    internal AxisEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    public MoveDirection MoveDirection { get; internal set; }

    /// <summary>Unit vector of the move in canvas space (y up).</summary>
    public Vector2 MoveVector => MoveDirection switch
    {
        MoveDirection.Left => new Vector2(-1, 0),
        MoveDirection.Right => new Vector2(1, 0),
        MoveDirection.Up => new Vector2(0, 1),
        MoveDirection.Down => new Vector2(0, -1),
        _ => Vector2.Zero,
    };
}
