using Beatrova.Game.Scenes;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Storage;

namespace Beatrova;

/// <summary>
/// The code-made content behind the resource store: what the content folder does not hold is
/// asked of these providers, in this order.
/// </summary>
public static class ContentProviders
{
    public static void AddTo(ResourceStore resources, DataFolders folders, DebugLog log)
    {
        _ = folders;
        _ = log;
        resources.AddProvider(GameContent.CharacterTemplates(name => GameStartup.ArtSprite(resources, name)));
    }
}
