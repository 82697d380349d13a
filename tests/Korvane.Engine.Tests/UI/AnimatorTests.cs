/*
 * Covers the animator in two uses: driving a settings page that fades and slides, and firing timed
 * events from a hand-built state graph. The page tests share the Page helper, change a bool or
 * trigger on the animator, run frames, and then look at the state, the alpha, the offset and
 * whether the button can be used. The event test builds its own graph and counts each event twice,
 * through EventFired and through a StepListener on the same object.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.UI;

public sealed class AnimatorTests
{
    private static (PageTransition Page, Button Button) Page(UIHarness ui)
    {
        var canvas = UIFactory.Canvas();
        var page = UIFactory.Panel(canvas.transform, "Settings", new Vector2(400, 300));
        var transition = page.AddComponent<PageTransition>();
        transition.Duration = 0.2f;
        var button = UIFactory.Button(page.Transform, "Back", "Back");
        // Frames must run before the page is handed out, so that the tests find it settled in its
        // closed state.
        ui.Frames();
        return (transition, button);
    }

    [Fact]
    public void A_closed_page_is_invisible_and_lets_the_pointer_through()
    {
        using var ui = new UIHarness();
        var (page, button) = Page(ui);
        Assert.True(page.IsClosed);
        Assert.Equal(0f, page.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(new Vector2(0, page.SlideDistance), page.rectTransform!.Offset);
        // The click helper throws when the pointer cannot reach its target, which is how the test
        // sees that a closed page does not catch input.
        Assert.Throws<InvalidOperationException>(() => UITest.Click("Canvas/Settings/Back"));
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void Setting_Open_fades_and_slides_the_page_in_then_clearing_it_closes_it_again()
    {
        using var ui = new UIHarness();
        var (page, button) = Page(ui);
        var animator = page.Animator;
        var group = page.GetComponent<CanvasGroup>()!;

        animator.SetBool("Open", true);
        // Six frames should land inside the 0.2 second transition, so alpha and offset are checked
        // as ranges and not as exact values.
        ui.Frames(6);
        Assert.True(animator.IsInTransition);
        Assert.InRange(group.Alpha, 0.2f, 0.8f);
        Assert.InRange(page.rectTransform!.Offset.Y, 1f, page.SlideDistance - 1);
        // The button stays unusable during the fade and responds only once the page is fully open.
        Assert.False(button.IsInteractable());

        ui.Frames(10);
        Assert.True(animator.IsInState("Open"));
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector2.Zero, page.rectTransform.Offset);
        Assert.True(UITest.Click("Canvas/Settings/Back"));

        animator.SetBool("Open", false);
        ui.Frames(20);
        Assert.True(animator.IsInState("Closed"));
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
    }

    [Fact]
    public void The_show_and_hide_triggers_open_and_close_the_page_and_set_the_bool()
    {
        using var ui = new UIHarness();
        var (page, _) = Page(ui);
        page.Animator.SetTrigger("Show");
        ui.Frames(20);
        Assert.True(page.Animator.IsInState("Open"));
        Assert.True(page.IsOpen);

        // A second Show while open has nothing to do and must not reopen the page after it is hidden.
        page.Animator.SetTrigger("Show");
        // These frames let the animator deal with the second Show before Hide arrives. The long
        // run afterwards leaves time for a leftover trigger to reopen the page, which would fail
        // the test.
        ui.Frames(2);
        page.Animator.SetTrigger("Hide");
        ui.Frames(30);
        Assert.True(page.Animator.IsInState("Closed"));
        Assert.False(page.IsOpen);
    }

    [Fact]
    public void Timed_events_fire_once_per_pass_and_reach_the_object_as_messages()
    {
        using var ui = new UIHarness();
        var obj = new SceneObject("Character");
        var animator = obj.AddComponent<Animator>();
        var listener = obj.AddComponent<StepListener>();
        var graph = new AnimatorGraph();
        graph.AddParameter("Speed", AnimatorParameterType.Float);
        graph.AddState("Idle");
        graph.AddState("Walk", duration: 0.5f, loop: true);
        // Speed 2 leads to Walk and 0 leads back to Idle; exactly 0.1 satisfies neither condition,
        // so the current state would hold.
        graph.AddTransition("Idle", "Walk", 0f, new AnimatorCondition("Speed", ConditionMode.Greater, 0.1f));
        graph.AddTransition("Walk", "Idle", 0f, new AnimatorCondition("Speed", ConditionMode.Less, 0.1f));
        graph.AddEvent("Walk", 0.25f, "Footstep");
        animator.Graph = graph;
        var fired = new List<string>();
        animator.EventFired += (_, e) => fired.Add(e);
        ui.Frames();

        animator.SetFloat("Speed", 2f);
        ui.Host.RunSeconds(1.05f);
        Assert.Equal("Walk", animator.CurrentState);
        // In 1.05 seconds the 0.5 second loop completes two passes and has only just begun a
        // third, before the event's place in it, so it fires twice.
        Assert.Equal(2, fired.Count);
        Assert.Equal(2, listener.Steps);

        animator.SetFloat("Speed", 0f);
        ui.Frames();
        Assert.Equal("Idle", animator.CurrentState);
    }
}

internal sealed class StepListener : Component
{
    public int Steps { get; private set; }

    /// <summary>
    /// Found by its name, which must match the "Footstep" string given to AddEvent; renaming one
    /// without the other leaves Steps at zero.
    /// </summary>
    public void Footstep() => Steps++;
}
