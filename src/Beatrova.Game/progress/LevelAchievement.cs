using System.Globalization;
using System.Text;
using Beatrova.Game.Core;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;

namespace Beatrova.Game.Progress;

/// <summary>
/// One song's stars: an entry per difficulty (NORMAL, HARD, CRAZY), 0 not won, stored under
/// "key_star_" + song id as the entries joined by ",", e.g. 1,0,0.
/// </summary>
public sealed class LevelAchievement
{
    private const int StarCount = 3;

    public int songID;

    /// <summary>Entry 0 NORMAL, 1 HARD, 2 CRAZY.</summary>
    public List<int> stars = new(StarCount);

    public static string KeyOf(int songID) => Keys.key_star_song + songID.ToString(CultureInfo.InvariantCulture);

    public void Init(int songID)
    {
        this.songID = songID;
        stars.Clear();
        stars.AddRange([0, 0, 0]);
    }

    /// <summary>
    /// Reads the stored record (absent: 0,0,0). A record the game did not write (a piece that is
    /// not a decimal integer, or not exactly three pieces) reads with 0 for every bad or missing
    /// piece, keeps exactly three entries and logs one error line; the stored text stays as it is
    /// until this record is saved.
    /// </summary>
    public void LoadData(int songID)
    {
        this.songID = songID;
        var key = KeyOf(songID);
        var stored = Engine.Current.Preferences.GetString(key, "0,0,0");
        var pieces = stored.Split(',');
        stars.Clear();
        var wellFormed = pieces.Length == StarCount;
        for (var i = 0; i < StarCount; i++)
        {
            if (i < pieces.Length && int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var star))
            {
                stars.Add(star);
            }
            else
            {
                stars.Add(0);
                wellFormed = false;
            }
        }

        if (!wellFormed)
        {
            // The stored text is outside input: a damaged one of megabytes must not make a line of megabytes.
            Debug.LogError($"Star record {key} holds \"{LogText.Outside(stored)}\", not three whole numbers; read as {Join()}");
        }
    }

    /// <summary>The entry of the difficulty; 0 for a value outside NORMAL to CRAZY.</summary>
    public int GetStarFromMode(SongMode songMode)
    {
        var i = (int)songMode;
        return i >= 0 && i < stars.Count ? stars[i] : 0;
    }

    /// <summary>Replaces the entry of the difficulty; a value outside NORMAL to CRAZY changes nothing.</summary>
    public void SetStarToMode(int star, SongMode songMode)
    {
        var i = (int)songMode;
        if (i >= 0 && i < stars.Count)
        {
            stars[i] = star;
        }
    }

    public void SaveData()
    {
        var key = KeyOf(songID);
        var value = Join();
        Debug.Log("SaveData " + songID.ToString(CultureInfo.InvariantCulture) + "=" + value + "---key=" + key);
        Engine.Current.Preferences.SetString(key, value);
    }

    /// <summary>A copy of the stars; changing it leaves the record alone.</summary>
    public List<int> GetStars() => new(stars);

    private string Join()
    {
        var text = new StringBuilder();
        foreach (var star in stars)
        {
            text.Append(star.ToString(CultureInfo.InvariantCulture)).Append(',');
        }

        if (text.Length > 0)
        {
            text.Length--;
        }

        return text.ToString();
    }
}
