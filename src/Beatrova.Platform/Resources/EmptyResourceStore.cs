namespace Beatrova.Platform.Resources;

/// <summary>A store that holds nothing.</summary>
public sealed class EmptyResourceStore : IResourceStore
{
    public T? Load<T>(string path)
        where T : class => null;
}
