namespace Beatrova.Platform.Resources;

/// <summary>
/// A source of resources made in code (synthesised clips, drawn sprites, templates). The store
/// asks providers, in the order they were added, for what its content folder does not hold.
/// </summary>
public interface IResourceProvider
{
    /// <summary>
    /// The object of type <typeparamref name="T"/> at <paramref name="path"/> (already checked,
    /// forward slashes, any letter case), or null.
    /// </summary>
    T? Load<T>(string path)
        where T : class;
}
