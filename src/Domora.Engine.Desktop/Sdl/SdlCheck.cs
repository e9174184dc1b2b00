using SDL;

namespace Domora.Engine.Desktop.Sdl;

/// <summary>An SDL call that failed, with the call's text and SDL's error message.</summary>
public sealed class SdlException(string message) : Exception(message);

/// <summary>Turns SDL's boolean and pointer results into exceptions that name the call and carry SDL_GetError.</summary>
internal static class SdlCheck
{
    /// <summary>Throws when <paramref name="result"/> is false.</summary>
    public static void Ok(SDLBool result, string call)
    {
        if (!result)
        {
            throw Failure(call);
        }
    }

    /// <summary>Returns <paramref name="pointer"/>, or throws when it is null.</summary>
    public static unsafe T* NotNull<T>(T* pointer, string call)
        where T : unmanaged
    {
        if (pointer == null)
        {
            throw Failure(call);
        }

        return pointer;
    }

    /// <summary>The exception for a failed call: "call failed: error".</summary>
    public static SdlException Failure(string call)
    {
        var error = SDL3.SDL_GetError();
        return new SdlException(string.IsNullOrEmpty(error) ? $"{call} failed" : $"{call} failed: {error}");
    }
}
