namespace Korvane.Engine;

/// <summary>
/// A physical key, mouse button or gamepad button. Named buttons (<see cref="InputMap"/>) map to these, and
/// <see cref="Input.GetKey(KeyCode)"/> reads them directly. Gamepad codes read the first connected pad.
/// </summary>
public enum KeyCode
{
    None = 0,

    Backspace,
    Tab,
    Return,
    Escape,
    Space,
    Delete,
    Insert,
    Home,
    End,
    PageUp,
    PageDown,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    LeftSuper,
    RightSuper,
    CapsLock,

    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,

    Alpha0,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
    Alpha5,
    Alpha6,
    Alpha7,
    Alpha8,
    Alpha9,

    Keypad0,
    Keypad1,
    Keypad2,
    Keypad3,
    Keypad4,
    Keypad5,
    Keypad6,
    Keypad7,
    Keypad8,
    Keypad9,
    KeypadPeriod,
    KeypadDivide,
    KeypadMultiply,
    KeypadMinus,
    KeypadPlus,
    KeypadEnter,
    KeypadEquals,

    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,

    Minus,
    Equals,
    LeftBracket,
    RightBracket,
    Backslash,
    Semicolon,
    Quote,
    BackQuote,
    Comma,
    Period,
    Slash,
    PrintScreen,
    ScrollLock,
    Pause,
    NumLock,
    Menu,

    /// <summary>Left mouse button.</summary>
    Mouse0,

    /// <summary>Right mouse button.</summary>
    Mouse1,

    /// <summary>Middle mouse button.</summary>
    Mouse2,
    Mouse3,
    Mouse4,

    GamepadA,
    GamepadB,
    GamepadX,
    GamepadY,
    GamepadLeftBumper,
    GamepadRightBumper,
    GamepadLeftTrigger,
    GamepadRightTrigger,
    GamepadBack,
    GamepadStart,
    GamepadGuide,
    GamepadLeftStick,
    GamepadRightStick,
    GamepadDpadUp,
    GamepadDpadDown,
    GamepadDpadLeft,
    GamepadDpadRight,
}

/// <summary>An analogue control of the first connected gamepad.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>What kind of device a <see cref="KeyCode"/> belongs to.</summary>
public static class KeyCodes
{
    /// <summary>One past the largest key code, the size of per-key tables.</summary>
    public const int Count = (int)KeyCode.GamepadDpadRight + 1;

    public static bool IsMouse(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse4;

    public static bool IsGamepad(KeyCode key) => key is >= KeyCode.GamepadA and <= KeyCode.GamepadDpadRight;

    public static bool IsKeyboard(KeyCode key) => key != KeyCode.None && !IsMouse(key) && !IsGamepad(key);

    /// <summary>The key code of a mouse button (0 left, 1 right, 2 middle, 3 and 4 side buttons).</summary>
    public static KeyCode Mouse(int button) => button is >= 0 and <= 4 ? KeyCode.Mouse0 + button : KeyCode.None;
}
