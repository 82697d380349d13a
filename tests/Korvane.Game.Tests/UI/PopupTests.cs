/*
 * Checks Popup, which holds a question's two actions, and the boxes that show it. Asking stores
 * the actions and shows the text; Ok and Close on the box, or Option1 and Option2 on the host,
 * then run one of them. BuildHost wires a host to a plain question box, and the tests run a step
 * before asking. The password box follows the same path but stays visible after an answer.
 */
namespace Korvane.Game.Tests.UI;

public sealed class PopupTests
{
    /// <summary>
    /// The host and the box are returned unstarted, so that a test can attach more parts before the
    /// first step.
    /// </summary>
    private static (Popup Host, PopUpInfo Info) BuildHost()
    {
        var canvas = UIFactory.Canvas("Canvas");
        var host = canvas.sceneObject.AddComponent<Popup>();
        var infoObject = UIFactory.Panel(canvas.transform, "Info");
        var info = infoObject.AddComponent<PopUpInfo>();
        info.ContentText = UIFactory.Label(infoObject.Transform, "Text", string.Empty);
        host.PopupObject = info;
        return (host, info);
    }

    [Fact]
    public void Asking_shows_the_question_and_each_choice_runs_its_own_action_once()
    {
        using var t = new GameTestContext();
        var (host, info) = BuildHost();
        t.Host.Step();
        // By the first step the host has made itself the shared Pop, and the box is hidden until
        // something is asked.
        Assert.Same(host, Popup.Pop);
        Assert.False(info.sceneObject.ActiveSelf);

        var calls = new List<string>();
        host.Asking("Leave the match?", () => calls.Add("yes"), () => calls.Add("no"));
        Assert.True(info.sceneObject.ActiveSelf);
        Assert.Equal("Leave the match?", info.ContentText!.Text);
        info.Ok();
        Assert.False(info.sceneObject.ActiveSelf);

        host.Asking("Again?", () => calls.Add("first"), () => calls.Add("second"));
        // Asked before "Again?" is answered, this replaces both of its actions, so neither "first"
        // nor "second" may ever run.
        host.Asking("Replaced?", () => calls.Add("yes2"), () => calls.Add("no2"));
        info.Close();
        // The answer has already used up the question, so these two calls find no action and the
        // list stays at "yes", "no2".
        host.Option1();
        host.Option2();
        Assert.Equal(["yes", "no2"], calls);
        Assert.Null(host.callBack1Tmp);
        Assert.Null(host.callBack2Tmp);
    }

    [Fact]
    public void A_choice_that_asks_the_next_question_leaves_that_question_shown()
    {
        using var t = new GameTestContext();
        var (host, info) = BuildHost();
        t.Host.Step();
        var answered = false;
        // The first answer's action asks again while Ok is still running. Ok must not hide the box
        // or clear the actions after running it, or the second question would be lost.
        host.Asking("Remove the save?", () => host.Asking("Really remove it?", () => answered = true, null), null);
        info.Ok();
        Assert.True(info.sceneObject.ActiveSelf);
        Assert.Equal("Really remove it?", info.ContentText!.Text);
        info.Ok();
        Assert.True(answered);
        Assert.False(info.sceneObject.ActiveSelf);
    }

    [Fact]
    public void The_password_popup_runs_the_actions_without_hiding_and_forgets_the_password()
    {
        using var t = new GameTestContext();
        var (host, _) = BuildHost();
        var passwordObject = UIFactory.Panel(host.transform, "Password");
        var password = passwordObject.AddComponent<PopUpPassword>();
        password.ServerNameText = UIFactory.InputField(passwordObject.Transform, "Field");
        host.PopupPasswordObject = password;
        t.Host.Step();

        var ok = 0;
        host.AskingPassword("need password ", () => ok++, null);
        Assert.Equal(1, t.Log.Count("Showpassword"));
        password.ServerNameText.Text = "hunter2";
        password.SetPassword(password.ServerNameText);
        Assert.Equal("hunter2", password.Password);
        password.Ok();
        // The second Ok finds the action gone, so the count stays at 1 although the box is still
        // shown.
        password.Ok();
        Assert.Equal(1, ok);
        Assert.True(passwordObject.ActiveSelf);

        passwordObject.SetActive(false);
        // Showing the box again empties both the kept password and the input field, so an old
        // entry does not carry over.
        host.ShowPopupPassword();
        Assert.Equal(string.Empty, password.Password);
        Assert.Equal(string.Empty, password.ServerNameText.Text);
    }
}
