namespace Korvane.Engine;

/// <summary>
/// The named axes and buttons of one context and the keys behind them. <see cref="CreateDefault"/> gives the
/// game's standard bindings; entries can be replaced at run time (a key-binding menu).
/// </summary>
public sealed class InputMap
{
    private readonly List<InputAxis> axes = [];
    private readonly Dictionary<string, KeyCode[]> buttons = new(StringComparer.Ordinal);

    /// <summary>Raised after any change of bindings.</summary>
    public event Action? Changed;

    public IReadOnlyList<InputAxis> Axes => axes;

    public IReadOnlyDictionary<string, KeyCode[]> Buttons => buttons;

    public bool HasAxis(string name) => axes.Exists(a => a.Name == name);

    public bool HasButton(string name) => buttons.ContainsKey(name);

    public void AddAxis(InputAxis axis)
    {
        axes.Add(axis);
        Changed?.Invoke();
    }

    /// <summary>Removes every source of the named axis.</summary>
    public void RemoveAxis(string name)
    {
        axes.RemoveAll(a => a.Name == name);
        Changed?.Invoke();
    }

    /// <summary>Binds a named button to keys (replacing its earlier keys).</summary>
    public void SetButton(string name, params KeyCode[] keys)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        buttons[name] = [.. keys.Where(k => k != KeyCode.None).Distinct()];
        Changed?.Invoke();
    }

    public void RemoveButton(string name)
    {
        buttons.Remove(name);
        Changed?.Invoke();
    }

    public KeyCode[] GetButtonKeys(string name) => buttons.TryGetValue(name, out var keys) ? keys : [];

    /// <summary>
    /// What one pixel of mouse movement is worth on the look axes. The look controllers turn 15 degrees per unit,
    /// so a pixel turns the view by a tenth of a degree and a full turn takes a sweep of about 3600 pixels, as in
    /// other first-person games on a desktop mouse.
    /// </summary>
    public const float LookUnitsPerPixel = 1f / 150f;

    /// <summary>
    /// The look axes' rate at full deflection of a gamepad stick or the touch look stick, per frame at 60 frames
    /// a second: with 15 degrees per unit a held stick turns the view at 150 degrees a second.
    /// </summary>
    public const float LookUnitsPerStickFrame = 1f / 6f;

    /// <summary>The standard bindings: keyboard and mouse, with the first gamepad alongside.</summary>
    public static InputMap CreateDefault()
    {
        var map = new InputMap();
        map.axes.Add(InputAxis.FromKeys("Horizontal", KeyCode.A, KeyCode.D, KeyCode.LeftArrow, KeyCode.RightArrow));
        map.axes.Add(InputAxis.FromGamepad("Horizontal", GamepadAxis.LeftX));
        map.axes.Add(InputAxis.FromKeys("Vertical", KeyCode.S, KeyCode.W, KeyCode.DownArrow, KeyCode.UpArrow));
        map.axes.Add(InputAxis.FromGamepad("Vertical", GamepadAxis.LeftY, invert: true));
        map.axes.Add(new InputAxis("Mouse X", AxisSource.MouseX) { Sensitivity = LookUnitsPerPixel });
        map.axes.Add(new InputAxis("Mouse X", AxisSource.GamepadRate) { GamepadAxis = GamepadAxis.RightX, Sensitivity = LookUnitsPerStickFrame });
        map.axes.Add(new InputAxis("Mouse Y", AxisSource.MouseY) { Sensitivity = LookUnitsPerPixel });
        map.axes.Add(new InputAxis("Mouse Y", AxisSource.GamepadRate) { GamepadAxis = GamepadAxis.RightY, Sensitivity = LookUnitsPerStickFrame, Invert = true });
        map.axes.Add(new InputAxis("Mouse ScrollWheel", AxisSource.ScrollWheel) { Sensitivity = 0.1f });
        map.axes.Add(new InputAxis("Touch X", AxisSource.Touch));
        map.axes.Add(new InputAxis("Touch Y", AxisSource.Touch));

        map.buttons["Fire1"] = [KeyCode.Mouse0, KeyCode.GamepadRightTrigger];
        map.buttons["Fire2"] = [KeyCode.Mouse1, KeyCode.GamepadLeftTrigger];
        map.buttons["Fire3"] = [KeyCode.Mouse2];
        map.buttons["Touch Fire1"] = [];
        map.buttons["Jump"] = [KeyCode.Space, KeyCode.GamepadA];
        map.buttons["Submit"] = [KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space, KeyCode.GamepadA];
        map.buttons["Cancel"] = [KeyCode.Escape, KeyCode.GamepadB];
        map.buttons["Run"] = [KeyCode.LeftShift, KeyCode.RightShift, KeyCode.GamepadLeftStick];
        map.buttons["Crouch"] = [KeyCode.C, KeyCode.LeftControl, KeyCode.GamepadRightStick];
        map.buttons["Reload"] = [KeyCode.R, KeyCode.GamepadX];
        map.buttons["Use"] = [KeyCode.E, KeyCode.F, KeyCode.GamepadY];
        map.buttons["Inventory"] = [KeyCode.I, KeyCode.GamepadBack];
        map.buttons["Map"] = [KeyCode.M];
        map.buttons["Chat"] = [KeyCode.T];
        map.buttons["Pause"] = [KeyCode.P, KeyCode.GamepadStart];
        map.buttons["Next"] = [KeyCode.GamepadRightBumper];
        map.buttons["Previous"] = [KeyCode.GamepadLeftBumper];
        return map;
    }
}
