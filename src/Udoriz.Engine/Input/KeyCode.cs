/*
 * Numbers keys and mouse buttons in one unbroken run, so that InputState can index its per-key
 * tables by value.
 */
namespace Udoriz.Engine;

/// <summary>Keys the app listens to. Escape is the Back key.</summary>
public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, RightArrow, LeftArrow,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftBracket, RightBracket, Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Quote, BackQuote,
    KeypadPlus, KeypadMinus, KeypadEnter,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    /// <summary>
    /// Mouse2 stays last because InputState sizes its tables from it; the three stay consecutive
    /// because a button number is added to Mouse0.
    /// </summary>
    Mouse0, Mouse1, Mouse2,
}
