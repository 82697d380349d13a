/*
 * Builds the scene in one pass and keeps no state of its own: the meadow, the ring of spawn
 * markers, the camera, then the screen UI. The panel's label and button are made before the
 * SessionTestHud component, because that component is handed the label and answers the button's
 * click.
 */
namespace Korvane.Game;

/// <summary>
/// A small play scene for sessions while the real levels are being built: a meadow with four spawn points,
/// a light and a camera over it, and a panel listing the players with a Leave button.
/// </summary>
internal static class SessionTestScene
{
    public static void Build(Scene scene)
    {
        MeadowStage.Build(60, 6, new Vector3(50, 30, 0));

        for (var i = 0; i < 4; i++)
        {
            // Quarter turns on a circle of radius 6: i = 0 gives (0, 0, 6), i = 1 gives (6, 0, 0)
            // within rounding, then (0, 0, -6) and (-6, 0, 0).
            var angle = i * MathF.PI / 2;
            var marker = new SceneObject("Spawn " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            marker.Transform.Position = new Vector3(MathF.Sin(angle) * 6, 0, MathF.Cos(angle) * 6);
            marker.AddComponent<PlayerSpawner>();
            // Parented to the marker, so the flat stone lies wherever that spawn point is put.
            var stone = new SceneObject("Stone", marker.Transform);
            stone.AddComponent<MeshRenderer>().Set(MeshFactory.Cylinder(0.6f, 0.1f), Material.CreateLit(WorldPalette.Rock, "Rock"));
        }

        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();
        camera.Transform.Position = new Vector3(0, 12, -16);
        // Must follow the position, since the direction is worked out from where the camera
        // stands.
        camera.Transform.LookAt(new Vector3(0, 1, 0));

        PlaySceneUI.Build();
        var canvas = UIFactory.Canvas("SessionHud", 10);
        var panel = UIFactory.Panel(canvas.transform, "Players", new Vector2(360, 260));
        panel.RectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, Palette.Margin), new Vector2(360, 260));
        UIFactory.Column(panel, new Insets(Palette.Gap), 6).FitHeight = true;
        UIFactory.Label(panel.Transform, "Heading", "Players", Palette.HeadingSize);
        var list = UIFactory.Label(panel.Transform, "List", string.Empty, Palette.BodySize);
        list.Wrap = true;
        list.rectTransform!.SizeDelta = new Vector2(336, 140);
        var leave = UIFactory.Button(panel.Transform, "Leave", "Leave", UIFactory.ButtonStyle.Danger);
        leave.rectTransform!.SizeDelta = new Vector2(336, Palette.ButtonHeight);
        var hud = canvas.sceneObject.AddComponent<SessionTestHud>();
        hud.PlayerList = list;
        // The listener is bound to this hud instance, so the component has to exist first.
        leave.onClick.AddListener(hud.Leave);
    }
}
