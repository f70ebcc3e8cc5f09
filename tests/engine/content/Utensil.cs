/*
 * Enum whose values Fork (0) and Spoon (1) appear in errors.
 */
namespace Tests.Engine.Content;

public enum Utensil
{
    Fork,
    Spoon,
}
