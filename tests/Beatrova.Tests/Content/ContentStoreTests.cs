/*
 * Composes the game's content store and checks that characters, art, portraits, songs and voices
 * can be loaded from it by path. Compose supplies the options the tests share: the repository's
 * content folder unless another is given, one common art library and silent songs. A test host and
 * a temporary folder live as long as one test and go in Dispose.
 */
using Beatrova.Content;
using Beatrova.Content.Art;
using Beatrova.Content.Music;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.Content;

public sealed class ContentStoreTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so the library is
    /// static and lazy: it is built at first use and then shared.
    /// </summary>
    private static readonly Lazy<ArtLibrary> s_art = new(() => new ArtLibrary());

    private readonly TestHost _host = new();
    private readonly TempFolder _temp = new();

    public void Dispose()
    {
        _host.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Silent songs keep their length but skip the music. A test passes a log when it wants to read
    /// what composing reported.
    /// </summary>
    private static ContentStore Compose(DebugLog? log = null, string? contentRoot = null) => ContentStore.Compose(new ContentStoreOptions
    {
        ContentRoot = contentRoot ?? RepoContent.Folder,
        Art = s_art.Value,
        Log = log,
        SilentSongs = true,
    });

    [Fact]
    public void Every_singer_on_stage_is_the_rigged_character_not_a_plain_figure()
    {
        var store = Compose().Resources;
        foreach (var key in WeekTable.AllOpponentKeys.Append(WeekTable.PlayerKey).Append(WeekTable.CompanionKey))
        {
            var go = store.Load<Template>("Characters/" + key)!.Instantiate(default, System.Numerics.Quaternion.Identity);
            Assert.NotNull(go.GetComponent<Character>()!.m_Animator);
            // The rig child must be there and the plain "Figure" child must not, so a fallback to
            // the simple figure cannot pass unnoticed.
            Assert.NotNull(go.Transform.Find(CharacterTemplates.RigChild));
            Assert.Null(go.Transform.Find("Figure"));
        }
    }

    [Fact]
    public void Art_portraits_songs_and_voices_come_from_the_one_store()
    {
        var content = Compose();
        var store = content.Resources;
        Assert.NotNull(store.Load<Sprite>(MenuStyle.SpriteFolder + ArtNames.Logo));
        Assert.NotNull(store.Load<CharacterRig>(ArtResources.RigFolder + WeekTable.PlayerKey));
        Assert.NotNull(store.Load<SkeletonData>(RigPortraits.Folder + WeekTable.OpponentKeys[0]));
        foreach (var path in MainSceneContent.VoicePaths)
        {
            Assert.NotNull(store.Load<AudioClip>(path));
        }

        // Silent songs last as long as the song's own music.
        var song = WeekTable.SongNames[0];
        var inst = store.Load<AudioClip>($"Sounds/{song}/Inst")!;
        Assert.Equal(content.Songs!.Score(song).LengthSeconds, inst.LengthAsDouble, 2);
        Assert.NotNull(store.Load<AudioClip>($"Sounds/{song}/Voices"));
        // A song that is not in the catalogue gives null and does not throw.
        Assert.Null(store.Load<AudioClip>("Sounds/NoSuchSong/Inst"));
    }

    [Fact]
    public void A_content_folder_without_songs_is_reported_and_still_has_the_art_and_singers()
    {
        var log = new DebugLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        // The temporary folder has no songs in it, which must cost the store its songs and nothing
        // else checked here.
        var content = Compose(log, _temp.Path);

        Assert.Null(content.Songs);
        Assert.Contains(lines.Errors, l => l.Contains("no songs folder", StringComparison.Ordinal));
        Assert.Null(content.Resources.Load<AudioClip>($"Sounds/{WeekTable.SongNames[0]}/Inst"));
        Assert.NotNull(content.Resources.Load<Template>("Characters/" + WeekTable.PlayerKey));
    }
}
