/*
 * Declares the reports of a level's start, completion and failure, each carrying the level number.
 */
namespace Tamsel;

public interface IAnalyticsManager
{
    void SendLevelCompleteEvent(int level);

    void SendLevelStartEvent(int level);

    void SendLevelFailEvent(int level);
}
