using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The on-screen controls for touch screens (and for trying them with the mouse): sticks and buttons that
/// feed the same named axes and buttons as the keyboard. Off until enabled (the game's --touch option or a
/// setting); drawn over everything in a window.
/// </summary>
public sealed class TouchControls
{
    private readonly InputState input;
    private bool enabled;
    private bool shown = true;

    internal TouchControls(InputState input)
    {
        this.input = input;
        UseDefaultLayout();
    }

    /// <summary>Shows the controls and lets them take touches.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value)
            {
                ReleaseAll();
            }
        }
    }

    /// <summary>
    /// Whether the enabled controls are on screen now: the game hides them while a menu has the screen. Hidden
    /// controls draw nothing and take no touches; it does not change <see cref="Enabled"/>.
    /// </summary>
    public bool Shown
    {
        get => shown;
        set
        {
            shown = value;
            if (!value)
            {
                ReleaseAll();
            }
        }
    }

    /// <summary>Enabled and shown: the controls draw and take touches.</summary>
    public bool Active => enabled && shown;

    public List<VirtualStick> Sticks { get; } = [];

    public List<VirtualButton> Buttons { get; } = [];

    /// <summary>Opacity of the drawn controls.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Whether a control holds the mouse now (widgets then get no pointer events from it).</summary>
    public bool CapturesMouse { get; private set; }

    /// <summary>Screen pixels per reference pixel (as a canvas would scale from 1280x720).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// A move stick bottom left, a look stick and the action buttons bottom right. The look stick feeds "Touch X"
    /// and "Touch Y", the fire button "Touch Fire1", aim "Fire2", use "Fire3" and reload "Submit", so the touch
    /// reader can tell them from the mouse; jump, crouch and run share the keyboard's names.
    /// </summary>
    public void UseDefaultLayout()
    {
        ReleaseAll();
        Sticks.Clear();
        Buttons.Clear();
        Sticks.Add(new VirtualStick { Name = "Move", Anchor = new Vector2(0, 1), Offset = new Vector2(170, -170), Radius = 90 });
        Sticks.Add(new VirtualStick { Name = "Look", Anchor = new Vector2(1, 1), Offset = new Vector2(-470, -150), Radius = 70, AxisX = "Touch X", AxisY = "Touch Y", Multiplier = InputMap.LookUnitsPerStickFrame, IsRate = true });
        Buttons.Add(new VirtualButton { Button = "Touch Fire1", Label = "FIRE", Offset = new Vector2(-140, -150), Radius = 58 });
        Buttons.Add(new VirtualButton { Button = "Fire2", Label = "AIM", Offset = new Vector2(-270, -230), Radius = 40 });
        Buttons.Add(new VirtualButton { Button = "Jump", Label = "JUMP", Offset = new Vector2(-285, -95), Radius = 42 });
        Buttons.Add(new VirtualButton { Button = "Crouch", Label = "CROUCH", Offset = new Vector2(-150, -300), Radius = 38 });
        Buttons.Add(new VirtualButton { Button = "Submit", Label = "RELOAD", Offset = new Vector2(-60, -280), Radius = 34 });
        Buttons.Add(new VirtualButton { Button = "Run", Label = "RUN", Offset = new Vector2(300, -110), Radius = 36, Anchor = new Vector2(0, 1) });
        Buttons.Add(new VirtualButton { Button = "Fire3", Label = "USE", Offset = new Vector2(-380, -290), Radius = 34 });
    }

    public VirtualButton? FindButton(string button) => Buttons.Find(b => b.Button == button);

    public VirtualStick? FindStick(string name) => Sticks.Find(s => s.Name == name);

    /// <summary>Centre and radius of a control on the screen now.</summary>
    public (Vector2 Center, float Radius) ScreenCircle(VirtualStick s) => (Place(s.Anchor, s.Offset), s.Radius * Scale);

    public (Vector2 Center, float Radius) ScreenCircle(VirtualButton b) => (Place(b.Anchor, b.Offset), b.Radius * Scale);

    internal void Update(InputState state)
    {
        CapturesMouse = false;
        if (!Active)
        {
            return;
        }

        var screen = state.ScreenSize;
        Scale = MathF.Sqrt(screen.X / 1280f * (screen.Y / 720f));
        foreach (var s in Sticks)
        {
            (s.ScreenCenter, s.ScreenRadius) = ScreenCircle(s);
        }

        foreach (var b in Buttons)
        {
            (b.ScreenCenter, b.ScreenRadius) = ScreenCircle(b);
        }

        foreach (var t in state.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    Capture(t);
                    break;
                case TouchPhase.Ended:
                    Release(t.Id);
                    break;
                default:
                    if (!IsCaptured(t.Id))
                    {
                        // A finger that went down elsewhere and slid onto a button holds it.
                        Capture(t, buttonsOnly: true);
                    }

                    break;
            }
        }

        var dt = state.Context.Time.UnscaledDeltaTime;
        foreach (var s in Sticks)
        {
            if (s.TouchId is not { } id)
            {
                s.Value = Vector2.Zero;
                continue;
            }

            var pos = FindTouch(state, id, s.ScreenCenter);
            var v = (pos - s.ScreenCenter) / MathF.Max(1, s.ScreenRadius);
            if (v.Length() > 1)
            {
                v = Vector2.Normalize(v);
            }

            s.Value = v.Length() < s.DeadZone ? Vector2.Zero : v;
            var k = s.Multiplier * (s.IsRate ? dt * 60f : 1f);
            state.SetTouchAxis(s.AxisX, s.Value.X * k);
            state.SetTouchAxis(s.AxisY, -s.Value.Y * k);
            CapturesMouse |= id == InputState.MouseTouchId;
        }

        foreach (var b in Buttons)
        {
            if (b.TouchId is { } id)
            {
                state.SetTouchButton(b.Button);
                CapturesMouse |= id == InputState.MouseTouchId;
            }
        }
    }

    private static Vector2 FindTouch(InputState state, int id, Vector2 fallback)
    {
        foreach (var t in state.Touches)
        {
            if (t.Id == id)
            {
                return t.Position;
            }
        }

        return fallback;
    }

    private Vector2 Place(Vector2 anchor, Vector2 offset) => (anchor * input.ScreenSize) + (offset * Scale);

    private bool IsCaptured(int id) => Sticks.Exists(s => s.TouchId == id) || Buttons.Exists(b => b.TouchId == id);

    private void Capture(TouchPoint t, bool buttonsOnly = false)
    {
        if (IsCaptured(t.Id))
        {
            return;
        }

        foreach (var b in Buttons)
        {
            if (b.TouchId is null && Vector2.Distance(t.Position, b.ScreenCenter) <= b.ScreenRadius * 1.15f)
            {
                b.TouchId = t.Id;
                return;
            }
        }

        if (buttonsOnly)
        {
            return;
        }

        foreach (var s in Sticks)
        {
            if (s.TouchId is null && Vector2.Distance(t.Position, s.ScreenCenter) <= s.ScreenRadius * 1.25f)
            {
                s.TouchId = t.Id;
                return;
            }
        }
    }

    private void Release(int id)
    {
        foreach (var s in Sticks)
        {
            if (s.TouchId == id)
            {
                s.TouchId = null;
            }
        }

        foreach (var b in Buttons)
        {
            if (b.TouchId == id)
            {
                b.TouchId = null;
            }
        }
    }

    private void ReleaseAll()
    {
        foreach (var s in Sticks)
        {
            s.TouchId = null;
            s.Value = Vector2.Zero;
        }

        foreach (var b in Buttons)
        {
            b.TouchId = null;
        }
    }

    /// <summary>Draws the controls (the overlay system calls this over everything else).</summary>
    public void Paint(IUIPainter p)
    {
        if (!Active)
        {
            return;
        }

        var a = Math.Clamp(Opacity, 0, 1);
        foreach (var s in Sticks)
        {
            var (c, r) = ScreenCircle(s);
            p.FillCircle(c, r, Palette.Panel.Fade(0.55f * a));
            p.StrokeCircle(c, r, MathF.Max(1.5f, 2 * Scale), (s.IsHeld ? Palette.Accent : Palette.Border.Lighten(0.2f)).Fade(a));
            var knob = c + (s.Value * r * 0.6f);
            p.FillCircle(knob, r * 0.42f, Palette.Text.Fade((s.IsHeld ? 0.75f : 0.45f) * a));
        }

        foreach (var b in Buttons)
        {
            var (c, r) = ScreenCircle(b);
            p.FillCircle(c, r, (b.IsDown ? Palette.Accent.Darken(Palette.StateShade) : Palette.Panel).Fade((b.IsDown ? 0.9f : 0.6f) * a));
            p.StrokeCircle(c, r, MathF.Max(1.5f, 2 * Scale), (b.IsDown ? Palette.Accent : Palette.Border.Lighten(0.2f)).Fade(a));
            var size = MathF.Max(Palette.MinTextSize * Scale, MathF.Min(18 * Scale, r * 0.42f));
            var w = p.Metrics.Measure(b.Label, size, true);
            var color = b.IsDown ? Palette.TextOnAccent : Palette.Text;
            p.Text(b.Label, c - new Vector2(w / 2, size * 0.55f), size, color.Fade(a), bold: true);
        }
    }
}

/// <summary>Draws the touch controls over everything else in a window (Render phase, order 300).</summary>
internal sealed class TouchControlsOverlay(InputState input) : IEngineSystem
{
    public int Order => 300;

    public void Run(FramePhase phase, EngineContext context)
    {
        if (phase != FramePhase.Render || context.Headless || !input.TouchControls.Active)
        {
            return;
        }

        if (UISystem.Of(context).WindowPainter is { } painter)
        {
            input.TouchControls.Paint(painter);
        }
    }
}
