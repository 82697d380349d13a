/*
 * Forwards static calls to the InputState of the current context, whose values are worked out once
 * a frame in the input phase, so reads between polls agree unless a key press is consumed.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>The input of the current context: named axes and buttons, keys, the pointer and typed text.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every access, so a switch of context takes effect at once; first use creates
    /// the state.
    /// </summary>
    private static InputState State => InputState.Of(EngineContext.Current);

    public static float GetAxis(string name) => State.GetAxis(name);

    /// <summary>
    /// With D held from rest, a 1/60 s frame at sensitivity 3 gives 1 here but 0.05 from GetAxis.
    /// </summary>
    public static float GetAxisRaw(string name) => State.GetAxisRaw(name);

    public static bool GetButton(string name) => State.GetButton(name);

    public static bool GetButtonDown(string name) => State.GetButtonDown(name);

    public static bool GetButtonUp(string name) => State.GetButtonUp(name);

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool anyKey => State.AnyKey;

    public static bool anyKeyDown => State.AnyKeyDown;

    /// <summary>Pointer position in window pixels, y down.</summary>
    public static Vector2 mousePosition => State.PointerPosition;

    /// <summary>Wheel notches this frame.</summary>
    public static Vector2 mouseScrollDelta => State.ScrollDelta;

    /// <summary>Text typed this frame.</summary>
    public static string inputString => State.TypedText;

    /// <summary>
    /// Counts fingers lifted this frame too, listed once more as Ended.
    /// </summary>
    public static int touchCount => State.Touches.Count;

    /// <summary>
    /// The index is a place in this frame's list, not a touch id; out of range throws.
    /// </summary>
    public static TouchPoint GetTouch(int index) => State.Touches[index];
}
