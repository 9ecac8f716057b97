using System.Text;
using Beatrova.Game.Core;

namespace Beatrova.Game.SongData;

/// <summary>One week of the story: its songs in play order and the opponent of each.</summary>
public sealed class WeekData
{
    public int id;

    /// <summary>The week's label, "Tutorial" or "Week 1" to "Week 7".</summary>
    public string weekName = "";

    /// <summary>The week's title.</summary>
    public string name = "";

    public List<string> songNames = new();

    /// <summary>Opponent keys; entry j is the opponent of song j.</summary>
    public List<string> characters = new();

    public int SongCount => songNames.Count;

    /// <summary>Sets all five fields; the lists are taken over, not copied.</summary>
    public void Init(int id, string weekName, List<string> songNames, List<string> characters, string name)
    {
        this.id = id;
        this.weekName = weekName;
        this.songNames = songNames;
        this.characters = characters;
        this.name = name;
    }

    /// <summary>The song names, each in double quotes, joined by single commas ("A","B","C"); empty for a week without songs.</summary>
    public string GetTrackNames()
    {
        var text = new StringBuilder();
        foreach (var songName in songNames)
        {
            text.Append('"').Append(songName).Append('"').Append(',');
        }

        if (text.Length > 0)
        {
            text.Length--;
        }

        return text.ToString();
    }

    public Song GetSong(int index, SongMode songMode) => GetSong(songNames[index], songMode);

    /// <summary>The chart through the song data service, cached or read now.</summary>
    /// <exception cref="ChartReadException">The chart cannot be read.</exception>
    public Song GetSong(string name, SongMode songMode) => ReadData.Instance.GetSongFromData(name, songMode);
}
