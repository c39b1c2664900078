/*
 * Translates the engine's key codes into raylib's, so input code can ask raylib about a key the
 * engine names. ToRaylib is the single source of the mapping, and the Keyboard table is built from
 * it once, when the class is initialised, by running every KeyCode through it and dropping those
 * that come back as Null. A key gets into the table by gaining an arm in the switch; nothing else
 * needs to change.
 */
using Raylib_cs;

namespace Udoriz.Engine;

/// <summary>Which raylib key stands for each of the engine's keys.</summary>
internal static class RaylibKeys
{
    /// <summary>
    /// The digit, letter and function-key arms map by offset, so they hold only while both enums
    /// number these keys consecutively: Alpha3 is 3 past Alpha0 and becomes Zero + 3, which is
    /// Three. A key without an arm, such as a mouse button, yields Null, which the Keyboard table
    /// takes to mean no counterpart.
    /// </summary>
    public static KeyboardKey ToRaylib(KeyCode key) => key switch
    {
        KeyCode.Backspace => KeyboardKey.Backspace,
        KeyCode.Tab => KeyboardKey.Tab,
        KeyCode.Return => KeyboardKey.Enter,
        KeyCode.Escape => KeyboardKey.Escape,
        KeyCode.Space => KeyboardKey.Space,
        KeyCode.Delete => KeyboardKey.Delete,
        KeyCode.Insert => KeyboardKey.Insert,
        KeyCode.Home => KeyboardKey.Home,
        KeyCode.End => KeyboardKey.End,
        KeyCode.PageUp => KeyboardKey.PageUp,
        KeyCode.PageDown => KeyboardKey.PageDown,
        KeyCode.UpArrow => KeyboardKey.Up,
        KeyCode.DownArrow => KeyboardKey.Down,
        KeyCode.RightArrow => KeyboardKey.Right,
        KeyCode.LeftArrow => KeyboardKey.Left,
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => KeyboardKey.Zero + (key - KeyCode.Alpha0),
        >= KeyCode.A and <= KeyCode.Z => KeyboardKey.A + (key - KeyCode.A),
        >= KeyCode.F1 and <= KeyCode.F12 => KeyboardKey.F1 + (key - KeyCode.F1),
        KeyCode.LeftBracket => KeyboardKey.LeftBracket,
        KeyCode.RightBracket => KeyboardKey.RightBracket,
        KeyCode.Minus => KeyboardKey.Minus,
        KeyCode.Equals => KeyboardKey.Equal,
        KeyCode.Comma => KeyboardKey.Comma,
        KeyCode.Period => KeyboardKey.Period,
        KeyCode.Slash => KeyboardKey.Slash,
        KeyCode.Backslash => KeyboardKey.Backslash,
        KeyCode.Semicolon => KeyboardKey.Semicolon,
        KeyCode.Quote => KeyboardKey.Apostrophe,
        KeyCode.BackQuote => KeyboardKey.Grave,
        KeyCode.KeypadPlus => KeyboardKey.KpAdd,
        KeyCode.KeypadMinus => KeyboardKey.KpSubtract,
        KeyCode.KeypadEnter => KeyboardKey.KpEnter,
        KeyCode.LeftShift => KeyboardKey.LeftShift,
        KeyCode.RightShift => KeyboardKey.RightShift,
        KeyCode.LeftControl => KeyboardKey.LeftControl,
        KeyCode.RightControl => KeyboardKey.RightControl,
        KeyCode.LeftAlt => KeyboardKey.LeftAlt,
        KeyCode.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };

    /// <summary>Every engine key with a keyboard counterpart, paired with it (the mouse buttons go apart).</summary>
    public static readonly (KeyCode key, KeyboardKey raylib)[] Keyboard = Enum.GetValues<KeyCode>()
        .Select(k => (k, ToRaylib(k)))
        .Where(p => p.Item2 != KeyboardKey.Null)
        .ToArray();
}
