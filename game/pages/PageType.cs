/*
 * Tells pages apart; each Page holds one in a serialized field.
 */
namespace Enums;

public enum PageType
{
    Gameplay = 0,
    Lose = 1,
    Win = 2,
    Tutorial = 3,
}
