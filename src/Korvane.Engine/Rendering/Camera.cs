using System.Numerics;

namespace Korvane.Engine;

/// <summary>What a camera paints before drawing the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The gradient sky of <see cref="RenderSettings"/>.</summary>
    Sky,

    /// <summary>The camera's <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keeps the picture, clears depth only (overlay cameras such as a weapon view).</summary>
    DepthOnly,

    Nothing,
}

/// <summary>
/// Draws the scene as seen from its object: looking along the object's forward axis (+Z) with +X to the
/// right and +Y up. Cameras draw in ascending <see cref="depth"/> into their <see cref="rect"/> of the
/// screen. Screen points are in pixels from the top-left corner (as the pointer's); viewport points are
/// fractions of the camera's rectangle, (0, 0) top-left to (1, 1) bottom-right; the z of either is the
/// distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.1f;

    public float farClipPlane = 1000f;

    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float depth;

    /// <summary>The part of the screen the camera draws into.</summary>
    public ViewportRect rect = ViewportRect.Full;

    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int cullingMask = -1;

    public CameraClearFlags clearFlags = CameraClearFlags.Sky;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    public bool orthographic;

    /// <summary>Half the height of the view in metres when <see cref="orthographic"/>.</summary>
    public float orthographicSize = 5f;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null without one.</summary>
    public static Camera? main => EngineContext.HasCurrent ? RenderWorld.Current.MainCamera : null;

    /// <summary>Every enabled camera on an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras => RenderWorld.Current.Cameras;

    /// <summary>The camera's rectangle on the screen in pixels (X, Y from the top-left corner).</summary>
    public (int X, int Y, int Width, int Height) pixelRect
    {
        get
        {
            var world = RenderWorld.For(Context);
            var r = rect.Clamped();
            var x0 = (int)MathF.Round(r.X * world.ScreenWidth);
            var y0 = (int)MathF.Round(r.Y * world.ScreenHeight);
            var x1 = (int)MathF.Round((r.X + r.Width) * world.ScreenWidth);
            var y1 = (int)MathF.Round((r.Y + r.Height) * world.ScreenHeight);
            return (x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
        }
    }

    public int pixelWidth => pixelRect.Width;

    public int pixelHeight => pixelRect.Height;

    /// <summary>Width over height of the camera's rectangle.</summary>
    public float aspect
    {
        get
        {
            var p = pixelRect;
            return (float)p.Width / p.Height;
        }
    }

    /// <summary>World to camera space (+X right, +Y up, +Z forward), ignoring the object's scale.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(transform.Rotation));

    /// <summary>Camera space to clip space (System.Numerics row-vector form, clip depth -w at near to +w at far).</summary>
    public Matrix4x4 projectionMatrix => orthographic
        ? Orthographic(orthographicSize, aspect, nearClipPlane, farClipPlane)
        : Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>A left-handed perspective projection: camera space +Z forward, clip x right and y up.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1e-3f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var depthRange = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / depthRange, 1,
            0, 0, -2f * far * near / depthRange, 0);
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var depthRange = far - near;
        return new Matrix4x4(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / depthRange, 0,
            0, 0, -(far + near) / depthRange, 1);
    }

    /// <summary>The planes of the camera's view, to test bounds against.</summary>
    public Frustum GetFrustum() => Frustum.FromViewProjection(viewProjectionMatrix);

    /// <summary>A world point as (x, y) in viewport fractions and z = distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        var z = Vector3.Transform(world, worldToCameraMatrix).Z;
        return new Vector3((ndcX + 1f) * 0.5f, (1f - ndcY) * 0.5f, z);
    }

    /// <summary>A world point as (x, y) in screen pixels from the top-left and z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var p = pixelRect;
        return new Vector3(p.X + (v.X * p.Width), p.Y + (v.Y * p.Height), v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportToCameraSpace(new Vector2(viewport.X, viewport.Y), viewport.Z);
        return transform.Position + Vector3.Transform(local, transform.Rotation);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = ScreenToViewport(new Vector2(screen.X, screen.Y));
        return ViewportToWorldPoint(new Vector3(v, screen.Z));
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, nearClipPlane));
        if (orthographic)
        {
            return new Ray(near, transform.Forward);
        }

        var far = ViewportToWorldPoint(new Vector3(viewport, nearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the near plane through a screen pixel (the pointer's position, for picking).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewport(screen));

    /// <summary>The same as <see cref="ScreenPointToRay"/>.</summary>
    public Ray ScreenToWorldRay(Vector2 screen) => ScreenPointToRay(screen);

    /// <summary>Whether objects on a layer are drawn by this camera.</summary>
    public bool SeesLayer(int layerIndex) => layerIndex is >= 0 and < 32 && (cullingMask & (1 << layerIndex)) != 0;

    protected internal override void OnEnable() => RenderWorld.For(Context).Add(this);

    protected internal override void OnDisable() => RenderWorld.For(Context).Remove(this);

    protected internal override void OnDestroy() => RenderWorld.For(Context).Remove(this);

    private Vector2 ScreenToViewport(Vector2 screen)
    {
        var p = pixelRect;
        return new Vector2((screen.X - p.X) / p.Width, (screen.Y - p.Y) / p.Height);
    }

    private Vector3 ViewportToCameraSpace(Vector2 viewport, float z)
    {
        var ndcX = (viewport.X * 2f) - 1f;
        var ndcY = 1f - (viewport.Y * 2f);
        if (orthographic)
        {
            return new Vector3(ndcX * orthographicSize * aspect, ndcY * orthographicSize, z);
        }

        var t = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Vector3(ndcX * t * aspect * z, ndcY * t * z, z);
    }
}
