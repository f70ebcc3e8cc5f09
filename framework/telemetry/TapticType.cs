/*
 * Numbers impacts 0 to 2, notifications 3 to 5 and selection 6.
 */
namespace Tamsel;

public enum TapticType
{
    ImpactLight = 0,
    ImpactMedium = 1,
    ImpactHeavy = 2,
    NotificationSuccess = 3,
    NotificationWarning = 4,
    NotificationError = 5,
    Selection = 6,
}
