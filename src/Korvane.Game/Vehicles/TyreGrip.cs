namespace Korvane.Game;

/// <summary>
/// Grip by what a tyre stands on: each physics step every wheel's friction curves are scaled by the ground
/// under it, so a car holds a made road and slides on grass. The level says how good its ground is
/// (<see cref="Ground"/>); without a word from it every surface grips fully.
/// </summary>
public sealed class TyreGrip : Component
{
    private static readonly ContextLocal<Func<Vector3, Collider?, float>?> Levels = new();

    public WheelCollider[] Wheels = [];

    /// <summary>The wheels' own stiffness, taken when first active (the level's factor multiplies it).</summary>
    private float[] forward = [], sideways = [];

    /// <summary>The level's grip at a point of its ground (1 a made road, less on grass or mud), for this context.</summary>
    public static Func<Vector3, Collider?, float>? Ground
    {
        get => Levels.Value;
        set => Levels.Value = value;
    }

    /// <summary>The grip factor at a contact: the level's word, else 1.</summary>
    public static float At(Vector3 point, Collider? collider) =>
        Ground is { } level ? Math.Clamp(level(point, collider), 0.05f, 2f) : 1f;

    protected override void OnStart()
    {
        forward = [.. Wheels.Select(w => w.forwardFriction.stiffness)];
        sideways = [.. Wheels.Select(w => w.sidewaysFriction.stiffness)];
    }

    protected override void OnPhysicsStep()
    {
        for (var i = 0; i < Wheels.Length && i < forward.Length; i++)
        {
            var wheel = Wheels[i];
            var grip = wheel.GetGroundHit(out var hit) ? At(hit.point, hit.collider) : 1f;
            wheel.forwardFriction.stiffness = forward[i] * grip;
            wheel.sidewaysFriction.stiffness = sideways[i] * grip;
        }
    }
}
