namespace Beatrova.Content.Art;

/// <summary>
/// What an opponent record shows: the stage background, the portrait for result screens and
/// cards, the small head for the in-game panel (sprite names in <see cref="ArtLibrary"/>), and
/// the puppet whose <see cref="CharacterRig.PortraitClips"/> animate the free-play portrait.
/// </summary>
public sealed record OpponentArt(string Key, string Background, string Avatar, string Icon, CharacterRig Portrait);
