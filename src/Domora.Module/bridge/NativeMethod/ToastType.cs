namespace NativeMethod;

/// <summary>Kinds of toast the host can show.</summary>
public enum ToastType
{
    Success = 0,
    Error = 1,
    Warning = 2,
    Info = 3,
}
