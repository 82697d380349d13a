/*
 * Paints the chosen option and, when clicked or submitted, builds a list of option buttons that is
 * destroyed again on closing. The list hangs under the canvas root inside a full-window blocker,
 * not under the dropdown, so the dropdown has to close it itself when disabled. Picking an option
 * sets the value, closes the list and selects the dropdown again; the blocker does the last two
 * for a click outside or Cancel.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A choice among text options: shows the chosen one; a click (or Submit) opens the list over everything,
/// where a click picks an option and a click outside (or Cancel) closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// May lie beyond the options after the list has shrunk. Value clamps on reading: a stored 5
    /// with three options reads as 2.
    /// </summary>
    [Serialized]
    private int value;

    /// <summary>
    /// Open copies the texts into buttons, so changes made while the list is open show up the next
    /// time it opens.
    /// </summary>
    public List<string> Options = [];

    public float FontSize = Palette.BodySize;

    /// <summary>Height of one option in the open list, canvas units.</summary>
    public float ItemHeight = 44f;

    public int MaxVisibleItems = 6;

    public UIEvent<int> onValueChanged = new();

    /// <summary>
    /// Can still refer to a list that was destroyed along with its canvas, hence the IsAlive
    /// checks.
    /// </summary>
    private SceneObject? list;

    /// <summary>The chosen option's index (-1 when there are no options).</summary>
    public int Value
    {
        get => Options.Count == 0 ? -1 : Math.Clamp(value, 0, Options.Count - 1);
        set => Set(value, notify: true);
    }

    public string? SelectedText => Value >= 0 ? Options[Value] : null;

    public bool IsOpen => list is { IsAlive: true };

    /// <summary>The open list's root object (a full-window blocker holding the options), while open.</summary>
    public SceneObject? ListObject => IsOpen ? list : null;

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && IsInteractable())
        {
            Toggle();
        }
    }

    public void OnSubmit(BaseEventData e)
    {
        if (IsInteractable())
        {
            FlashPressed();
            Toggle();
            e.Use();
        }
    }

    public void OnCancel(BaseEventData e)
    {
        // With the list closed the event is left unused.
        if (IsOpen)
        {
            Close();
            e.Use();
        }
    }

    public void Open()
    {
        // The canvas is assigned by the layout pass, so a dropdown that has never been laid out
        // can't open.
        if (IsOpen || Options.Count == 0 || rectTransform is not { Canvas: { } canvas } rt)
        {
            return;
        }

        // Placing the list at the canvas root keeps it clear of clips and groups between there and
        // the dropdown.
        var root = canvas.rectTransform!;
        var blocker = SceneObject.CreateUI("Dropdown List", root);
        blocker.RectTransform!.Stretch();
        var shade = blocker.AddComponent<Image>();
        shade.Color = UIColor.Clear;
        blocker.AddComponent<DropdownBlocker>().Owner = this;

        var r = rt.Rect;
        // Shows at least one row, even if MaxVisibleItems is 0 or less.
        var visible = Math.Min(Options.Count, Math.Max(1, MaxVisibleItems));
        // The extra 8 covers the scroll view's insets of 4 above and below: six rows of 44 make
        // 272.
        var height = (visible * ItemHeight) + 8;
        // Opens upwards when there is too little room below. With canvas height 720, a bottom edge
        // at 500 and list height 272, the end would be at 776, so the list goes above: a top edge
        // at 460 puts it at 184.
        var below = r.YMax + 4 + height <= canvas.Size.Y;
        var top = below ? r.YMax + 4 : r.Y - 4 - height;
        var panel = UIFactory.Panel(blocker.RectTransform!, "Panel");
        panel.RectTransform!.Place(Vector2.Zero, new Vector2(r.X, top), new Vector2(r.Width, height), Vector2.Zero);
        var (scroll, content) = UIFactory.ScrollView(panel.RectTransform!, "Options", new Insets(4));
        var items = new List<Button>();
        for (var i = 0; i < Options.Count; i++)
        {
            // The loop variable is shared by all the lambdas; without this copy each would see its
            // final value.
            var index = i;
            var item = UIFactory.Button(content, "Option " + i, Options[i], UIFactory.ButtonStyle.Ghost);
            item.sceneObject.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            var label = item.GetComponentInChildren<Label>(true);
            if (label is not null)
            {
                label.Alignment = TextAnchor.MiddleLeft;
                label.FontSize = FontSize;
                label.Bold = false;
                label.Color = i == Value ? Palette.Accent : Palette.Text;
                label.rectTransform!.Stretch(new Insets(12, 0));
            }

            item.onClick.AddListener(() =>
            {
                // Listeners of onValueChanged run while the list is still open. Selection then
                // returns to the dropdown, because the selected button goes away with the list.
                Value = index;
                Close();
                Select();
            });
            items.Add(item);
        }

        // Scrolls just far enough for the chosen option to be the last visible row: option 9 with
        // six rows gives 4 x 44 = 176. Options within the first rows give 0.
        scroll.ScrollPosition = new Vector2(0, Math.Max(0, (Value - visible + 1) * ItemHeight));
        list = blocker;
        if (Value >= 0)
        {
            EventSystem.Of(Context).SetSelected(items[Value].sceneObject);
        }
    }

    public void Close()
    {
        if (list is { IsAlive: true } l)
        {
            // Layout and painting skip inactive objects, so the list is gone from view whenever
            // the destruction takes effect.
            l.SetActive(false);
            SceneObject.Destroy(l);
        }

        list = null;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Close();
    }

    protected internal override void OnPaint(UIPaintContext paint)
    {
        if (rectTransform is not { } rt)
        {
            return;
        }

        var r = paint.RectOf(rt);
        var radius = paint.Px(Palette.CornerRadius);
        paint.Painter.FillRect(r, paint.Color(TintFor(Palette.Surface)), radius);
        paint.Painter.StrokeRect(r, paint.Color(IsOpen ? Palette.Accent : Palette.Border), MathF.Max(1, MathF.Round(paint.Px(1))), radius);
        var px = MathF.Round(MathF.Max(FontSize, Palette.MinTextSize) * paint.Scale);
        var pad = paint.Px(12);
        var arrow = paint.Px(6);
        if (SelectedText is { } caption)
        {
            // Leaves padding on the left, on both sides of the arrow, and the arrow's allowance:
            // width 200 at scale 1 leaves 158. Only a caption wider than that is clipped.
            var room = new UIRect(r.X + pad, r.Y, MathF.Max(0, r.Width - (pad * 3) - arrow), r.Height);
            var clip = paint.Metrics.Measure(caption, px) > room.Width;
            if (clip)
            {
                paint.Painter.PushClip(room);
            }

            paint.Painter.Text(caption, new Vector2(r.X + pad, r.Y + ((r.Height - px) / 2) - (px * 0.05f)), px, paint.Color(Palette.Text));
            if (clip)
            {
                paint.Painter.PopClip();
            }
        }

        var c = new Vector2(r.XMax - pad - arrow, r.Y + (r.Height / 2));
        // Mirrors the arrow vertically, so it points up while the list is open.
        var dir = IsOpen ? -1 : 1;
        paint.Painter.Triangle(c + new Vector2(-arrow, -arrow * 0.5f * dir), c + new Vector2(arrow, -arrow * 0.5f * dir), c + new Vector2(0, arrow * 0.6f * dir), paint.Color(Palette.TextSecondary));
    }

    private void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    /// <summary>
    /// Clamps instead of rejecting: 7 with three options stores 2. Without options it resets to 0
    /// and tells nobody. The value is stored before listeners run, so they read the new one.
    /// </summary>
    private void Set(int index, bool notify)
    {
        if (Options.Count == 0)
        {
            value = 0;
            return;
        }

        index = Math.Clamp(index, 0, Options.Count - 1);
        if (index == value)
        {
            return;
        }

        value = index;
        if (notify)
        {
            onValueChanged.Invoke(index);
        }
    }
}

/// <summary>The full-window catcher behind an open dropdown list: a click on it closes the list.</summary>
internal sealed class DropdownBlocker : UIBehaviour, IPointerClickHandler, ICancelHandler
{
    public Dropdown? Owner;

    /// <summary>
    /// Layout lists only raycast targets, so this is what lets the blocker catch clicks beside the
    /// list.
    /// </summary>
    public override bool RaycastTarget => true;

    public void OnPointerClick(PointerEventData e)
    {
        Owner?.Close();
        Owner?.Select();
    }

    public void OnCancel(BaseEventData e)
    {
        Owner?.Close();
        Owner?.Select();
        e.Use();
    }
}
