using System.Numerics;
using System.Text;
using Korvane.Engine.InputBackends;

namespace Korvane.Engine;

/// <summary>
/// Input a test (or a demo) plays into a context. Held keys and buttons stay down until released; taps,
/// typed text, wheel notches and pointer moves count for the next frame only. In a window it adds to the
/// real devices; headless it is the only source.
/// </summary>
public sealed class ScriptedInput
{
    private readonly HashSet<KeyCode> held = [];
    private readonly HashSet<KeyCode> tapped = [];
    private readonly HashSet<string> heldButtons = new(StringComparer.Ordinal);
    private readonly HashSet<string> tappedButtons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Vector2> touches = [];
    private readonly float[] gamepad = new float[6];
    private readonly StringBuilder text = new();
    private Vector2 pointer;
    private Vector2 pendingDelta;
    private Vector2 pendingScroll;
    private bool pointerMoved;

    /// <summary>The scripted pointer position in window pixels (y down).</summary>
    public Vector2 PointerPosition => pointer;

    public void Press(KeyCode key)
    {
        if (key != KeyCode.None)
        {
            held.Add(key);
        }
    }

    public void Release(KeyCode key) => held.Remove(key);

    /// <summary>Holds the key down for exactly the next frame.</summary>
    public void Tap(KeyCode key)
    {
        if (key != KeyCode.None)
        {
            tapped.Add(key);
        }
    }

    public bool IsHeld(KeyCode key) => held.Contains(key);

    /// <summary>Holds a named button down regardless of its keys (as the touch controls do).</summary>
    public void PressButton(string name) => heldButtons.Add(name);

    public void ReleaseButton(string name) => heldButtons.Remove(name);

    /// <summary>Holds a named button for exactly the next frame.</summary>
    public void TapButton(string name) => tappedButtons.Add(name);

    /// <summary>Sets a named axis to a value (-1 to 1 for movement) until <see cref="ClearAxis"/>.</summary>
    public void SetAxis(string name, float value) => axes[name] = value;

    public void ClearAxis(string name) => axes.Remove(name);

    /// <summary>Moves the pointer to a window position; the move counts as pointer motion of the next frame.</summary>
    public void MovePointer(Vector2 position)
    {
        pendingDelta += position - pointer;
        pointer = position;
        pointerMoved = true;
    }

    public void MovePointer(float x, float y) => MovePointer(new Vector2(x, y));

    /// <summary>Pointer motion without a position change (a locked pointer), for the mouse axes.</summary>
    public void MoveMouse(Vector2 delta)
    {
        pendingDelta += delta;
    }

    public void PressMouse(int button = 0) => Press(KeyCodes.Mouse(button));

    public void ReleaseMouse(int button = 0) => Release(KeyCodes.Mouse(button));

    /// <summary>Wheel notches for the next frame (positive up / away from the user).</summary>
    public void Scroll(float notches) => pendingScroll.Y += notches;

    public void Scroll(Vector2 notches) => pendingScroll += notches;

    /// <summary>Text typed during the next frame.</summary>
    public void Type(string typed) => text.Append(typed);

    public void SetGamepadAxis(GamepadAxis axis, float value) => gamepad[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>Puts a finger down at, or moves it to, a window position.</summary>
    public void Touch(int id, Vector2 position) => touches[id] = position;

    public void EndTouch(int id) => touches.Remove(id);

    /// <summary>Lets go of everything held: keys, buttons, axes, touches and gamepad sticks.</summary>
    public void ReleaseAll()
    {
        held.Clear();
        tapped.Clear();
        heldButtons.Clear();
        tappedButtons.Clear();
        axes.Clear();
        touches.Clear();
        Array.Clear(gamepad);
    }

    internal IReadOnlyDictionary<string, float> Axes => axes;

    internal bool IsButtonHeld(string name) => heldButtons.Contains(name) || tappedButtons.Contains(name);

    internal IEnumerable<string> HeldButtonNames => heldButtons.Concat(tappedButtons);

    /// <summary>Adds this frame's scripted input to the frame and forgets the one-frame parts.</summary>
    internal void Apply(InputFrame frame, bool only)
    {
        foreach (var k in held)
        {
            frame.Keys[(int)k] = true;
        }

        foreach (var k in tapped)
        {
            frame.Keys[(int)k] = true;
        }

        for (var i = 0; i < gamepad.Length; i++)
        {
            if (gamepad[i] != 0)
            {
                frame.GamepadAxes[i] = gamepad[i];
            }
        }

        if (only || pointerMoved)
        {
            frame.Pointer = pointer;
        }

        frame.PointerDelta += pendingDelta;
        frame.Scroll += pendingScroll;
        frame.Text.Append(text);
        foreach (var (id, pos) in touches)
        {
            frame.Touches[id] = pos;
        }
    }

    /// <summary>Called after the frame's named states are worked out.</summary>
    internal void EndFrame()
    {
        tapped.Clear();
        tappedButtons.Clear();
        text.Clear();
        pendingDelta = Vector2.Zero;
        pendingScroll = Vector2.Zero;
        pointerMoved = false;
    }
}
