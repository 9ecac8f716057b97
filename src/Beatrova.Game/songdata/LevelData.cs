namespace Beatrova.Game.SongData;

/// <summary>A level's chart names per difficulty; declared with the song data, used by nothing yet.</summary>
public sealed class LevelData
{
    public string levelName = "";

    public string easy = "";

    public string normal = "";

    public string hard = "";
}
