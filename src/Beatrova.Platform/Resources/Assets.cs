using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Resources;

/// <summary>Game code's entry to the current engine's resource store.</summary>
public static class Assets
{
    /// <summary>The resource of that type at that path ("Sounds/Tutorial/Inst"), or null.</summary>
    public static T? Load<T>(string path)
        where T : class => Engine.Current.Resources.Load<T>(path);
}
