namespace NativeMethod;

public static partial class NativeMethods
{
    /// <summary>
    /// Plays a haptic pattern named by the logic ("PickUp", "Select", "PutDown", "SelectLongPress",
    /// "LongPress"; matched exactly). The host receives the iOS and Android codes as strings.
    /// </summary>
    public static void TriggerHapticFeedback(string type)
    {
        var (iosType, androidType) = type switch
        {
            "PickUp" or "Select" => ("0", "3"),
            "PutDown" or "SelectLongPress" => ("3", "7"),
            "LongPress" => ("1", "0"),
            _ => ("0", "3"),
        };
        TriggerHapticFeedback(iosType, androidType);
    }

    private static void TriggerHapticFeedback(string iosType, string androidType) =>
        InvokeCallNativeMethod(nameof(TriggerHapticFeedback), SerializeParametersWithNames([iosType, androidType], [nameof(iosType), nameof(androidType)]), null);
}
