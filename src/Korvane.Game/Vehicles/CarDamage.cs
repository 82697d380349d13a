namespace Korvane.Game;

/// <summary>
/// A car's bumper: what enters its trigger volume takes damage by the car's speed (<see cref="ClashDamage"/>
/// per metre a second), charged to the driver, with a clash sound above <see cref="VelocityThreshold"/>. The
/// damage goes out as "DirectDamage", which only the host applies. One thing is hurt once per blow, however
/// many of its colliders (body, head, movement capsule) enter together.
/// </summary>
public sealed class CarDamage : Component
{
    /// <summary>The team of damage done by cars.</summary>
    public const byte CarTeam = 3;

    public AudioClip? ClashSound;

    /// <summary>Damage per unit of speed.</summary>
    public byte ClashDamage = 2;

    public Car? Root;

    /// <summary>Speed (m/s) above which the clash sound plays.</summary>
    public float VelocityThreshold = 3f;

    /// <summary>Seconds during which one thing is hurt once, however many of its colliders enter.</summary>
    public float RepeatDelay = 0.5f;

    private readonly Dictionary<SceneObject, float> lastHits = [];

    protected override void OnStart() => Root ??= GetComponentInParent<Car>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (Root is null || Root.GetComponent<Rigidbody>() is not { } body || other is null)
        {
            return;
        }

        if (other.GetComponentInParent<Vehicle>() == Root)
        {
            return;
        }

        var velocity = body.velocity;
        var speed = velocity.Length();
        if (Root.GetComponent<AudioSource>() is { } audio && ClashSound is not null && speed > VelocityThreshold)
        {
            audio.PlayOneShot(ClashSound);
        }

        var pack = new DamagePackage
        {
            Position = transform.Position,
            Direction = velocity * 2f,
            Normal = MathUtil.NormalizeSafe(velocity),
            Damage = unchecked((byte)(int)(ClashDamage * speed)),
            ID = Root.Seats.Length > 0 && Root.Seats[0] is { } first ? first.PassengerID : -1,
            Team = CarTeam,
            DamageType = 0,
        };
        var target = other.transform.Root.sceneObject;
        if (pack.Damage == 0 || (lastHits.TryGetValue(target, out var last) && Time.time - last < RepeatDelay))
        {
            return;
        }

        if (lastHits.Count > 32)
        {
            lastHits.Clear();
        }

        lastHits[target] = Time.time;
        target.SendMessage("DirectDamage", pack);
    }
}
