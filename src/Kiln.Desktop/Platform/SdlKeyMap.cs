/*
 * Translates the key code of an SDL keyboard event into the engine's KeyCode for
 * DesktopPlatform.OnEvent. ToKeyCode splits the codes at 128: lower ones are cast by number,
 * higher ones are looked up in the Special table. Both paths answer KeyCode.None for a key the
 * engine does not know, and the caller ignores that value.
 */
using Kiln.Engine.Platform;
using SDL;

namespace Kiln.Desktop.Platform;

/// <summary>SDL key codes to the engine's keys: printable ASCII keys share their code, the others go through a table.</summary>
internal static class SdlKeyMap
{
    /// <summary>
    /// Needed for keys whose SDL code is no ASCII character: SDL builds those codes from the
    /// scancode with a high bit set, so their numbers cannot be cast. A new entry belongs here only
    /// if its SDL code is 128 or more, since ToKeyCode never looks up smaller ones.
    /// </summary>
    private static readonly Dictionary<SDL_Keycode, KeyCode> Special = new()
    {
        [SDL_Keycode.SDLK_KP_0] = KeyCode.Keypad0,
        [SDL_Keycode.SDLK_KP_1] = KeyCode.Keypad1,
        [SDL_Keycode.SDLK_KP_2] = KeyCode.Keypad2,
        [SDL_Keycode.SDLK_KP_3] = KeyCode.Keypad3,
        [SDL_Keycode.SDLK_KP_4] = KeyCode.Keypad4,
        [SDL_Keycode.SDLK_KP_5] = KeyCode.Keypad5,
        [SDL_Keycode.SDLK_KP_6] = KeyCode.Keypad6,
        [SDL_Keycode.SDLK_KP_7] = KeyCode.Keypad7,
        [SDL_Keycode.SDLK_KP_8] = KeyCode.Keypad8,
        [SDL_Keycode.SDLK_KP_9] = KeyCode.Keypad9,
        [SDL_Keycode.SDLK_KP_PERIOD] = KeyCode.KeypadPeriod,
        [SDL_Keycode.SDLK_KP_DIVIDE] = KeyCode.KeypadDivide,
        [SDL_Keycode.SDLK_KP_MULTIPLY] = KeyCode.KeypadMultiply,
        [SDL_Keycode.SDLK_KP_MINUS] = KeyCode.KeypadMinus,
        [SDL_Keycode.SDLK_KP_PLUS] = KeyCode.KeypadPlus,
        [SDL_Keycode.SDLK_KP_ENTER] = KeyCode.KeypadEnter,
        [SDL_Keycode.SDLK_UP] = KeyCode.UpArrow,
        [SDL_Keycode.SDLK_DOWN] = KeyCode.DownArrow,
        [SDL_Keycode.SDLK_RIGHT] = KeyCode.RightArrow,
        [SDL_Keycode.SDLK_LEFT] = KeyCode.LeftArrow,
        [SDL_Keycode.SDLK_INSERT] = KeyCode.Insert,
        [SDL_Keycode.SDLK_HOME] = KeyCode.Home,
        [SDL_Keycode.SDLK_END] = KeyCode.End,
        [SDL_Keycode.SDLK_PAGEUP] = KeyCode.PageUp,
        [SDL_Keycode.SDLK_PAGEDOWN] = KeyCode.PageDown,
        [SDL_Keycode.SDLK_F1] = KeyCode.F1,
        [SDL_Keycode.SDLK_F2] = KeyCode.F2,
        [SDL_Keycode.SDLK_F3] = KeyCode.F3,
        [SDL_Keycode.SDLK_F4] = KeyCode.F4,
        [SDL_Keycode.SDLK_F5] = KeyCode.F5,
        [SDL_Keycode.SDLK_F6] = KeyCode.F6,
        [SDL_Keycode.SDLK_F7] = KeyCode.F7,
        [SDL_Keycode.SDLK_F8] = KeyCode.F8,
        [SDL_Keycode.SDLK_F9] = KeyCode.F9,
        [SDL_Keycode.SDLK_F10] = KeyCode.F10,
        [SDL_Keycode.SDLK_F11] = KeyCode.F11,
        [SDL_Keycode.SDLK_F12] = KeyCode.F12,
        [SDL_Keycode.SDLK_CAPSLOCK] = KeyCode.CapsLock,
        [SDL_Keycode.SDLK_LSHIFT] = KeyCode.LeftShift,
        [SDL_Keycode.SDLK_RSHIFT] = KeyCode.RightShift,
        [SDL_Keycode.SDLK_LCTRL] = KeyCode.LeftControl,
        [SDL_Keycode.SDLK_RCTRL] = KeyCode.RightControl,
        [SDL_Keycode.SDLK_LALT] = KeyCode.LeftAlt,
        [SDL_Keycode.SDLK_RALT] = KeyCode.RightAlt,
        [SDL_Keycode.SDLK_LGUI] = KeyCode.LeftCommand,
        [SDL_Keycode.SDLK_RGUI] = KeyCode.RightCommand,
        [SDL_Keycode.SDLK_MENU] = KeyCode.Menu,
        [SDL_Keycode.SDLK_PRINTSCREEN] = KeyCode.Print,
        [SDL_Keycode.SDLK_PAUSE] = KeyCode.Pause,
        [SDL_Keycode.SDLK_SCROLLLOCK] = KeyCode.ScrollLock,
        [SDL_Keycode.SDLK_NUMLOCKCLEAR] = KeyCode.NumLock,
        [SDL_Keycode.SDLK_AC_BACK] = KeyCode.Back,
    };

    /// <summary>
    /// The result depends on the key code alone, with no modifiers applied: SDL reports the A key
    /// as 97, the code of lowercase a, and that number is the engine key it is cast to.
    /// </summary>
    public static KeyCode ToKeyCode(SDL_Keycode key)
    {
        var code = (uint)key;
        if (code < 128)
        {
            // The check keeps numbers without a named KeyCode out of the input state. Return (13),
            // Escape (27) and Delete (127) also take this path.
            return Enum.IsDefined((KeyCode)code) ? (KeyCode)code : KeyCode.None;
        }
        return Special.GetValueOrDefault(key, KeyCode.None);
    }
}
