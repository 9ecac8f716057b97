using Beatrova.Game.Screens;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>What <see cref="ResultPanels.Build"/> made and handed to the in-game panel.</summary>
public sealed record ResultPanelSet(
    Canvas Canvas,
    Button PauseButton,
    PanelPause PanelPause,
    PanelWin PanelWin,
    PanelLose PanelLose,
    PopupRate PopupRate,
    GameObject LoadingAds,
    PauseKey PauseKey);
