using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.TestSupport;

/// <summary>A headless engine with in-memory resources and preferences, and builders for the managers as a scene would set them up.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(MemoryPreferenceStore? preferences = null, Func<EngineOptions, EngineOptions>? configure = null)
    {
        Host = new TestHost(configure: configure);
        Resources = new MemoryResourceStore();
        Preferences = preferences ?? new MemoryPreferenceStore();
        Host.Engine.Resources = Resources;
        Host.Engine.Preferences = Preferences;
    }

    public TestHost Host { get; }

    public MemoryResourceStore Resources { get; }

    public MemoryPreferenceStore Preferences { get; }

    public IReadOnlyList<string> Lines => Host.Log.Lines;

    public IReadOnlyList<string> Errors => Host.Log.Errors;

    /// <summary>One configuration text per song of the week table, named after the song.</summary>
    public static List<TextAsset> TableConfigTexts() =>
        [.. WeekTable.SongNames.Select(name => new TextAsset(name, new SongConfig { songName = name }.ToJsonString()))];

    /// <summary>Creates a scene object the way the scene builders do: inactive, set up, then activated.</summary>
    public static T Create<T>(string name, Action<T>? setup = null)
        where T : Behaviour, new()
    {
        var go = new GameObject(name, active: false);
        var component = go.AddComponent<T>();
        setup?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    public ReadData CreateReadData(List<TextAsset>? configs = null) =>
        Create<ReadData>("ReadData", r =>
        {
            r.m_TextDataSongConfigs = configs ?? TableConfigTexts();
            r.m_WeekColors = [.. WeekTable.WeekColors.Select(Color.FromRgba)];
        });

    public EventManager CreateEventManager() => Create<EventManager>("EventManager");

    public PlayerData CreatePlayerData() => Create<PlayerData>("PlayerData");

    public void Dispose() => Host.Dispose();
}
