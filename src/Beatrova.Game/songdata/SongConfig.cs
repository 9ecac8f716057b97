using System.Text.Json;
using System.Text.Json.Serialization;

namespace Beatrova.Game.SongData;

/// <summary>One row of the song catalogue. Start-up keeps only the name from the text and fills the rest from the week table.</summary>
public sealed class SongConfig
{
    /// <summary>The song's position in the week table, from 0.</summary>
    public int songID;

    public int weekID;

    /// <summary>The song's name; also the name of its chart and audio folders.</summary>
    public string songName = "";

    /// <summary>Key of the song's opponent record.</summary>
    public string bossName = "";

    public string ToJsonString() => JsonSerializer.Serialize(this, SongConfigJsonContext.Default.SongConfig);

    /// <summary>
    /// A new row from its JSON text. Keys the row does not have are ignored and missing numbers
    /// stay 0, but a row without a "songName" is refused: it could never be found.
    /// </summary>
    /// <exception cref="JsonException">The text is not a JSON object of this form.</exception>
    public static SongConfig FromJsonString(string json)
    {
        var row = JsonSerializer.Deserialize(json, SongConfigJsonContext.Default.SongConfig)
            ?? throw new JsonException("the text holds null, not a song configuration");
        if (string.IsNullOrEmpty(row.songName))
        {
            throw new JsonException("the song configuration has no \"songName\"");
        }

        row.bossName ??= "";
        return row;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SongConfig))]
internal sealed partial class SongConfigJsonContext : JsonSerializerContext
{
}
