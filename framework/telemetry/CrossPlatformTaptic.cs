namespace Tamsel;

/// <summary>Haptic feedback in seven kinds, passed to the platform's back end.</summary>
public static class CrossPlatformTaptic
{
    /// <summary>Set by the desktop program at start; silent until then.</summary>
    public static IHapticBackend Backend { get; set; } = new SilentHapticBackend();

    public static void Call(TapticType tapticType)
    {
        switch (tapticType)
        {
            case TapticType.ImpactLight:
            case TapticType.ImpactMedium:
            case TapticType.ImpactHeavy:
                Impact(Convert<ImpactFeedback>(tapticType));
                break;
            case TapticType.NotificationSuccess:
            case TapticType.NotificationWarning:
            case TapticType.NotificationError:
                Notification(Convert<NotificationFeedback>(tapticType));
                break;
            case TapticType.Selection:
                Selection();
                break;
        }
    }

    public static void Impact(ImpactFeedback impactFeedback) => Backend.Impact(impactFeedback);

    public static void Notification(NotificationFeedback notificationFeedback) => Backend.Notification(notificationFeedback);

    public static void Selection() => Backend.Selection();

    /// <summary>The back-end value of the kind's family: 0..5 give 0, 1, 2, 0, 1, 2; anything else 0.</summary>
    public static T Convert<T>(TapticType tapticType)
        where T : struct, Enum
    {
        int value = tapticType is >= TapticType.ImpactLight and <= TapticType.NotificationError ? (int)tapticType % 3 : 0;
        return (T)Enum.ToObject(typeof(T), value);
    }

    internal static void ResetBackend() => Backend = new SilentHapticBackend();
}
