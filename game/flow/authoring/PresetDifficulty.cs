/*
 * Ranks difficulty in three steps with fixed numbers rising from 0.
 */
namespace Enums;

public enum PresetDifficulty
{
    Simple = 0,
    Normal = 1,
    Hard = 2,
}
