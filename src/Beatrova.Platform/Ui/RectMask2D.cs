using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>Clips drawing and pointer hits of everything below it to its own rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
}
