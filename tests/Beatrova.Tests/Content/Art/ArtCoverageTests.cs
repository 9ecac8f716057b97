/*
 * Checks that the art library can supply what the game asks for by name: sprites, character rigs,
 * opponent records and letters. The names come from ArtNames and WeekTable, so a new week, singer
 * or song title is covered without editing most tests. A few expected strings and counts are
 * written out on purpose, so that a change in the tables shows up here. The rendered library is
 * shared through the collection's fixture and is only read.
 */
using Beatrova.Content.Art;
using Beatrova.Game.SongData;

namespace Beatrova.Tests.Content.Art;

[Collection(ArtCollection.Name)]
public sealed class ArtCoverageTests(ArtFixture fixture)
{
    private readonly ArtLibrary _art = fixture.Library;

    /// <summary>
    /// Turns the name lists into one theory case per name, so a missing sprite is reported by its
    /// own name. Buttons are the product of colours and states: every colour needs a sprite in each
    /// state.
    /// </summary>
    public static TheoryData<string> PoolAndSceneNames()
    {
        var names = new TheoryData<string>();
        foreach (var n in ArtNames.PlayerNotes.Append(ArtNames.EnemyNote).Concat(ArtNames.ArrowEffects).Concat(ArtNames.MusicNoteEffects).Append(ArtNames.HitEffect)
            .Concat(ArtNames.Judgements).Concat(ArtNames.CountIn).Concat(ArtNames.Goals).Concat(ArtNames.GoalFlashes).Concat(ArtNames.LaneButtons)
            .Concat(ArtNames.LaneButtonsPressed).Concat(ArtNames.HoldLines).Append(ArtNames.HoldLine).Concat(ArtNames.EnemyLaneNotes)
            .Concat(ArtNames.WeekPictures).Concat(ArtNames.HouseAds).Concat(ArtNames.HouseBanners).Concat(ArtNames.Panels)
            .Concat(ArtNames.Symbols.Select(ArtNames.Symbol))
            .Concat(ArtNames.ButtonColors.SelectMany(c => ArtNames.ButtonStates.Select(s => ArtNames.Button(c, s))))
            .Concat([ArtNames.StarEmpty, ArtNames.StarFull, ArtNames.Lock, ArtNames.Coin, ArtNames.Logo, ArtNames.MenuBackground, ArtNames.LoadingBackground,
                ArtNames.IconSmall, ArtNames.IconLarge, ArtNames.ScoreBarFrame, ArtNames.ScoreBarPlayer, ArtNames.ScoreBarOpponent]))
        {
            names.Add(n);
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(PoolAndSceneNames))]
    public void Every_name_the_game_asks_for_has_a_sprite(string name) => Assert.NotNull(_art.FindSprite(name));

    [Fact]
    public void The_pool_template_names_are_the_ones_the_game_spawns()
    {
        // The literals pin both spelling and lane order: left, down, up, right. Comparing the
        // lists with each other would not notice a rename.
        Assert.Equal(["BeatLeft", "BeatDown", "BeatUp", "BeatRight"], ArtNames.PlayerNotes.ToArray());
        Assert.Equal(["EffectArrow_Left", "EffectArrow_Down", "EffectArrow_Up", "EffectArrow_Right"], ArtNames.ArrowEffects.ToArray());
        Assert.Equal(["EffectMusicNote_Left", "EffectMusicNote_Down", "EffectMusicNote_Up", "EffectMusicNote_Right"], ArtNames.MusicNoteEffects.ToArray());
        Assert.Equal("EnemyBeat", ArtNames.EnemyNote);
        Assert.Equal("Hit", ArtNames.HitEffect);
        Assert.Equal(("icon_0", "icon_1"), (ArtNames.IconSmall, ArtNames.IconLarge));
        // There must be one picture per week, so adding a week to the table also requires a new
        // picture.
        Assert.Equal(WeekTable.Weeks.Length, ArtNames.WeekPictures.Length);
        Assert.Equal(5, ArtNames.Judgements.Length);
        Assert.Equal(4, ArtNames.CountIn.Length);
    }

    [Fact]
    public void Every_singer_the_week_table_names_has_a_rig_and_portrait_art()
    {
        // Singers can appear in more than one week, so repeats are removed before counting. The
        // player and companion are added by hand because they have their own keys.
        var keys = WeekTable.Weeks.SelectMany(w => w.Characters).Append(WeekTable.PlayerKey).Append(WeekTable.CompanionKey).Distinct().ToList();
        Assert.Equal(13, keys.Count);
        foreach (var key in keys)
        {
            var rig = _art.Cast.Find(key);
            Assert.True(rig is not null, $"no rig for {key}");
            Assert.Equal(key, rig!.Key);
            Assert.NotNull(_art.FindSprite(ArtNames.Avatar(key)));
            Assert.NotNull(_art.FindSprite(ArtNames.Icon(key)));
        }

        // Sorting both lists makes order irrelevant but still catches a missing, extra or repeated
        // character on either side.
        Assert.Equal(ArtNames.Characters.Order(), keys.Order());
    }

    [Theory]
    [MemberData(nameof(OpponentKeys))]
    public void Every_opponent_record_has_background_avatar_icon_and_portrait_animation(string key)
    {
        // The record holds sprite names, not sprites, so each name is looked up in turn to prove
        // that it resolves.
        var record = _art.GetOpponentArt(key);
        Assert.Equal(key, record.Key);
        var background = _art.GetSprite(record.Background);
        Assert.Equal((1280f, 720f), (background.Rect.Width, background.Rect.Height));
        Assert.NotNull(_art.FindSprite(record.Avatar));
        Assert.NotNull(_art.FindSprite(record.Icon));
        foreach (var clip in new[] { CharacterRig.PortraitIdle, CharacterRig.PortraitSing })
        {
            Assert.True(record.Portrait.PortraitClips.ContainsKey(clip), $"{key} lacks portrait clip {clip}");
        }

        var frame = record.Portrait.PortraitFrame;
        Assert.True(frame.Width > 0 && frame.Height > 0);
        // The frame's top edge must lie above the middle of the figure: for a rig 400 high, Y plus
        // Height has to exceed 200.
        Assert.True(frame.Y + frame.Height > record.Portrait.Height * 0.5f, "the portrait frame should hold the head");
    }

    public static TheoryData<string> OpponentKeys() => [.. WeekTable.AllOpponentKeys];

    [Fact]
    public void Opponent_lookups_by_an_unknown_name_fail_clearly()
    {
        Assert.Throws<KeyNotFoundException>(() => _art.GetOpponentArt("Nobody"));
        // FindSprite answers null for an unknown name, while GetSprite throws and its message
        // offers a close match, here BeatLeft for the misspelt BeatLef.
        Assert.Null(_art.FindSprite("NoSuchSprite"));
        var e = Assert.Throws<KeyNotFoundException>(() => _art.GetSprite("BeatLef"));
        Assert.Contains("BeatLeft", e.Message);
    }

    [Fact]
    public void Names_are_unique_ignoring_letter_case_so_the_resource_store_can_find_them()
    {
        // ArtResources finds sprites by path without regard to letter case, so two names differing
        // only in case could not be told apart.
        var dupes = _art.Names.GroupBy(n => n, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(dupes);
    }

    [Fact]
    public void Every_text_the_art_letters_can_be_drawn_by_our_alphabet()
    {
        // Week titles and song names come from the game's table; the rest are fixed words. Spaces
        // and punctuation are checked too, so CanDraw must accept them as well as letters.
        var texts = WeekTable.Weeks.Select(w => w.Title).Concat(WeekTable.SongNames).Concat(["PERFECT", "GREAT", "COOL", "BAD", "MISS", "GO!", "PLAY NOW", "BEATROVA", "TUTORIAL", "WEEK 7: "]);
        foreach (var text in texts)
        {
            foreach (var ch in text)
            {
                Assert.True(Lettering.CanDraw(ch), $"'{ch}' in \"{text}\" has no glyph and would silently vanish");
            }
        }
    }
}
