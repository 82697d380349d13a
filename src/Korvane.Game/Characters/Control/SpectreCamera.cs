namespace Korvane.Game;

/// <summary>
/// The spectator camera while the player is dead: it eases toward looking at a point, a thing, or the dead
/// body that replaced it, from 2 m above and 3 m behind (along world Z), keeping out of the ground, walls and
/// roofs on the way from a point <see cref="PivotHeight"/> above what it looks at.
/// </summary>
public sealed class SpectreCamera : Component
{
    public Vector3 LookAtPosition;

    public Vector3 PositionOffset = new(0, 2, 3);

    public SceneObject? LookAtObject;

    /// <summary>Following a dead body.</summary>
    public bool useragdoll;

    public bool lookAtSomething;

    /// <summary>Height above the looked-at point of the point the camera keeps a clear line to.</summary>
    public float PivotHeight = 0.5f;

    public readonly CameraClearance Clearance = new();

    /// <summary>The audio listener on the same object.</summary>
    public AudioListener? audioList;

    protected override void OnCreated() => audioList = GetComponent<AudioListener>();

    protected override void OnStart() => LookAtPosition = transform.Forward * 10f;

    /// <summary>Switches the camera on or off.</summary>
    public void Active(bool active)
    {
        if (GetComponent<Camera>() is { } cam)
        {
            cam.enabled = active;
        }
    }

    public void LookingAt(Vector3 position) => LookAtPosition = position;

    public void LookingAtObject(SceneObject? obj) => LookAtObject = obj;

    protected override void OnUpdate()
    {
        lookAtSomething = false;
        if (SceneObject.Exists(LookAtObject))
        {
            lookAtSomething = true;
            if (!useragdoll)
            {
                LookAtPosition = LookAtObject!.Transform.Position;
            }

            if (LookAtObject!.GetComponent<RagdollReplace>() is { } body)
            {
                useragdoll = true;
                LookAtPosition = SceneObject.Exists(body.RootRagdoll) ? body.RootRagdoll!.Transform.Position : LookAtObject.Transform.Position;
            }
        }

        if (!lookAtSomething)
        {
            return;
        }

        var to = LookAtPosition - transform.Position;
        if (to.LengthSquared() > 1e-8f)
        {
            transform.Rotation = Quaternion.Slerp(transform.Rotation, MathUtil.LookRotation(to), MathUtil.Clamp01(Time.deltaTime * 10f));
        }

        var own = SceneObject.Exists(LookAtObject) ? LookAtObject!.Transform.Root : null;
        transform.Position = Clearance.Fit(LookAtPosition + (Vector3.UnitY * PivotHeight), LookAtPosition + PositionOffset, Time.deltaTime, own);
    }
}
