namespace Beatrova.Platform.Ui;

/// <summary>
/// Where a fill starts. Horizontal fills use Left or Right (anything else counts as Left),
/// vertical fills Bottom or Top (anything else counts as Bottom), radial fills start from the
/// edge in that direction.
/// </summary>
public enum FillOrigin
{
    Bottom,
    Left,
    Top,
    Right,
}
