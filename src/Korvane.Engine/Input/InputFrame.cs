using System.Numerics;
using System.Text;

namespace Korvane.Engine.InputBackends;

/// <summary>The raw state the devices report for one frame, before named buttons and axes are worked out.</summary>
internal sealed class InputFrame
{
    public readonly bool[] Keys = new bool[KeyCodes.Count];
    public readonly float[] GamepadAxes = new float[6];
    public readonly StringBuilder Text = new();
    public readonly Dictionary<int, Vector2> Touches = [];

    public Vector2 Pointer;
    public Vector2 PointerDelta;
    public Vector2 Scroll;
    public Vector2 ScreenSize;
    public bool GamepadConnected;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(GamepadAxes);
        Text.Clear();
        Touches.Clear();
        PointerDelta = Vector2.Zero;
        Scroll = Vector2.Zero;
        GamepadConnected = false;
    }
}

/// <summary>A source of real input: the window's keyboard, mouse, gamepad and touch screen.</summary>
internal interface IInputBackend
{
    void Poll(InputFrame frame);

    void SetPointerLocked(bool locked);

    string GetClipboard();

    void SetClipboard(string text);
}
