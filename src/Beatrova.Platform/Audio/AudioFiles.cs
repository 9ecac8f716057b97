namespace Beatrova.Platform.Audio;

/// <summary>
/// Audio files by their contents: Ogg Vorbis, MP3 or WAV, each decoded in full into a clip. The
/// file's ending says what it claims to be, but its bytes decide how it is read; a file whose
/// bytes are no audio that plays is refused with a short reason.
/// </summary>
public static class AudioFiles
{
    /// <summary>The endings of the audio kinds read, lower case.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".ogg", ".mp3", ".wav"];

    public static bool IsAudioFile(string path) => Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>What the bytes are: "ogg", "mp3", "wav", or null.</summary>
    public static string? KindOf(ReadOnlySpan<byte> data) =>
        OggDecoder.LooksLikeOgg(data) ? "ogg" : WavDecoder.LooksLikeWav(data) ? "wav" : Mp3Decoder.LooksLikeMp3(data) ? "mp3" : null;

    /// <summary>Decodes <paramref name="data"/>, read from a file named <paramref name="fileName"/>.</summary>
    /// <exception cref="InvalidDataException">The reason, in one short line: not audio, not what its name says, or damaged.</exception>
    public static AudioClip Decode(string fileName, byte[] data)
    {
        var claimed = Path.GetExtension(fileName).ToLowerInvariant().TrimStart('.');
        var kind = KindOf(data);
        if (kind is null)
        {
            throw new InvalidDataException(claimed is "ogg" or "mp3" or "wav" ? $"not {Name(claimed)} audio (nor any audio that is played)" : "not Ogg Vorbis, MP3 or WAV audio");
        }

        // A file of another kind than its name says (an "mp3" that is Ogg) plays all the same: the bytes decide.
        return kind switch
        {
            "ogg" => OggDecoder.Decode(fileName, data),
            "wav" => WavDecoder.Decode(fileName, data),
            _ => Mp3Decoder.Decode(fileName, data),
        };
    }

    private static string Name(string kind) => kind switch
    {
        "ogg" => "Ogg Vorbis",
        "mp3" => "MP3",
        _ => "WAV",
    };
}
