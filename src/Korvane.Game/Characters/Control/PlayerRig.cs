namespace Korvane.Game;

/// <summary>
/// Fits a player character template with its controls and cameras: the first-person controller, the view
/// selector and the keyboard/mouse/gamepad reader on the root; on the head camera rig the view camera (with
/// the audio listener), the first-person item holder and the ray pointer; an orbit camera template for the
/// free view. The body's look-only parts are shown only outside first person.
/// </summary>
public static class PlayerRig
{
    public const string HeadName = "HeadCamera";
    public const string ViewCameraName = "ViewCamera";
    public const string ItemViewName = "ItemView";
    public const string RayPointerName = "RayPointer";
    public const string FreeCameraName = "FreeCamera";

    /// <summary>The field of view of the eyes.</summary>
    public const float FieldOfView = 60f;

    public static void Attach(SceneObject root)
    {
        var head = root.Transform.Find(HeadName)?.sceneObject ?? new SceneObject(HeadName, root.Transform);
        var rig = head.AddComponent<FPSCamera>();

        var view = new SceneObject(ViewCameraName, head.Transform) { Tag = Camera.MainCameraTag };
        var camera = view.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.nearClipPlane = 0.05f;
        view.AddComponent<AudioListener>();
        rig.MainCamera = camera;

        // Off until the view finds the character is the local player's: other characters never take the screen.
        view.SetActive(false);

        var item = new SceneObject(ItemViewName, head.Transform);
        item.Transform.LocalPosition = new Vector3(0.2f, -0.2f, 0.4f);
        rig.FPSItemView = item.Transform;
        rig.RayPointer = new SceneObject(RayPointerName, head.Transform).Transform;

        root.AddComponent<FPSController>();
        var choice = root.AddComponent<PlayerView>();
        choice.FPSCamera = rig;
        choice.FreeCamera = FreeCameraTemplate();
        choice.PlayerObjects = [.. BodyParts(root)];
        root.AddComponent<PlayerInputController>();
        root.AddComponent<Crosshair>();
    }

    /// <summary>The orbit camera cloned for the free view.</summary>
    public static SceneObject FreeCameraTemplate()
    {
        var o = SceneObject.CreateTemplate(FreeCameraName);
        o.Tag = Camera.MainCameraTag;
        var camera = o.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;

        // Drawn over the eyes' camera while the free view is on.
        camera.depth = 1;
        o.AddComponent<OrbitCamera>();
        return o;
    }

    /// <summary>
    /// The body's look-only parts: the root's children that draw something and hold no collider (the figure),
    /// and drawn parts hanging off a hit zone without a collider of their own. The hit zones stay: hiding them
    /// would take their colliders away, and they are not drawn. The head rig stays too: it carries the eyes.
    /// </summary>
    private static IEnumerable<SceneObject> BodyParts(SceneObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            var o = child.sceneObject;
            if (o.Name != HeadName && o.GetComponentInChildren<MeshRenderer>(true) is not null && o.GetComponentInChildren<Collider>(true) is null)
            {
                yield return o;
            }
        }

        foreach (var part in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var o = part.sceneObject;
            if (o.GetComponent<Collider>() is null && o.Transform.Parent is { } parent && parent.GetComponent<HitMark>() is not null)
            {
                yield return o;
            }
        }
    }
}
