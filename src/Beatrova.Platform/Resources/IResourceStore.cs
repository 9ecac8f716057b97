namespace Beatrova.Platform.Resources;

/// <summary>
/// Loads content by path without extension ("Data/Tutorial/Tutorial-easy", "Sounds/Tutorial/Inst",
/// "Characters/Vela"), ignoring letter case. A path that would leave the content root is refused.
/// </summary>
public interface IResourceStore
{
    /// <summary>The resource of that type at that path, or null when there is none.</summary>
    T? Load<T>(string path)
        where T : class;
}
