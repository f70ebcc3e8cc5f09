/*
 * Tells providers whether a level started, failed or was completed.
 */
namespace Tamsel;

public enum AnalyticsGameStateEvent
{
    Start = 0,
    Fail = 1,
    Complete = 2,
}
