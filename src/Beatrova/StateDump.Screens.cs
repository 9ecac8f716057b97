/*
 * Writes the practice, replay, story, free play and progress parts of the state dump as JSON. The
 * methods are independent of one another: each reads the live screens or managers and adds one
 * named property to the writer, so the caller must have an object open and gets it back at the
 * same depth. A part whose screen or data is absent is written as null, so its key is still there;
 * the replay part is an object in every case. Nothing is kept between calls.
 */
using System.Text.Json;
using Beatrova.Desktop.Graphics;
using Beatrova.Game.Progress;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Scene;

namespace Beatrova;

// The state of the screens beside the match: practice, replays, story mode, free play and the progress.
public sealed partial class StateDump
{
    /// <summary>The practice being played: its song, section, tempo and loop, and its panel.</summary>
    private static void WritePractice(Utf8JsonWriter w)
    {
        // HasInstance is asked before Instance, so a dump taken without a match never reaches for
        // the conductor. The pattern then needs a non-null Practice too: a match without a
        // practice plan also gives null.
        if ((SongGenerate.HasInstance ? SongGenerate.Instance : null) is not { Practice: { } plan } conductor)
        {
            w.WriteNull("practice");
            return;
        }

        w.WriteStartObject("practice");
        w.WriteString("song", plan.SongName);
        w.WriteString("songMode", plan.Mode.ToString());
        w.WriteNumber("section", plan.SectionIndex);
        w.WriteString("sectionName", plan.Section.Label);
        w.WriteNumber("start", Math.Round(plan.StartTime, 3));
        // JSON has no infinity and the writer throws on one, so an end that is not finite is
        // written as -1; an end of 42.12345 is written as 42.123.
        w.WriteNumber("end", double.IsFinite(plan.EndTime) ? Math.Round(plan.EndTime, 3) : -1);
        w.WriteNumber("tempo", plan.TempoPercent);
        w.WriteBoolean("loop", plan.IsLoop);
        w.WriteNumber("loops", conductor.PracticeLoops);
        var panel = PanelIngame.Instance?.m_PanelPractice;
        w.WriteBoolean("isPanelUp", IsUp(panel?.GameObject));
        // The null-forgiving read holds because IsUp is tested first, which relies on it being
        // false for a null object.
        w.WriteBoolean("isDone", IsUp(panel?.GameObject) && panel!.IsDone);
        // The panel's own tempo can differ from the plan's "tempo" above; without a panel the
        // plan's value is repeated, so the number is present either way.
        w.WriteNumber("panelTempo", panel?.m_TempoPercent ?? plan.TempoPercent);
        w.WriteEndObject();
    }

    /// <summary>The replay being played (or the last one), the last refused, and the replays kept.</summary>
    private static void WriteReplay(Utf8JsonWriter w)
    {
        // May be null from here on: the reads below then fall back to false, 0 or null instead of
        // leaving the part out.
        var conductor = SongGenerate.HasInstance ? SongGenerate.Instance : null;
        w.WriteStartObject("replay");
        w.WriteBoolean("isPlaying", conductor?.IsReplay ?? false);
        // Without a replay these keys are missing altogether, not null, so a reader must treat
        // them as optional.
        if (conductor?.Replay is { } replay)
        {
            w.WriteNumber("id", replay.Id);
            w.WriteString("song", replay.Song);
            w.WriteString("title", replay.Title);
            w.WriteString("songMode", replay.Mode.ToString());
            w.WriteString("version", replay.Version);
            w.WriteNumber("presses", replay.Presses.Count);
            w.WriteNumber("pressesLeft", conductor.QueuedPresses);
            w.WriteString("played", replay.Outcome);
        }

        // Three states: true or false once there is a verdict, null before that. "matched" is
        // written in all three, "outcome" only beside a verdict.
        if (conductor?.IsReplayMatched is { } matched)
        {
            w.WriteBoolean("matched", matched);
            w.WriteString("outcome", conductor.ReplayOutcome);
        }
        else
        {
            w.WriteNull("matched");
        }

        w.WriteNumber("recording", conductor?.RecordedPresses ?? 0);
        w.WriteNumber("lastKept", conductor?.LastReplayId ?? 0);
        // A null string is written as a JSON null, so the key stays when nothing was refused.
        w.WriteString("lastRefusal", conductor?.LastReplayRefusal);
        w.WriteStartArray("kept");
        // Without player data the array is still written, but empty.
        if (PlayerData.HasInstance)
        {
            foreach (var e in PlayerData.Instance.m_Replays.Entries())
            {
                w.WriteStartObject();
                w.WriteNumber("id", e.Id);
                w.WriteString("song", e.Song);
                w.WriteString("title", e.Title);
                w.WriteString("songMode", e.Mode.ToString());
                w.WriteBoolean("won", e.Won);
                w.WriteNumber("accuracy", Math.Round(e.Accuracy, 2));
                w.WriteBoolean("autoPlayed", e.IsAutoPlayed);
                w.WriteString("playedAt", e.PlayedAt);
                w.WriteEndObject();
            }
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteStory(Utf8JsonWriter w)
    {
        var story = PanelMenu.Instance?.m_PanelStoryMode;
        if (!IsUp(story?.GameObject))
        {
            w.WriteNull("story");
            return;
        }

        w.WriteStartObject("story");
        w.WriteString("week", story!.m_CurrentWeekData?.weekName);
        // With no current week the id is -1 and the name above is null, though the panel is up.
        w.WriteNumber("weekId", story.m_CurrentWeekData?.id ?? -1);
        w.WriteBoolean("isUnlocked", story.IsWeekUnlocked);
        w.WriteString("songMode", story.m_SongMode.ToString());
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the free play panel with its song cards, or null when it is not up. The letterbox is
    /// needed to turn the stars' world rectangles into window ones.
    /// </summary>
    private static void WriteFreePlay(Utf8JsonWriter w, Letterbox letterbox)
    {
        var panel = PanelMenu.Instance?.m_PanelFreePlay;
        if (!IsUp(panel?.GameObject))
        {
            w.WriteNull("freePlay");
            return;
        }

        w.WriteStartObject("freePlay");
        w.WriteString("preStartSong", panel!.IsPreStartOpen ? panel.m_SongName : null);
        // Written even when the pre-start is closed, so it belongs to a song only while
        // "preStartSong" is not null.
        w.WriteNumber("preStartMode", panel.m_SongMode);
        if (panel.m_PanelPracticeSetup is { } setup && IsUp(setup.GameObject))
        {
            // Asked for once, so the fields below describe one and the same plan.
            var plan = setup.Plan();
            w.WriteStartObject("practiceSetup");
            w.WriteString("song", plan.SongName);
            w.WriteString("songMode", plan.Mode.ToString());
            w.WriteNumber("section", plan.SectionIndex);
            w.WriteString("sectionName", plan.Section.Label);
            w.WriteNumber("tempo", plan.TempoPercent);
            w.WriteBoolean("loop", plan.IsLoop);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("practiceSetup");
        }

        w.WriteStartArray("cards");
        foreach (var card in panel.m_UISongs)
        {
            // Skipped cards leave no gap, so a position in "cards" need not match the one in
            // m_UISongs; look a card up by its song.
            if (!card.IsAlive())
            {
                continue;
            }

            w.WriteStartObject();
            w.WriteString("song", card.m_SongName);
            w.WriteBoolean("isUnlocked", card.IsUnlocked);
            w.WriteNumber("stars", card.m_UIStar?.m_Star ?? 0);
            w.WriteBoolean("isShowing", IsUp(card.m_Content));

            // Where the card's stars are drawn, so a reader can look at them in a screenshot.
            w.WriteStartArray("starBoxes");
            foreach (var star in card.m_UIStar?.m_Stars ?? [])
            {
                // Stars that are not up get no box, so there can be fewer boxes than star objects;
                // a card without a star widget gives an empty array.
                if (IsUp(star) && star!.RectTransform is { } rt)
                {
                    WriteBox(w, ToWindow(rt.WorldRect, letterbox));
                }
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteBoolean("sortedByDifficulty", panel.IsSortedByDifficulty);
        w.WriteStartArray("yourSongs");
        foreach (var card in panel.m_ImportedCards)
        {
            // Unlike the cards above, an inactive card is left out here, as is one with no chart.
            // A card that is active but whose content is not up is still listed, with "isShowing"
            // false.
            if (!card.IsAlive() || !card.GameObject.ActiveSelf || card.m_Chart is not { } chart)
            {
                continue;
            }

            w.WriteStartObject();
            w.WriteString("title", card.m_Song?.Title);
            w.WriteString("artist", card.m_Song?.Artist);
            w.WriteString("difficulty", chart.Difficulty);
            w.WriteNumber("notes", chart.NoteCount);
            w.WriteString("key", chart.ScoreKey);
            // Null means there is no best yet, which keeps it apart from a best of 0.
            if (card.m_Best is { } best)
            {
                w.WriteNumber("best", Math.Round(best, 2));
            }
            else
            {
                w.WriteNull("best");
            }

            w.WriteNumber("replay", card.m_ReplayId);
            w.WriteBoolean("isShowing", IsUp(card.m_Content));
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteString("preStartImported", panel.m_ImportedChart?.ScoreKey);
        w.WriteStartObject("import");
        w.WriteBoolean("isOpen", panel.IsImportOpen);
        w.WriteBoolean("isImporting", panel.IsImporting);
        w.WriteString("path", panel.m_InputPath?.Value);
        w.WriteString("result", panel.m_TextImportResult?.Value);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteProgress(Utf8JsonWriter w)
    {
        if (!PlayerData.HasInstance)
        {
            w.WriteNull("progress");
            return;
        }

        var p = PlayerData.Instance;
        w.WriteStartObject("progress");
        w.WriteNumber("coins", p.GetCoin());
        w.WriteBoolean("isFirstMatch", p.IsFirstMatch());
        w.WriteNumber("rate", p.GetRateGameState());
        w.WriteBoolean("isRateShownThisRun", p.IsShowRate);
        w.WriteStartArray("unlocked");
        foreach (var song in p.m_UnlockedSongs)
        {
            w.WriteStringValue(song);
        }

        w.WriteEndArray();
        w.WriteStartObject("stars");
        if (ReadData.HasInstance)
        {
            // Sorted by id so that the same progress gives the same order in every dump.
            foreach (var (id, achievement) in p.m_LevelAchievements.OrderBy(a => a.Key))
            {
                // Keyed by the catalogue's song name; an id the catalogue does not know, say 12,
                // becomes the key "12", so its stars are not lost.
                w.WriteStartArray(ReadData.Instance.GetSongConfig(id)?.songName ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                foreach (var star in achievement.stars)
                {
                    w.WriteNumberValue(star);
                }

                w.WriteEndArray();
            }
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }
}
