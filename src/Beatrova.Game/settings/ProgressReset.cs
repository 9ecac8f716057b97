using Beatrova.Game.Progress;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Settings;

/// <summary>
/// Resets the player's progress: the preference store is emptied, and the player data store is
/// made again from it, so unlocked songs and stars held in memory go too. Settings stay.
/// </summary>
public static class ProgressReset
{
    public static void ResetAll()
    {
        if (PlayerData.HasInstance)
        {
            PlayerData.Instance.m_Scores.Clear();
            PlayerData.Instance.m_Replays.Clear();
        }

        Engine.Current.Preferences.DeleteAll();
        Debug.Log("Progress reset: the preference store is empty");
        if (!PlayerData.HasInstance)
        {
            return;
        }

        // A new store reads the empty preferences as a first start would.
        var old = PlayerData.Instance.GameObject;
        var name = old.Name;
        EngineObject.DestroyImmediate(old);
        var go = new GameObject(name, active: false);
        go.AddComponent<PlayerData>();
        go.SetActive(true);
    }
}
