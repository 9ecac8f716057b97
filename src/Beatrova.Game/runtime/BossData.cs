using Beatrova.Platform.Graphics;

namespace Beatrova.Game.Runtime;

/// <summary>How one opponent is presented; every field is set in the scene.</summary>
public sealed class BossData
{
    /// <summary>Opponent name, matched against a song's boss name ignoring letter case.</summary>
    public string name = "";

    /// <summary>Name of the opponent's character template under "Characters/".</summary>
    public string bossPrefabName = "";

    /// <summary>Stage background for the opponent's songs.</summary>
    public Sprite? background;

    /// <summary>Portrait for the result and song-list screens.</summary>
    public Sprite? bossAvatar;

    /// <summary>Icon for the in-game panel.</summary>
    public Sprite? bossIcon;

    /// <summary>Skeleton of the animated portrait in free play.</summary>
    public object? skeletonData;
}
