namespace Korvane.Game;

/// <summary>
/// The head camera rig of a player's character: places the view camera at the eyes, over the shoulder or far
/// behind (always easing, never snapping), hides the first-person item model outside first person, sways it
/// as the body and head turn, and aims the ray pointer used by every shot and interaction. Over the shoulder
/// the pointer follows the crosshair's target while that lies within about 45° of the rig's forward. Away
/// from the eyes the camera keeps out of the ground, walls and roofs (<see cref="CameraClearance"/>).
/// </summary>
public sealed class FPSCamera : Component
{
    /// <summary>Cosine of the largest angle between the rig's forward and a crosshair-aimed ray.</summary>
    public const float AimConeCos = 0.7f;

    public Vector3 ThirdViewOffset = new(1, 0, -2);

    public Vector3 FreeViewOffset = new(0, 0, -10);

    public float ThirdViewZoomMult = 1f;

    /// <summary>+1 over the right shoulder, -1 over the left.</summary>
    public int ThirdViewInvert = 1;

    /// <summary>The view camera.</summary>
    public Camera? MainCamera;

    /// <summary>Holds the first-person model of the item in hand.</summary>
    public Transform? FPSItemView;

    /// <summary>Its position and forward are the origin and direction of shots and interaction rays.</summary>
    public Transform? RayPointer;

    public float HorizonSway = 0.4f, VerticalSway = 0.4f;

    /// <summary>Item offset while aiming, set by the controller.</summary>
    public Vector3 aimOffset;

    public bool IsThirdView, IsFreeView;

    /// <summary>Aiming down the sight, set by the controller.</summary>
    public bool zooming;

    /// <summary>Keep first person while aiming down a scope.</summary>
    public bool hideWhenScoping;

    public Vector3 swayOffset;

    /// <summary>The item view's local position when first active.</summary>
    public Vector3 positionTmpOffset;

    /// <summary>Forward directions of the body and the camera one frame ago.</summary>
    public Vector3 rootDirTmp, fpsDirTmp;

    /// <summary>Smoothed sway amounts.</summary>
    public float rootDirHDot, rootDirVDot;

    /// <summary>Not used.</summary>
    public Vector3 rootDifPos;

    public bool isThirdViewTmp;

    /// <summary>Keeps the camera out of solid things while it is away from the eyes.</summary>
    public readonly CameraClearance Clearance = new();

    /// <summary>The view camera's eased place in the rig before the clearance pulls it in.</summary>
    private Vector3 viewOffset;

    /// <summary>In first person: not over the shoulder, or scoping with <see cref="hideWhenScoping"/>.</summary>
    public bool IsFirstPerson => !IsThirdView || (zooming && hideWhenScoping);

    protected override void OnStart()
    {
        if (SceneObject.Exists(MainCamera))
        {
            viewOffset = MainCamera!.transform.LocalPosition;
        }

        if (FPSItemView is not null)
        {
            positionTmpOffset = FPSItemView.LocalPosition;
        }

        rootDirTmp = transform.Root.Forward;
        fpsDirTmp = transform.Forward;
    }

    /// <summary>The item offset while aiming.</summary>
    public void Aim(Vector3 offset) => aimOffset = offset;

    /// <summary>Nothing: the controller handles the field of view.</summary>
    public void Zoom()
    {
    }

    protected override void OnUpdate()
    {
        if (FPSItemView is null)
        {
            return;
        }

        var dt = Time.deltaTime;
        var ease = MathUtil.Clamp01(dt * 30f);
        var view = SceneObject.Exists(MainCamera) ? MainCamera!.transform : null;
        if (IsFirstPerson)
        {
            if (view is not null)
            {
                viewOffset = Vector3.Lerp(viewOffset, Vector3.Zero, ease);
                PlaceView(view, dt);
            }

            FPSItemView.LocalScale = Vector3.One;
            if (RayPointer is not null)
            {
                RayPointer.Rotation = transform.Rotation;
            }
        }
        else
        {
            AimAtCrosshair(view);
            var third = new Vector3(ThirdViewOffset.X * ThirdViewInvert, ThirdViewOffset.Y, ThirdViewOffset.Z * ThirdViewZoomMult);
            var free = new Vector3(FreeViewOffset.X * ThirdViewInvert, FreeViewOffset.Y, FreeViewOffset.Z);
            if (view is not null)
            {
                if (IsThirdView)
                {
                    viewOffset = Vector3.Lerp(viewOffset, third, ease);
                }

                if (IsFreeView)
                {
                    viewOffset = Vector3.Lerp(viewOffset, free, ease);
                }

                PlaceView(view, dt);
            }

            if (IsThirdView)
            {
                FPSItemView.LocalScale = Vector3.Zero;
            }
        }

        if (IsThirdView != isThirdViewTmp)
        {
            transform.Root.sceneObject.SendMessageUpwards("OnViewChanged", null, false);
            isThirdViewTmp = IsThirdView;
        }

        Sway(dt);
    }

    /// <summary>The view camera at its eased place, pulled in front of whatever stands between it and the eyes.</summary>
    private void PlaceView(Transform view, float dt)
    {
        var wanted = transform.TransformPoint(viewOffset);
        view.Position = Clearance.Fit(transform.Position, wanted, dt, transform.Root);
    }

    /// <summary>Over the shoulder, shots go where the crosshair points, within the aim cone of the rig's forward.</summary>
    private void AimAtCrosshair(Transform? view)
    {
        if (RayPointer is null)
        {
            return;
        }

        var forward = transform.Forward;
        var aim = forward;
        if (view is not null && Physics.Raycast(view.Position, view.Forward, out var hit, 1000f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            aim = MathUtil.NormalizeSafe(hit.point - RayPointer.Position);
        }

        if (Vector3.Dot(aim, forward) > AimConeCos)
        {
            RayPointer.Rotation = MathUtil.LookRotation(aim, transform.Up);
        }
    }

    private void Sway(float dt)
    {
        var root = transform.Root;
        var h = Vector3.Dot(MathUtil.NormalizeSafe(root.Right), MathUtil.NormalizeSafe(rootDirTmp));
        var v = Vector3.Dot(MathUtil.NormalizeSafe(transform.Up), MathUtil.NormalizeSafe(fpsDirTmp));
        var aiming = aimOffset != Vector3.Zero;
        var targetH = aiming ? 0 : h * HorizonSway;
        var targetV = aiming ? 0 : v * VerticalSway;
        var k = MathUtil.Clamp01(dt * 10f);
        rootDirHDot += (targetH - rootDirHDot) * k;
        rootDirVDot += (targetV - rootDirVDot) * k;
        swayOffset = new Vector3(rootDirHDot, rootDirVDot, swayOffset.Z);
        FPSItemView!.LocalPosition = Vector3.Lerp(FPSItemView.LocalPosition, positionTmpOffset - swayOffset + aimOffset, MathUtil.Clamp01(dt * 5f));
        rootDirTmp = root.Forward;
        fpsDirTmp = transform.Forward;
    }
}
