using Beatrova.Platform.Audio;

namespace Beatrova.Content.Music;

/// <summary>A song's rendered tracks; a track that was not asked for is null.</summary>
public sealed record SongTracks(AudioClip? Instrumental, AudioClip? Voices);
