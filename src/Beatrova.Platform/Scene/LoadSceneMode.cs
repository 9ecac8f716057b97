namespace Beatrova.Platform.Scene;

public enum LoadSceneMode
{
    /// <summary>Unloads every scene but the kept objects, then loads.</summary>
    Replace = 0,

    /// <summary>Loads beside the scenes already loaded.</summary>
    Additive = 1,
}
