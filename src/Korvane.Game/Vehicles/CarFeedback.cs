namespace Korvane.Game;

/// <summary>
/// What a car shows and sounds like on every peer: the engine is heard only while somebody sits in it, the
/// headlights burn while it runs, the brake lights light when the car slows down hard as this peer sees it
/// (or holds still with the engine on), and smoke and then fire rise from the engine as health falls.
/// </summary>
[DrawingOnly]
public sealed class CarFeedback : Component
{
    /// <summary>Deceleration (m/s²) that lights the brake lights.</summary>
    public const float BrakingDeceleration = 2.5f;

    /// <summary>Health fractions below which the engine smokes, and burns.</summary>
    public const float SmokeBelow = 0.6f, FireBelow = 0.3f;

    public Vehicle? Vehicle;

    public AudioSource? Engine;

    public float EngineVolume = 0.8f;

    public MeshRenderer? BrakeLights;

    public Color BrakeOff = Color.FromHex("#5A1414");

    public Color BrakeOn = Color.FromHex("#FF3A2A");

    public MeshRenderer? HeadLights;

    public Color HeadOff = Color.FromHex("#8C8A80");

    public Color HeadOn = Color.FromHex("#FFF6C8");

    public Light[] Beams = [];

    public ParticleEmitter? Smoke;

    public ParticleEmitter? Fire;

    private Material? brakeMaterial, headMaterial;
    private Vector3 lastPosition;
    private float speed, deceleration;
    private bool started;

    /// <summary>Whether the brake lights are lit this frame.</summary>
    public bool Braking { get; private set; }

    protected override void OnStart()
    {
        Vehicle ??= GetComponent<Vehicle>();
        Engine ??= GetComponent<AudioSource>();
        brakeMaterial = Own(BrakeLights);
        headMaterial = Own(HeadLights);
        lastPosition = transform.Position;
    }

    private static Material? Own(MeshRenderer? renderer)
    {
        if (renderer?.material is not { } shared)
        {
            return null;
        }

        var own = shared.Clone();
        renderer.material = own;
        return own;
    }

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        if (Vehicle is null || dt <= 0)
        {
            return;
        }

        var position = transform.Position;
        var v = Vector3.Dot(position - lastPosition, transform.Forward) / dt;
        lastPosition = position;
        var k = 1f - MathF.Exp(-8f * dt);
        var before = speed;
        speed += (v - speed) * k;
        var slowing = (MathF.Abs(before) - MathF.Abs(speed)) / dt;
        deceleration += (slowing - deceleration) * k;

        var running = Vehicle.hasDriver && Vehicle.IsAlive;
        if (Engine is not null)
        {
            Engine.volume = running ? EngineVolume : 0f;
        }

        Braking = running && (deceleration > BrakingDeceleration || MathF.Abs(speed) < 0.3f);
        if (brakeMaterial is not null)
        {
            brakeMaterial.Color = Braking ? BrakeOn : BrakeOff;
        }

        if (running != started || headMaterial is null)
        {
            started = running;
            if (headMaterial is not null)
            {
                headMaterial.Color = running ? HeadOn : HeadOff;
            }

            foreach (var beam in Beams)
            {
                if (beam is not null)
                {
                    beam.enabled = running;
                }
            }
        }

        var health = Vehicle.HPmax > 0 ? Vehicle.HP / (float)Vehicle.HPmax : 1f;
        Emit(Smoke, Vehicle.IsAlive && health < SmokeBelow, Lerp(6f, 22f, MathUtil.Clamp01((SmokeBelow - health) / SmokeBelow)));
        Emit(Fire, Vehicle.IsAlive && health < FireBelow, Lerp(10f, 30f, MathUtil.Clamp01((FireBelow - health) / FireBelow)));
        if (Smoke is not null && health < FireBelow)
        {
            Smoke.startColor = Color.FromHex("#2E2C2A").WithAlpha(0.75f);
        }
    }

    private static void Emit(ParticleEmitter? emitter, bool on, float rate)
    {
        if (emitter is null)
        {
            return;
        }

        emitter.emissionRate = rate;
        if (on && !emitter.isEmitting)
        {
            emitter.Play();
        }
        else if (!on && emitter.isEmitting)
        {
            emitter.Stop();
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
