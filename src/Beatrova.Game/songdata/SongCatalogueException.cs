namespace Beatrova.Game.SongData;

/// <summary>The song catalogue could not be built; the message names the song or text at fault.</summary>
public sealed class SongCatalogueException(string message, Exception? inner = null) : Exception(message, inner)
{
}
