using System.Numerics;
using Korvane.Engine.InputBackends;

namespace Korvane.Engine;

/// <summary>
/// The input of one context, polled at the start of every frame: keys, pointer, wheel, typed text, gamepad
/// and touches from the window (when there is one) and from <see cref="Script"/>, worked into named buttons
/// and axes by <see cref="Map"/>, with the on-screen <see cref="TouchControls"/> feeding the same names.
/// Reach it through <see cref="Input"/> and <see cref="InputSystem"/>, or <c>ctx.GetService&lt;InputState&gt;()</c>.
/// </summary>
public sealed class InputState : IEngineSystem
{
    /// <summary>The touch id the mouse takes when it stands in for a finger.</summary>
    public const int MouseTouchId = -1;

    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.035f;

    private readonly EngineContext context;
    private readonly InputFrame frame = new();
    private readonly bool[] down = new bool[KeyCodes.Count];
    private readonly bool[] wasDown = new bool[KeyCodes.Count];
    private readonly bool[] repeat = new bool[KeyCodes.Count];
    private readonly float[] heldTime = new float[KeyCodes.Count];
    private readonly float[] gamepadAxes = new float[6];
    private readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AxisState> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<InputAxis, float> keySmooth = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, float> touchAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> touchButtons = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Vector2> lastTouches = [];
    private readonly List<TouchPoint> touches = [];
    private IInputBackend? backend;
    private InputMap map;
    private bool pointerLocked;
    private bool capturedByScript;
    private string headlessClipboard = string.Empty;
    private Vector2 screenSize = new(1280, 720);

    public InputState(EngineContext context)
    {
        this.context = context;
        map = InputMap.CreateDefault();
        map.Changed += OnMapChanged;
        TouchControls = new TouchControls(this);
        if (!context.Headless)
        {
            backend = new RaylibInputBackend();
            context.AddSystem(new TouchControlsOverlay(this));
        }
    }

    /// <summary>Input is polled before every other system of the frame.</summary>
    public int Order => -1000;

    public EngineContext Context => context;

    /// <summary>The bindings of named buttons and axes.</summary>
    public InputMap Map
    {
        get => map;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            map.Changed -= OnMapChanged;
            map = value;
            map.Changed += OnMapChanged;
            OnMapChanged();
        }
    }

    /// <summary>Input played in by tests.</summary>
    public ScriptedInput Script { get; } = new();

    /// <summary>The on-screen sticks and buttons; drawn and active when enabled.</summary>
    public TouchControls TouchControls { get; }

    /// <summary>The window's size in pixels (headless: 1280x720 unless a test sets another).</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set => screenSize = new Vector2(MathF.Max(1, value.X), MathF.Max(1, value.Y));
    }

    /// <summary>Pointer position in window pixels, y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer motion this frame in pixels, y down.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel notches this frame (y positive up).</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public bool GamepadConnected { get; private set; }

    /// <summary>
    /// Hides the pointer and keeps it in the window (mouse look). Widgets get no pointer events meanwhile.
    /// </summary>
    public bool PointerLocked
    {
        get => pointerLocked;
        set
        {
            pointerLocked = value;
            backend?.SetPointerLocked(value);
        }
    }

    /// <summary>
    /// Set while a text field has the keyboard: named buttons and axes then ignore keyboard keys, so typing
    /// "w" in a chat box does not walk. <see cref="GetKey"/> still reads every key.
    /// </summary>
    public bool KeyboardCaptured
    {
        get => capturedByScript || CapturedByWidgets || CapturedByGui;
        set => capturedByScript = value;
    }

    /// <summary>A widget text field is being edited.</summary>
    internal bool CapturedByWidgets { get; set; }

    /// <summary>An immediate-mode text field has the keyboard.</summary>
    internal bool CapturedByGui { get; set; }

    /// <summary>Fingers on the screen this frame; the mouse stands in for one (id <see cref="MouseTouchId"/>) when no finger is down.</summary>
    public IReadOnlyList<TouchPoint> Touches => touches;

    /// <summary>The system clipboard in a window, a private one headless.</summary>
    public string Clipboard
    {
        get => backend?.GetClipboard() ?? headlessClipboard;
        set
        {
            if (backend is null)
            {
                headlessClipboard = value ?? string.Empty;
            }
            else
            {
                backend.SetClipboard(value ?? string.Empty);
            }
        }
    }

    /// <summary>The state of the current context (made on first use).</summary>
    public static InputState Of(EngineContext context) => context.GetOrAddService(static c => new InputState(c));

    // ---- keys --------------------------------------------------------------------------------

    public bool GetKey(KeyCode key) => key != KeyCode.None && down[(int)key];

    public bool GetKeyDown(KeyCode key) => key != KeyCode.None && down[(int)key] && !wasDown[(int)key];

    public bool GetKeyUp(KeyCode key) => key != KeyCode.None && !down[(int)key] && wasDown[(int)key];

    /// <summary>
    /// Takes this frame's press of a key for whoever asked first: for the rest of the frame neither the key nor
    /// a named button bound to it reports going down (an overlay that closes on Escape uses it, so the screen
    /// below does not also go back). Holding the key on does not press it again.
    /// </summary>
    public void ConsumeKeyDown(KeyCode key)
    {
        if (!GetKeyDown(key))
        {
            return;
        }

        wasDown[(int)key] = true;
        repeat[(int)key] = false;
        foreach (var (name, keys) in map.Buttons)
        {
            if (Array.IndexOf(keys, key) >= 0 && buttons.TryGetValue(name, out var state) && state.Down && !state.WasDown)
            {
                buttons[name] = new ButtonState(true, true);
            }
        }
    }

    /// <summary>True on the frame the key goes down and then at the keyboard repeat rate while held (text editing).</summary>
    public bool GetKeyRepeat(KeyCode key) => key != KeyCode.None && repeat[(int)key];

    public bool AnyKey
    {
        get
        {
            for (var i = 1; i < down.Length; i++)
            {
                if (down[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < down.Length; i++)
            {
                if (down[i] && !wasDown[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool ShiftHeld => GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift);

    public bool ControlHeld => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl) || GetKey(KeyCode.LeftSuper) || GetKey(KeyCode.RightSuper);

    public bool GetMouseButton(int button) => GetKey(KeyCodes.Mouse(button));

    public bool GetMouseButtonDown(int button) => GetKeyDown(KeyCodes.Mouse(button));

    public bool GetMouseButtonUp(int button) => GetKeyUp(KeyCodes.Mouse(button));

    /// <summary>A gamepad stick or trigger, raw (no dead zone).</summary>
    public float GetGamepadAxis(GamepadAxis axis) => gamepadAxes[(int)axis];

    // ---- named buttons and axes --------------------------------------------------------------

    public bool GetButton(string name) => Button(name).Down;

    public bool GetButtonDown(string name)
    {
        var b = Button(name);
        return b.Down && !b.WasDown;
    }

    public bool GetButtonUp(string name)
    {
        var b = Button(name);
        return !b.Down && b.WasDown;
    }

    /// <summary>The named axis, eased for keys; -1 to 1 for movement, pointer motion for the mouse axes.</summary>
    public float GetAxis(string name) => Axis(name).Value;

    /// <summary>The named axis without easing: -1, 0 or 1 for keys.</summary>
    public float GetAxisRaw(string name) => Axis(name).Raw;

    /// <summary>Feeds a named axis from an on-screen control for this frame.</summary>
    internal void SetTouchAxis(string name, float value)
    {
        if (!touchAxes.TryGetValue(name, out var v) || MathF.Abs(value) > MathF.Abs(v))
        {
            touchAxes[name] = value;
        }
    }

    internal void SetTouchButton(string name) => touchButtons.Add(name);

    private ButtonState Button(string name)
    {
        if (buttons.TryGetValue(name, out var b))
        {
            return b;
        }

        if (!map.HasButton(name) && reportedMissing.Add(name))
        {
            context.Log.Error($"The input button \"{name}\" is not bound.");
        }

        return default;
    }

    private AxisState Axis(string name)
    {
        if (axes.TryGetValue(name, out var a))
        {
            return a;
        }

        if (!map.HasAxis(name) && reportedMissing.Add(name))
        {
            context.Log.Error($"The input axis \"{name}\" is not bound.");
        }

        return default;
    }

    // ---- the poll ----------------------------------------------------------------------------

    public void Run(FramePhase phase, EngineContext ctx)
    {
        if (phase == FramePhase.Input)
        {
            Poll(ctx.Time.UnscaledDeltaTime);
        }
    }

    /// <summary>Reads the devices and the script and works out this frame's state.</summary>
    internal void Poll(float dt)
    {
        frame.Clear();
        frame.ScreenSize = screenSize;
        frame.Pointer = PointerPosition;
        backend?.Poll(frame);
        Script.Apply(frame, only: backend is null);

        screenSize = new Vector2(MathF.Max(1, frame.ScreenSize.X), MathF.Max(1, frame.ScreenSize.Y));
        PointerDelta = frame.PointerDelta;
        PointerPosition = frame.Pointer;
        ScrollDelta = frame.Scroll;
        TypedText = frame.Text.Length == 0 ? string.Empty : frame.Text.ToString();
        GamepadConnected = frame.GamepadConnected || frame.GamepadAxes.Any(a => a != 0);
        Array.Copy(frame.GamepadAxes, gamepadAxes, gamepadAxes.Length);

        Array.Copy(down, wasDown, down.Length);
        Array.Copy(frame.Keys, down, down.Length);
        for (var i = 1; i < down.Length; i++)
        {
            if (!down[i])
            {
                heldTime[i] = 0;
                repeat[i] = false;
                continue;
            }

            var before = heldTime[i];
            heldTime[i] += dt;
            if (!wasDown[i])
            {
                heldTime[i] = 0;
                repeat[i] = true;
            }
            else if (heldTime[i] >= RepeatDelay)
            {
                var n0 = before < RepeatDelay ? -1 : (int)((before - RepeatDelay) / RepeatInterval);
                var n1 = (int)((heldTime[i] - RepeatDelay) / RepeatInterval);
                repeat[i] = n1 != n0;
            }
            else
            {
                repeat[i] = false;
            }
        }

        UpdateTouches();
        touchAxes.Clear();
        touchButtons.Clear();
        TouchControls.Update(this);
        UpdateButtons();
        UpdateAxes(dt);
        Script.EndFrame();
    }

    private void UpdateTouches()
    {
        touches.Clear();
        var current = frame.Touches;
        if (current.Count == 0 && down[(int)KeyCode.Mouse0] && !pointerLocked)
        {
            current[MouseTouchId] = PointerPosition;
        }

        foreach (var (id, pos) in current)
        {
            if (lastTouches.TryGetValue(id, out var last))
            {
                var delta = pos - last;
                touches.Add(new TouchPoint(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                touches.Add(new TouchPoint(id, pos, Vector2.Zero, TouchPhase.Began));
            }
        }

        foreach (var (id, pos) in lastTouches)
        {
            if (!current.ContainsKey(id))
            {
                touches.Add(new TouchPoint(id, pos, Vector2.Zero, TouchPhase.Ended));
            }
        }

        lastTouches.Clear();
        foreach (var (id, pos) in current)
        {
            lastTouches[id] = pos;
        }
    }

    private void UpdateButtons()
    {
        foreach (var (name, keys) in map.Buttons)
        {
            var isDown = touchButtons.Contains(name) || Script.IsButtonHeld(name);
            for (var i = 0; i < keys.Length && !isDown; i++)
            {
                var k = keys[i];
                if (KeyboardCaptured && KeyCodes.IsKeyboard(k))
                {
                    continue;
                }

                isDown = down[(int)k];
            }

            buttons.TryGetValue(name, out var state);
            buttons[name] = new ButtonState(isDown, state.Down);
        }

        // Buttons that only the script or the touch controls know of.
        foreach (var name in Script.HeldButtonNames.Concat(touchButtons))
        {
            if (!map.HasButton(name))
            {
                buttons.TryGetValue(name, out var state);
                buttons[name] = new ButtonState(true, state.Down);
            }
        }

        foreach (var name in buttons.Keys.ToArray())
        {
            if (!map.HasButton(name) && !Script.IsButtonHeld(name) && !touchButtons.Contains(name))
            {
                var state = buttons[name];
                if (state.Down || state.WasDown)
                {
                    buttons[name] = new ButtonState(false, state.Down);
                }
            }
        }
    }

    private void UpdateAxes(float dt)
    {
        axes.Clear();

        foreach (var def in map.Axes)
        {
            float raw;
            float value;
            switch (def.Source)
            {
                case AxisSource.Keys:
                    raw = KeyAxis(def);
                    keySmooth.TryGetValue(def, out var smooth);
                    value = Ease(smooth, raw, def, dt);
                    keySmooth[def] = value;
                    break;
                case AxisSource.MouseX:
                    raw = value = PointerDelta.X * def.Sensitivity;
                    break;
                case AxisSource.MouseY:
                    raw = value = -PointerDelta.Y * def.Sensitivity;
                    break;
                case AxisSource.ScrollWheel:
                    raw = value = ScrollDelta.Y * def.Sensitivity;
                    break;
                case AxisSource.Gamepad:
                    raw = value = DeadZoned(gamepadAxes[(int)def.GamepadAxis], def.DeadZone);
                    break;
                case AxisSource.GamepadRate:
                    raw = value = DeadZoned(gamepadAxes[(int)def.GamepadAxis], def.DeadZone) * def.Sensitivity * dt * 60f;
                    break;
                default:
                    continue;
            }

            if (def.Invert && def.Source != AxisSource.Keys)
            {
                raw = -raw;
                value = -value;
            }

            Merge(def.Name, raw, value);
        }

        foreach (var (name, v) in Script.Axes)
        {
            Merge(name, v, v);
        }

        foreach (var (name, v) in touchAxes)
        {
            Merge(name, v, v);
        }
    }

    private void Merge(string name, float raw, float value)
    {
        axes.TryGetValue(name, out var st);
        axes[name] = new AxisState(
            MathF.Abs(value) > MathF.Abs(st.Value) ? value : st.Value,
            MathF.Abs(raw) > MathF.Abs(st.Raw) ? raw : st.Raw);
    }

    private float KeyAxis(InputAxis def)
    {
        var v = 0f;
        if (KeyHeldForAxis(def.Positive) || KeyHeldForAxis(def.AltPositive))
        {
            v += 1f;
        }

        if (KeyHeldForAxis(def.Negative) || KeyHeldForAxis(def.AltNegative))
        {
            v -= 1f;
        }

        return def.Invert ? -v : v;
    }

    private bool KeyHeldForAxis(KeyCode k) => k != KeyCode.None && down[(int)k] && !(KeyboardCaptured && KeyCodes.IsKeyboard(k));

    private static float Ease(float current, float target, InputAxis def, float dt)
    {
        if (target != 0)
        {
            if (def.Snap && current != 0 && MathF.Sign(current) != MathF.Sign(target))
            {
                current = 0;
            }

            return MathUtil.MoveTowards(current, target, def.Sensitivity * dt);
        }

        return MathUtil.MoveTowards(current, 0, def.Gravity * dt);
    }

    private static float DeadZoned(float v, float dead)
    {
        var a = MathF.Abs(v);
        if (a <= dead)
        {
            return 0;
        }

        return MathF.Sign(v) * MathF.Min(1f, (a - dead) / MathF.Max(1e-4f, 1f - dead));
    }

    private void OnMapChanged()
    {
        reportedMissing.Clear();
        keySmooth.Clear();
    }

    private readonly record struct ButtonState(bool Down, bool WasDown);

    private readonly record struct AxisState(float Value, float Raw);
}
