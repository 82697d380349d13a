/*
 * Switches a boolean by click or submit and lets a group keep its other members off. User input
 * goes through Flip, which may refuse, then IsOn and Set; code that assigns IsOn skips Flip's
 * check. When Set turns a toggle on it calls the group's TurnOthersOff, which sets IsOn to false
 * on the others; their own Set calls do not go back to the group, so the chain ends there.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>An on/off box with a label beside it; in a <see cref="ToggleGroup"/> only one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serialized]
    private bool isOn;

    public UIEvent<bool> onValueChanged = new();

    /// <summary>
    /// Set through ToggleGroup.Add: assigning it directly does not list this toggle as a member, so
    /// others turning on would leave it on.
    /// </summary>
    public ToggleGroup? Group;

    /// <summary>Side of the box in canvas units.</summary>
    public float BoxSize = 24f;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public override bool RaycastTarget => true;

    /// <summary>
    /// Silences only this toggle's event; group members it turns off still raise theirs.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && IsInteractable())
        {
            Flip();
        }
    }

    public void OnSubmit(BaseEventData e)
    {
        if (IsInteractable())
        {
            FlashPressed();
            Flip();
            e.Use();
        }
    }

    protected internal override void OnPaint(UIPaintContext paint)
    {
        if (rectTransform is not { } rt)
        {
            return;
        }

        var r = paint.RectOf(rt);
        var side = MathF.Min(paint.Px(BoxSize), r.Height);
        var box = new UIRect(r.X, r.Y + ((r.Height - side) / 2), side, side);
        var radius = paint.Px(Palette.CornerRadius);
        if (isOn)
        {
            paint.Painter.FillRect(box, paint.Color(TintFor(Palette.Accent)), radius);
            var c = paint.Color(Palette.TextOnAccent);
            var t = MathF.Max(2, paint.Px(3));
            // The tick is two lines through three points given as fractions of the side, with y
            // growing downwards. A side of 24 puts the lowest point at about (10.3, 16.8) from the
            // box's corner.
            var a = box.Min + new Vector2(side * 0.24f, side * 0.52f);
            var b = box.Min + new Vector2(side * 0.43f, side * 0.70f);
            var d = box.Min + new Vector2(side * 0.77f, side * 0.32f);
            paint.Painter.Line(a, b, t, c);
            paint.Painter.Line(b, d, t, c);
        }
        else
        {
            paint.Painter.FillRect(box, paint.Color(TintFor(Palette.Field)), radius);
            paint.Painter.StrokeRect(box, paint.Color(TintFor(Palette.Border).Lighten(0.15f)), MathF.Max(1, MathF.Round(paint.Px(1))), radius);
        }
    }

    private void Flip()
    {
        // In a group that must keep a choice, pressing the toggle that is on does nothing.
        if (isOn && Group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        // Stored before the others are turned off, so their handlers already see this toggle on;
        // its own event comes last.
        isOn = value;
        if (value && Group is not null)
        {
            Group.TurnOthersOff(this);
        }

        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }
}

/// <summary>Keeps at most one of its toggles on (options of one setting).</summary>
public sealed class ToggleGroup : UIBehaviour
{
    /// <summary>Whether clicking the toggle that is on turns it off.</summary>
    public bool AllowSwitchOff;

    private readonly List<Toggle> members = [];

    public IReadOnlyList<Toggle> Toggles => members;

    public void Add(Toggle toggle)
    {
        if (!members.Contains(toggle))
        {
            members.Add(toggle);
        }

        toggle.Group = this;
    }

    /// <summary>
    /// The first in the order of adding, or null when none is on. Destroyed toggles stay in the
    /// list and are skipped.
    /// </summary>
    public Toggle? ActiveToggle => members.FirstOrDefault(t => t.IsAlive && t.IsOn);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in members)
        {
            if (t != on && t.IsAlive && t.IsOn)
            {
                t.IsOn = false;
            }
        }
    }
}
