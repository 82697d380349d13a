/*
 * Checks when pointer movement becomes a drag and when it stays a click. Each test builds a
 * canvas, runs a frame before sending input, then drives the pointer through a UITest helper or
 * frame by frame through the harness script. DraggableItem logs its callbacks and moves itself,
 * while DropSlot keeps the object dropped on it. In the default window one canvas unit is one
 * pixel and the centre is (640, 360).
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.UI;

public sealed class DragDropTests
{
    [Fact]
    public void Dragging_an_item_onto_a_slot_begins_drags_drops_and_ends_in_order()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var slot = UIFactory.Panel(canvas.transform, "Slot", new Vector2(120, 120));
        // The slot's centre is 300 units right of the item's, so a complete drag must leave the
        // item at (300, 0).
        slot.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(120, 120));
        var slotLog = slot.AddComponent<DropSlot>();
        var item = UIFactory.Image(canvas.transform, "Item", UIColor.White, new Vector2(80, 80));
        var drag = item.sceneObject.AddComponent<DraggableItem>();
        ui.Frames();

        UITest.Drag("Canvas/Item", "Canvas/Slot");

        Assert.Equal("begin", drag.Events[0]);
        Assert.Contains("drag", drag.Events);
        Assert.Equal("end", drag.Events[^1]);
        Assert.Equal(item.sceneObject, slotLog.Dropped);
        // The item followed the pointer while it let the pointer through to the slot.
        Assert.Equal(new Vector2(300, 0), item.rectTransform!.AnchoredPosition);
    }

    [Fact]
    public void A_press_that_moves_less_than_the_threshold_clicks_instead_of_dragging()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var item = UIFactory.Image(canvas.transform, "Item", UIColor.White, new Vector2(80, 80));
        var drag = item.sceneObject.AddComponent<DraggableItem>();
        ui.Frames();

        // The move of (5, 2) is about 5.4 pixels long, which stays under the drag threshold.
        UITest.Drag(new Vector2(640, 360), new Vector2(645, 362));
        Assert.Equal(["click"], drag.Events);
    }

    [Fact]
    public void Dragging_over_frames_with_the_scripted_mouse_moves_the_item()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var item = UIFactory.Image(canvas.transform, "Item", UIColor.White, new Vector2(80, 80));
        var drag = item.sceneObject.AddComponent<DraggableItem>();
        ui.Frames();

        ui.Script.MovePointer(640, 360);
        ui.Script.PressMouse();
        ui.Frames();
        for (var i = 1; i <= 5; i++)
        {
            // Five steps of 20 must add up to 100, so the step that starts the drag has to count
            // towards the movement too.
            ui.Script.MovePointer(640 + (i * 20), 360);
            ui.Frames();
        }

        ui.Script.ReleaseMouse();
        ui.Frames();
        Assert.Equal(new Vector2(100, 0), item.rectTransform!.AnchoredPosition);
        Assert.Equal("end", drag.Events[^1]);
    }
}

internal sealed class DraggableItem : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    private CanvasGroup? group;

    public List<string> Events { get; } = [];

    public void OnBeginDrag(PointerEventData e)
    {
        Events.Add("begin");
        group = GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
        // The item is drawn over the slot and follows the pointer. If it still blocked raycasts,
        // it would be hit in place of the slot and the slot would get no drop.
        group.BlocksRaycasts = false;
    }

    public void OnDrag(PointerEventData e)
    {
        Events.Add("drag");
        // Delta is in window pixels but the anchored position is in canvas units: at a scale of
        // 1.5, a 30 pixel move adds 20.
        rectTransform!.AnchoredPosition += e.Delta / rectTransform.ScaleFactor;
    }

    public void OnEndDrag(PointerEventData e)
    {
        Events.Add("end");
        // Relies on OnBeginDrag having set group, and makes the item hittable again for the next
        // press.
        group!.BlocksRaycasts = true;
    }

    public void OnPointerClick(PointerEventData e) => Events.Add("click");
}

internal sealed class DropSlot : UIBehaviour, IDropHandler
{
    public SceneObject? Dropped { get; private set; }

    public void OnDrop(PointerEventData e) => Dropped = e.PointerDrag;
}
