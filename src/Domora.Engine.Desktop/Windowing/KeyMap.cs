using Domora.Engine.Input;
using SDL;

namespace Domora.Engine.Desktop.Windowing;

/// <summary>Maps SDL key codes to the engine's key codes; SDL's own codes for ASCII keys are already the characters.</summary>
internal static class KeyMap
{
    /// <summary>The engine code for an SDL key, or -1 for keys the engine has no code for.</summary>
    public static int ToEngine(SDL_Keycode key)
    {
        var code = (uint)key;
        if (code is > 0 and < 128)
        {
            // Letters arrive lower-case (SDL reports the unshifted key), as do digits and punctuation.
            return (int)code;
        }

        return key switch
        {
            SDL_Keycode.SDLK_UP => KeyCodes.UpArrow,
            SDL_Keycode.SDLK_DOWN => KeyCodes.DownArrow,
            SDL_Keycode.SDLK_RIGHT => KeyCodes.RightArrow,
            SDL_Keycode.SDLK_LEFT => KeyCodes.LeftArrow,
            SDL_Keycode.SDLK_LSHIFT => KeyCodes.LeftShift,
            SDL_Keycode.SDLK_RSHIFT => KeyCodes.RightShift,
            SDL_Keycode.SDLK_LCTRL => KeyCodes.LeftControl,
            SDL_Keycode.SDLK_RCTRL => KeyCodes.RightControl,
            SDL_Keycode.SDLK_LALT => KeyCodes.LeftAlt,
            SDL_Keycode.SDLK_RALT => KeyCodes.RightAlt,
            >= SDL_Keycode.SDLK_F1 and <= SDL_Keycode.SDLK_F12 => KeyCodes.F1 + (int)(key - SDL_Keycode.SDLK_F1),
            _ => -1,
        };
    }
}
