using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// How the sun sees the ground around a camera for its shadow map: an orthographic box looking along the
/// sunlight, a square of <see cref="HalfSize"/> metres each way centred a little ahead of the camera, deep
/// enough to hold tall casters and hills between the sun and the ground. The square's centre is snapped to
/// whole texels of the map, so as the camera moves the shadows' edges stay still instead of crawling.
/// </summary>
public readonly struct ShadowView
{
    /// <summary>How far toward the sun, past the square, casters are still taken (metres).</summary>
    public const float ReachTowardSun = 120f;

    /// <summary>How far the box reaches down along the sunlight past the square's centre (metres).</summary>
    public const float ReachAway = 60f;

    private ShadowView(Matrix4x4 viewProjection, Vector3 center, float halfSize, float texel)
    {
        ViewProjection = viewProjection;
        Center = center;
        HalfSize = halfSize;
        TexelSize = texel;
    }

    /// <summary>World to the map's clip space (row-vector form, x and y from -1 to 1 across the square, depth -1 nearest the sun).</summary>
    public Matrix4x4 ViewProjection { get; }

    /// <summary>The square's centre in the world after snapping.</summary>
    public Vector3 Center { get; }

    /// <summary>Half the side of the square, in metres.</summary>
    public float HalfSize { get; }

    /// <summary>The side of one texel of the map, in metres.</summary>
    public float TexelSize { get; }

    /// <summary>
    /// The view for a camera at <paramref name="eye"/> looking along <paramref name="forward"/>, shadows drawn
    /// up to about <paramref name="distance"/> metres away, the light travelling along <paramref name="sunDirection"/>,
    /// into a map of <paramref name="resolution"/> texels a side.
    /// </summary>
    public static ShadowView Around(Vector3 eye, Vector3 forward, Vector3 sunDirection, float distance, int resolution)
    {
        var d = MathF.Max(distance, 1f);
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var half = d * 0.6f;
        var target = eye + (flat * d * 0.4f);

        var f = MathUtil.NormalizeSafe(sunDirection);
        if (f.LengthSquared() < 0.5f)
        {
            f = -Vector3.UnitY;
        }

        var reference = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(reference, f));
        var u = Vector3.Cross(f, r);

        var texel = 2f * half / Math.Max(resolution, 1);
        var cx = MathF.Round(Vector3.Dot(target, r) / texel) * texel;
        var cy = MathF.Round(Vector3.Dot(target, u) / texel) * texel;
        var cz = Vector3.Dot(target, f);
        var near = half + ReachTowardSun;
        var far = half + ReachAway;
        var depthHalf = (near + far) * 0.5f;
        var depthMid = cz + ((far - near) * 0.5f);

        var m = new Matrix4x4(
            r.X / half, u.X / half, f.X / depthHalf, 0,
            r.Y / half, u.Y / half, f.Y / depthHalf, 0,
            r.Z / half, u.Z / half, f.Z / depthHalf, 0,
            -cx / half, -cy / half, -depthMid / depthHalf, 1);
        var center = (r * cx) + (u * cy) + (f * cz);
        return new ShadowView(m, center, half, texel);
    }

    /// <summary>The planes of the box, to pick the casters.</summary>
    public Frustum GetFrustum() => Frustum.FromViewProjection(ViewProjection);

    /// <summary>Where a world point falls in the map: x and y from 0 to 1 across it, depth from 0 (nearest the sun) to 1.</summary>
    public Vector3 MapPoint(Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        return (new Vector3(c.X, c.Y, c.Z) * 0.5f) + new Vector3(0.5f);
    }
}
