using Beatrova.Game.Core;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;

namespace Beatrova.Game.SongData;

/// <summary>
/// One chart as read for one difficulty. The reader keeps it for the rest of the run and every
/// later match of the same chart plays these very objects.
/// </summary>
public sealed class Song
{
    /// <summary>The chart's own "song" value; null when the chart has none.</summary>
    public string? songName;

    /// <summary>Name of the chart resource that was read, e.g. the song name followed by "-hard".</summary>
    public string fileName = "";

    public SongMode songMode;

    /// <summary>The sections, in chart order.</summary>
    public List<Note> notes = new();

    public float bpm;

    public int sections;

    public bool needsVoices;

    public string? player1;

    public string? player2;

    public float speed;

    public bool validScore;

    /// <summary>20 for every kept event of the player's sections; both sides start from it.</summary>
    public int player1StartPoint;

    /// <summary>20 for every event of the opponent's sections.</summary>
    public int player2StartPoint;

    public List<SectionNote> leftNotes = new();

    public List<SectionNote> rightNotes = new();

    public List<SectionNote> downNotes = new();

    public List<SectionNote> upNotes = new();

    /// <summary>The imported chart this song was made from; null for the game's own songs.</summary>
    public Import.ImportedSongChart? m_Import;

    /// <summary>Filters crowded notes, numbers the sections and counts both start points.</summary>
    public void Init()
    {
        Debug.Log("Song " + songName);
        player1StartPoint = 0;
        player2StartPoint = 0;
        for (var i = 0; i < notes.Count; i++)
        {
            var section = notes[i];
            section.Init();
            section.noteID = i;
            var points = 20 * section.sectionNotes.Count;
            if (section.mustHitSection)
            {
                player1StartPoint += points;
            }
            else
            {
                player2StartPoint += points;
            }
        }
    }

    /// <summary>The instrumental at "Sounds/" + the song name in lower case + "/Inst"; null when there is none.</summary>
    public AudioClip? GetSongInst() => LoadAudio("/Inst");

    /// <summary>The vocals at "Sounds/" + the song name in lower case + "/Voices"; null when there are none.</summary>
    public AudioClip? GetSongVoice() => LoadAudio("/Voices");

    private AudioClip? LoadAudio(string part) =>
        songName is null ? null : Engine.Current.Resources.Load<AudioClip>("Sounds/" + songName.ToLowerInvariant() + part);
}
