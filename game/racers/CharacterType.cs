/*
 * Tells the player's runner from its rivals; an unset value means Player.
 */
namespace Enums;

public enum CharacterType
{
    Player = 0,
    Enemy = 1,
}
