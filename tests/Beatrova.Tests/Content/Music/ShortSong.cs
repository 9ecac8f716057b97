/*
 * Holds one small song as text and as the description read from it. Ten bars of 1.6 s at 150 BPM
 * plus the 1 s tail make its 17 seconds.
 */
using Beatrova.Content.Music;

namespace Beatrova.Tests.Content.Music;

/// <summary>A seventeen-second song with every kind of section and its words, small enough to render in a test.</summary>
public static class ShortSong
{
    /// <summary>
    /// Other tests damage this text by searching for exact fragments of it, so a change of spacing
    /// or wording here has to be matched there.
    /// </summary>
    public const string Json = """
        {
          "songName": "Testbed",
          "bpm": 150,
          "key": "E",
          "scale": "minor",
          "seed": 77,
          "chords": ["i", "bVI", "bIII", "bVII"],
          "drums": { "kick": "x...x...x...x...", "snare": "....x.......x...", "hat": "..x...x...x...x.", "openHat": "..............x." },
          "bass": "x..x..x.x..x..x.",
          "sound": { "pad": "bright", "lead": "pluck" },
          "vocals": { "density": 0.8, "phraseBars": 2, "range": 9, "burst": 5 },
          "sections": [
            { "name": "intro", "bars": 1, "energy": 1 },
            { "name": "verse", "bars": 8, "vocal": "call", "energy": 3 },
            { "name": "outro", "bars": 1, "energy": 2 }
          ],
          "tailSeconds": 1.0,
          "lyrics": "[verse]\n< Turn the di-al, test the line, is it loud and clear\n> I can hear you on the wire, ev-ery word is near\n< Count the beats and keep the time, do not miss the cue\n> Watch me land on ev-ery note and sing it back to you\n"
        }
        """;

    /// <summary>
    /// Read once when the class is first used; a text the reader refuses would fail every test that
    /// touches this description.
    /// </summary>
    public static SongDescription Description { get; } = SongDescriptionJson.Read(Json);
}
