namespace Beatrova.Content.Music;

/// <summary>Who sings a phrase: the opponent calls, the player answers.</summary>
public enum VocalSide
{
    Opponent = 0,
    Player = 1,
}
