namespace Korvane.Engine;

/// <summary>
/// Base of everything drawn in the 3D world. Enabled renderers on active objects are known to the
/// context's <see cref="RenderWorld"/>; a camera draws those whose object's layer is in its culling mask.
/// Without a window nothing is drawn, but the components keep their state.
/// </summary>
public abstract class Renderer : Component
{
    internal int worldIndex = -1;

    /// <summary>Casts the sun's shadow where the renderer draws a shadow map (only opaque meshes cast).</summary>
    public bool castShadows = true;

    /// <summary>The layer of the renderer's object (what culling masks test).</summary>
    public int layer
    {
        get => sceneObject.Layer;
        set => sceneObject.Layer = value;
    }

    /// <summary>The box around what is drawn, in world space.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True when a camera drew the renderer in the last drawn frame (always false without a window).</summary>
    public bool isVisible { get; internal set; }

    protected internal override void OnEnable()
    {
        RenderWorld.For(Context).Add(this);
        OnRendererEnabled();
    }

    protected internal override void OnDisable()
    {
        RenderWorld.For(Context).Remove(this);
        isVisible = false;
        OnRendererDisabled();
    }

    protected internal override void OnDestroy() => RenderWorld.For(Context).Remove(this);

    private protected virtual void OnRendererEnabled()
    {
    }

    private protected virtual void OnRendererDisabled()
    {
    }
}
