using System.Runtime.CompilerServices;
using SDL;

namespace Domora.Engine.Desktop.Sdl;

/// <summary>An SDL call that failed, with the call's text and SDL's error message.</summary>
public sealed class SdlException(string message) : Exception(message);

/// <summary>
/// Turns SDL's boolean and pointer results into exceptions that name the call and carry SDL_GetError.
/// The call's text is the argument expression as written at the call site, so it cannot drift from the code.
/// </summary>
internal static class SdlCheck
{
    /// <summary>Throws when <paramref name="result"/> is false.</summary>
    public static void Ok(SDLBool result, [CallerArgumentExpression(nameof(result))] string call = "")
    {
        if (!result)
        {
            throw Failure(call);
        }
    }

    /// <summary>Returns <paramref name="pointer"/>, or throws when it is null.</summary>
    public static unsafe T* NotNull<T>(T* pointer, [CallerArgumentExpression(nameof(pointer))] string call = "")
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
