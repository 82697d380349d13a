/*
 * Runs a real window to check that a scene loaded in mid-run is not drawn before OnStart has run
 * on its objects. The first scene's component asks for the second scene, whose dialog hides itself
 * in OnStart. The Drawn handler counts the draws of the second scene and, among them, those that
 * still show the dialog.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Hosting;

[Collection(WindowCollection.Name)]
public sealed class SceneLoadDrawTests
{
    [WindowFact]
    public void A_scene_is_first_drawn_after_its_objects_have_started()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "window", Headless = false });
        SceneObject? dialog = null;
        using (ctx.Enter())
        {
            ctx.SetService<IRenderMarker>(new NoScene());
            ctx.Scenes.List = new SceneList()
                .Add("first", _ => new SceneObject("Switch").AddComponent<SwitchSoon>())
                .Add("second", _ =>
                {
                    dialog = new SceneObject("Dialog");
                    dialog.AddComponent<HideOnStart>();
                });
            ctx.Scenes.LoadNow(0);
        }

        var host = new WindowedHost(ctx, new WindowOptions { Width = 320, Height = 240, QuitAfterSeconds = 0.6f });
        var secondDrawn = 0;
        var drawnShowingDialog = 0;
        host.Drawn += () =>
        {
            if (ctx.Scenes.ActiveScene.Name == "second")
            {
                secondDrawn++;
                drawnShowingDialog += dialog is { ActiveSelf: true } ? 1 : 0;
            }
        };

        Assert.Equal(0, host.Run());
        // Without this check the zero below would also hold if the second scene had never
        // appeared.
        Assert.True(secondDrawn > 0, "the second scene was never drawn");
        Assert.Equal(0, drawnShowingDialog);
    }

    private sealed class SwitchSoon : Component
    {
        private int frames;

        protected internal override void OnUpdate()
        {
            // Equality rather than "at least" asks for the load once, however many updates follow.
            if (++frames == 3)
            {
                Scenes.Load("second");
            }
        }
    }

    private sealed class HideOnStart : Component
    {
        protected internal override void OnStart() => sceneObject.SetActive(false);
    }

    private sealed class NoScene : IRenderMarker
    {
    }
}
