namespace Korvane.Game;

/// <summary>
/// The in-game HUD: a panel manager over the HUD's pages whose parts are their own components. It registers itself
/// as <see cref="Korvane.Hud"/> at creation. Here: the world-anchored information label, which callers (world
/// items, triggers, storage boxes, vehicles) show every frame for as long as it must stay; it disappears one frame
/// after the last call.
/// </summary>
public class PlayerHUDCanvas : PanelsManager
{
    /// <summary>How long the info label outlives its last <see cref="ShowInfo"/>, in seconds.</summary>
    public const float InfoHoldTime = 0.1f;

    /// <summary>The rectangle of the HUD canvas; its size maps viewport to canvas positions.</summary>
    public RectTransform? Canvas;

    /// <summary>The world-anchored information label.</summary>
    public Label? Info;

    /// <summary>The info label is being shown.</summary>
    public bool isShowinfo;

    /// <summary>Game time the info label was last shown.</summary>
    public float timeInfo;

    protected override void OnCreated()
    {
        Korvane.Hud = this;
        if (Pages.Length > 0)
        {
            currentPanel = null;
        }

        base.OnCreated();
    }

    protected override void OnDestroy()
    {
        if (Korvane.Hud == this)
        {
            Korvane.Hud = null;
        }
    }

    protected override void OnUpdate() => UpdateInfo();

    /// <summary>Shows <paramref name="info"/> beside a world position (repeat it every frame to keep it).</summary>
    public void ShowInfo(string info, Vector3 position)
    {
        if (!SceneObject.Exists(Info))
        {
            return;
        }

        isShowinfo = true;
        Info!.sceneObject.SetActive(true);
        if (Info.rectTransform is { } rt)
        {
            rt.AnchoredPosition = GetWorldSpaceUIposition(position);
        }

        Info.Text = info ?? string.Empty;
        timeInfo = (float)Context.Time.Time;
    }

    /// <summary>
    /// A world position as a canvas position from the canvas centre (y down); (0, 0) without a main camera or
    /// behind it.
    /// </summary>
    public Vector2 GetWorldSpaceUIposition(Vector3 position)
    {
        if (Camera.main is not { } camera)
        {
            return Vector2.Zero;
        }

        var v = camera.WorldToViewportPoint(position);
        if (v.Z <= 0)
        {
            return Vector2.Zero;
        }

        var size = CanvasSize();
        return new Vector2((v.X * size.X) - (size.X * 0.5f), (v.Y * size.Y) - (size.Y * 0.5f));
    }

    private Vector2 CanvasSize()
    {
        if (Canvas is not null && Canvas.Rect.Width > 0)
        {
            return Canvas.Rect.Size;
        }

        return GetComponentInParent<Canvas>()?.Size is { X: > 0 } s ? s : new Vector2(1280, 720);
    }

    private void UpdateInfo()
    {
        if (!SceneObject.Exists(Info))
        {
            return;
        }

        if (isShowinfo && Context.Time.Time >= timeInfo + InfoHoldTime)
        {
            isShowinfo = false;
        }

        if (Info!.sceneObject.ActiveSelf != isShowinfo)
        {
            Info.sceneObject.SetActive(isShowinfo);
        }
    }
}
