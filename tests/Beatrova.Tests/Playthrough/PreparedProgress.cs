using Beatrova.Game.Progress;
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.Playthrough;

/// <summary>
/// A data folder holding a player's progress as the game itself stores it: the game's player
/// data store, on a headless engine over the folder's prefs.db, makes the changes.
/// </summary>
public static class PreparedProgress
{
    /// <summary>The first song won at EASY: the tutorial is behind the player.</summary>
    public static void TutorialWon(PlayerData player)
    {
        player.SetFirstMatchPass();
        player.SetLevelStar(0, 1, Beatrova.Game.Core.SongMode.NORMAL);
    }

    public static void Write(string dataDirectory, Action<PlayerData> progress)
    {
        using var store = SqlitePreferenceStore.Open(Path.Combine(dataDirectory, SavedProgress.FileName));
        using var game = new GameFixture();
        game.Host.Engine.Preferences = store;
        game.CreateReadData();
        progress(game.CreatePlayerData());
        Assert.Empty(game.Errors);
    }
}
