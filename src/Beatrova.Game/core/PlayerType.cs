/*
 * Tells two players apart; cast to int, PLAYER_1 gives 0, not 1.
 */
namespace Beatrova.Game.Core;

public enum PlayerType
{
    PLAYER_1 = 0,
    PLAYER_2 = 1,
}
