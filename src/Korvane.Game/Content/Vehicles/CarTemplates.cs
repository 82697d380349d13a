/*
 * Assembles two kinds of template in code for a design, the drivable car and its wreck, copying
 * the numbers from the CarDesign into components. Reading All or Of goes through Build, which
 * makes one skid mark and hands it down through Car to Wheels. Car passes one array of wheel
 * colliders to the control, the anti-roll bars and the grip, so the order front left, front right,
 * rear left, rear right must hold across them. It also calls Wreck, so a car template carries its
 * replacement with it. Car and Wreck make new templates at each call; only the stored list is
 * shared.
 */
namespace Korvane.Game;

/// <summary>
/// The networked car templates, built once per context from <see cref="CarDesigns"/> under the designs' names
/// (every peer builds the same ones in the same order), each with its burnt-out wreck as the dead replacement
/// and a skid mark for its wheels.
/// <para>A car: a rigid body with the hull's two boxes (a hit zone: shots hurt the car), a bumper trigger that deals collision damage, four
/// physics wheels with turning wheel models, an anti-roll bar per axle, grip by the ground, seats (the first
/// drives; all of them show the car from an orbit camera), the engine note and the tyre squeal, head and brake
/// lights, and smoke and fire that rise as health falls. The wreck keeps the car's shape in char, burns for a
/// while and carries the child "Explosion" where the blast starts.</para>
/// </summary>
public static class CarTemplates
{
    /// <summary>The name of the wreck's child where the explosion starts.</summary>
    public const string ExplosionName = "Explosion";

    /// <summary>Seconds the wreck burns.</summary>
    public const float WreckFireTime = 25f;

    private static readonly ContextLocal<IReadOnlyList<SceneObject>> Built = new(Build);

    /// <summary>The car templates in <see cref="CarDesigns.All"/>'s order.</summary>
    public static IReadOnlyList<SceneObject> All => Built.Value;

    /// <summary>The template of a design.</summary>
    public static SceneObject Of(CarDesign design) => All.First(t => t.Name == design.Name);

    /// <summary>
    /// Of looks the results up by template name with First, so design names must be unique: a
    /// repeated name would find the earlier car, and an unknown one throws.
    /// </summary>
    private static IReadOnlyList<SceneObject> Build()
    {
        // Made once, outside the Select, so that the cars in the list share one mark template
        // instead of making one per design.
        var skid = SkidMark();
        // The spread runs the query to its end here. Returning the bare Select would build new
        // templates each time the list was read.
        return [.. CarDesigns.All.Select(d => Car(d, skid))];
    }

    /// <summary>A car from its design.</summary>
    public static SceneObject Car(CarDesign d, SceneObject? skid = null)
    {
        var root = SceneObject.CreateTemplate(d.Name);
        var identity = root.AddComponent<NetIdentity>();
        // Fifteen sends a second is one about every 67 ms. On an unreliable channel a lost state
        // is not sent again; a later one takes its place.
        identity.SendInterval = 1f / 15f;
        identity.SyncChannel = NetChannel.Unreliable;

        var body = root.AddComponent<Rigidbody>();
        body.mass = d.Mass;
        // Interpolation smooths the drawn motion between physics steps, and continuous detection
        // keeps a fast car from passing through thin colliders: at 30 m/s, a 0.02 s step covers
        // 0.6 m.
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;

        var engine = root.AddComponent<AudioSource>();
        engine.clip = CarSounds.EngineNote(d.EngineNote);
        engine.loop = true;
        engine.playOnAwake = true;
        engine.spatialBlend = 1f;
        engine.minDistance = 4f;
        engine.maxDistance = 80f;
        // The loop starts with the object but silent, so the note is heard only once the volume is
        // raised. The same source goes to both the control and the feedback below.
        engine.volume = 0f;

        var hull = new SceneObject("Hull", root.Transform);
        var lower = hull.AddComponent<BoxCollider>();
        lower.size = d.BodySize;
        // Half the height is added so that the box's underside lies at the clearance: with
        // clearance 0.3 and height 0.6 the centre is 0.6 and the box spans 0.3 to 0.9.
        lower.center = new Vector3(0, d.Clearance + (d.BodySize.Y * 0.5f), 0);
        var cabin = hull.AddComponent<BoxCollider>();
        // A box can't taper like the glass in CarModels.Body, so it takes about the mean: the roof
        // there is 0.88 of the base width, and halfway between 1 and 0.88 is 0.94.
        cabin.size = new Vector3(d.CabinSize.X * 0.94f, d.CabinSize.Y, d.CabinSize.Z * 0.8f);
        cabin.center = new Vector3(0, d.Clearance + d.BodySize.Y + (d.CabinSize.Y * 0.5f), d.CabinOffset);
        hull.AddComponent<HitMark>();
        hull.AddComponent<VehicleDoor>();
        root.AddComponent<GroundShadow>().Radius = MathF.Max(d.BodySize.X, d.BodySize.Z) * 0.45f;

        var model = new SceneObject("Model", root.Transform);
        // The paint, glass and trim colours are put into the mesh by CarModels.Body, so the
        // material stays white in order not to tint them.
        model.AddComponent<MeshRenderer>().Set(CarModels.Body(d), Material.CreateLit(Color.White, d.Name));
        var headLights = new SceneObject("HeadLights", model.Transform);
        // The lenses are meshes apart from the body, so their renderers can be handed to
        // CarFeedback and changed without touching the paint. Unlit material keeps them from
        // darkening in shade.
        var heads = headLights.AddComponent<MeshRenderer>().Set(CarModels.HeadLights(d), Material.CreateUnlit(Color.White, "HeadLights"));
        var brakeLights = new SceneObject("BrakeLights", model.Transform);
        var brakes = brakeLights.AddComponent<MeshRenderer>().Set(CarModels.BrakeLights(d), Material.CreateUnlit(Color.White, "BrakeLights"));

        var beam = new SceneObject("HeadBeam", root.Transform);
        // A point light shines in every direction, so it is set 2.5 ahead of the nose to light the
        // ground in front more than the car itself.
        beam.Transform.LocalPosition = new Vector3(0, d.Clearance + 0.3f, (d.BodySize.Z * 0.5f) + 2.5f);
        var light = beam.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = Color.FromHex("#FFF3CF");
        light.intensity = 1.2f;
        light.range = 9f;
        light.enabled = false;

        var control = root.AddComponent<CarControl>();
        // The control must exist before this call, because Wheels also writes the colliders into
        // its four wheel fields.
        var wheels = Wheels(root, d, control, skid);
        control.Type = d.Drive;
        // Spreads the ratios into a new collection, so that changing them on the control leaves
        // the design's own list as it was.
        control.GearRatio = [.. d.GearRatio];
        control.EngineTorque = d.EngineTorque;
        control.MaxEngineRPM = d.MaxEngineRPM;
        control.MinEngineRPM = d.MinEngineRPM;
        control.SteerAngle = d.SteerAngle;
        control.maxSpeed = d.MaxSpeed;
        control.engineAudio = engine;
        var com = new SceneObject("COM", root.Transform);
        com.Transform.LocalPosition = d.CentreOfMass;
        control.COM = com.Transform;

        var squeal = new SceneObject("SkidAudio", root.Transform);
        // The squeal needs a child with its own source, since the one on the root is taken by the
        // engine loop. It sits at the rear axle, just above the ground.
        squeal.Transform.LocalPosition = new Vector3(0, 0.3f, -d.HalfWheelbase);
        var skidAudio = squeal.AddComponent<AudioSource>();
        skidAudio.clip = CarSounds.Skid();
        skidAudio.loop = true;
        skidAudio.spatialBlend = 1f;
        skidAudio.volume = 0.55f;
        skidAudio.minDistance = 3f;
        skidAudio.maxDistance = 60f;
        skidAudio.enabled = false;
        control.skidAudio = skidAudio;

        // Pairs the wheels by axle, left before right: indexes 0 and 1 are the front, 2 and 3 the
        // rear. A changed order in Wheels would tie the bars across the wrong wheels.
        foreach (var (left, right) in new[] { (wheels[0], wheels[1]), (wheels[2], wheels[3]) })
        {
            var bar = root.AddComponent<AntiRoll>();
            bar.WheelL = left;
            bar.WheelR = right;
            bar.antiRoll = d.AntiRoll;
        }

        root.AddComponent<TyreGrip>().Wheels = wheels;

        var seats = new Seat[d.Seats.Length];
        // The order of the design's seats decides who drives: index 0 is the driver's. Object
        // names count from zero and IDs from one, so "Seat0" has the ID "S1".
        for (var i = 0; i < seats.Length; i++)
        {
            var place = new SceneObject($"Seat{i}", root.Transform);
            place.Transform.LocalPosition = d.Seats[i];
            var seat = place.AddComponent<Seat>();
            seat.SeatID = $"S{i + 1}";
            seat.IsDriver = i == 0;
            seat.ForceView = PlayerViewType.FreeView;
            seat.ViewDistance = d.ViewDistance;
            seat.FixRotation = true;
            seats[i] = seat;
        }

        var smoke = Smoke(root, d);
        var fire = Fire(root, d);

        var car = root.AddComponent<Car>();
        car.VehicleName = d.DisplayName;
        car.Seats = seats;
        car.HPmax = d.HPmax;
        car.HP = d.HPmax;
        car.DeadReplacement = Wreck(d);
        // Longer than the wreck's effects, whose smoke emits for WreckFireTime + 20 = 45 seconds.
        // Raising WreckFireTime above 100 would make the smoke outlast this time.
        car.DeadReplaceLifeTime = 120f;

        var bumper = new SceneObject("Bumper", root.Transform);
        var trigger = bumper.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // The extra size is split over both sides: the trigger stands out 0.1 at each flank, 0.05
        // above and below and 0.175 at nose and tail, so it meets things before the solid hull
        // does.
        trigger.size = d.BodySize + new Vector3(0.2f, 0.1f, 0.35f);
        trigger.center = lower.center;
        var damage = bumper.AddComponent<CarDamage>();
        damage.ClashDamage = d.ClashDamage;
        damage.ClashSound = CarSounds.Clash();

        var feedback = root.AddComponent<CarFeedback>();
        feedback.Engine = engine;
        feedback.BrakeLights = brakes;
        feedback.HeadLights = heads;
        feedback.Beams = [light];
        feedback.Smoke = smoke;
        feedback.Fire = fire;
        return root;
    }

    /// <summary>The four physics wheels (front left, front right, rear left, rear right) and their visible models.</summary>
    private static WheelCollider[] Wheels(SceneObject root, CarDesign d, CarControl control, SceneObject? skid)
    {
        // One mesh and one material serve the four wheels of this car.
        var mesh = CarModels.Wheel(d);
        var material = Material.CreateLit(Color.White, "Wheel");
        var wheels = new WheelCollider[4];
        string[] names = ["FL", "FR", "RL", "RR"];
        for (var i = 0; i < 4; i++)
        {
            // Even indexes go left and the first two go to the front: i = 1 gives +HalfTrack,
            // +HalfWheelbase (FR), and i = 2 gives -HalfTrack, -HalfWheelbase (RL).
            var x = (i % 2 == 0 ? -1f : 1f) * d.HalfTrack;
            var z = i < 2 ? d.HalfWheelbase : -d.HalfWheelbase;
            var o = new SceneObject($"Wheel{names[i]}", root.Transform);
            o.Transform.LocalPosition = new Vector3(x, d.WheelTop, z);
            var wheel = o.AddComponent<WheelCollider>();
            wheel.radius = d.WheelRadius;
            wheel.suspensionDistance = d.SuspensionDistance;
            wheel.spring = d.Spring;
            wheel.damper = d.Damper;
            wheel.targetPosition = 0.2f;
            // Bigger wheels weigh more: a radius of 0.35 gives 18 + 7 = 25.
            wheel.mass = 18f + (d.WheelRadius * 20f);
            // Grip peaks at slip 0.5 and falls to 75% of the peak by slip 1.2, so spinning or
            // locked wheels pull less than rolling ones.
            wheel.forwardFriction = new WheelFrictionCurve { extremumSlip = 0.5f, extremumValue = d.ForwardGrip, asymptoteSlip = 1.2f, asymptoteValue = d.ForwardGrip * 0.75f };
            // Sideways grip peaks at a smaller slip, 0.35, and drops further, to 70%.
            wheel.sidewaysFriction = new WheelFrictionCurve { extremumSlip = 0.35f, extremumValue = d.SidewaysGrip, asymptoteSlip = 1.5f, asymptoteValue = d.SidewaysGrip * 0.7f };
            wheels[i] = wheel;

            var shown = new SceneObject($"Wheel{names[i]}Model", root.Transform);
            // Starts the model below the collider's mount by 45% of the suspension travel, where a
            // sprung wheel hangs: a travel of 0.2 lowers it by 0.09.
            shown.Transform.LocalPosition = o.Transform.LocalPosition - new Vector3(0, d.SuspensionDistance * 0.45f, 0);
            var align = shown.AddComponent<WheelAlignment>();
            align.CorrespondingCollider = wheel;
            // Stays null when Car is called without a skid mark.
            align.SlipTemplate = skid;
            new SceneObject("Tyre", shown.Transform).AddComponent<MeshRenderer>().Set(mesh, material);
        }

        control.Wheel_FL = wheels[0];
        control.Wheel_FR = wheels[1];
        control.Wheel_RL = wheels[2];
        control.Wheel_RR = wheels[3];
        return wheels;
    }

    /// <summary>Smoke from under the bonnet, grey and then black; off until health falls.</summary>
    private static ParticleEmitter Smoke(SceneObject root, CarDesign d)
    {
        var o = new SceneObject("Smoke", root.Transform);
        o.Transform.LocalPosition = new Vector3(0, d.Clearance + d.BodySize.Y, (d.BodySize.Z * 0.5f) - 0.5f);
        // Turns the emitter's +Z axis straight up.
        o.Transform.LocalRotation = MathUtil.Euler(-90, 0, 0);
        // The preset comes first, because the settings after it replace some of its values;
        // applied last, it could undo them.
        var e = ParticlePresets.Smoke(o.AddComponent<ParticleEmitter>());
        e.playOnAwake = false;
        // With a zero rate nothing comes out until the rate is raised through the reference
        // CarFeedback gets.
        e.emissionRate = 0;
        e.maxParticles = 90;
        e.minLifetime = 1.6f;
        e.maxLifetime = 2.8f;
        e.spreadAngle = 18f;
        e.startRadius = 0.2f;
        e.gravity = -0.08f;
        e.drag = 0.4f;
        e.startSize = 0.35f;
        e.startColor = Color.FromHex("#9A9A96").WithAlpha(0.55f);
        return e;
    }

    /// <summary>Flames licking from the engine when the car is about to go.</summary>
    private static ParticleEmitter Fire(SceneObject root, CarDesign d)
    {
        var o = new SceneObject("Fire", root.Transform);
        o.Transform.LocalPosition = new Vector3(0, d.Clearance + d.BodySize.Y - 0.05f, (d.BodySize.Z * 0.5f) - 0.6f);
        o.Transform.LocalRotation = MathUtil.Euler(-90, 0, 0);
        var e = FlameLook(o.AddComponent<ParticleEmitter>(), 0.35f);
        e.playOnAwake = false;
        e.emissionRate = 0;
        return e;
    }

    /// <summary>
    /// The flame settings shared by the car's engine fire and the wreck. It returns the emitter it
    /// was given, so callers can override further, as Wreck does with the start size.
    /// </summary>
    private static ParticleEmitter FlameLook(ParticleEmitter e, float radius)
    {
        ParticlePresets.Flame(e);
        e.minSpeed = 1.2f;
        e.maxSpeed = 2.6f;
        e.startRadius = radius;
        e.gravity = -0.15f;
        e.startSize = 0.45f;
        e.endSize = 0.1f;
        return e;
    }

    /// <summary>The burnt-out car left behind: its shape in char, burning and smoking, the blast at its heart.</summary>
    public static SceneObject Wreck(CarDesign d)
    {
        var root = SceneObject.CreateTemplate($"{d.Name}Wreck");
        var body = root.AddComponent<Rigidbody>();
        body.mass = d.Mass;
        var lower = root.AddComponent<BoxCollider>();
        lower.size = d.BodySize;
        // The wreck has no wheel colliders and comes to rest on this box. Its underside is at 0.6
        // of the clearance, so the hull lies lower than on a car standing on its wheels.
        lower.center = new Vector3(0, d.Clearance * 0.6f + (d.BodySize.Y * 0.5f), 0);
        var cabin = root.AddComponent<BoxCollider>();
        cabin.size = new Vector3(d.CabinSize.X * 0.94f, d.CabinSize.Y, d.CabinSize.Z * 0.8f);
        cabin.center = new Vector3(0, (d.Clearance * 0.6f) + d.BodySize.Y + (d.CabinSize.Y * 0.5f), d.CabinOffset);

        var model = new SceneObject("Model", root.Transform);
        // Lowers the model by the 0.4 of the clearance taken off the boxes, so shape and colliders
        // still match: with clearance 0.3 both drop by 0.12. Change the two factors together.
        model.Transform.LocalPosition = new Vector3(0, -d.Clearance * 0.4f, 0);
        var char_ = Material.CreateLit(Color.White, $"{d.Name}Wreck");
        model.AddComponent<MeshRenderer>().Set(CarModels.Body(d, burnt: true), char_);
        var wheel = CarModels.Wheel(d, burnt: true);
        for (var i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel", model.Transform);
            w.Transform.LocalPosition = new Vector3((i % 2 == 0 ? -1f : 1f) * d.HalfTrack, d.WheelRadius * 0.8f, i < 2 ? d.HalfWheelbase : -d.HalfWheelbase);
            // Leans left and right wheels opposite ways, as if the axles had given in.
            w.Transform.LocalRotation = MathUtil.Euler(0, 0, i % 2 == 0 ? 8f : -8f);
            w.AddComponent<MeshRenderer>().Set(wheel, char_);
        }

        var flames = new SceneObject("Flames", root.Transform);
        flames.Transform.LocalPosition = new Vector3(0, d.Clearance + d.BodySize.Y * 0.6f, 0.2f);
        flames.Transform.LocalRotation = MathUtil.Euler(-90, 0, 0);
        var fire = FlameLook(flames.AddComponent<ParticleEmitter>(), 0.6f);
        fire.duration = WreckFireTime;
        // Without looping, the duration ends the fire by itself.
        fire.loop = false;
        fire.maxParticles = 140;
        fire.startSize = 0.7f;

        var smoke = new SceneObject("Smoke", root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0, d.Clearance + d.BodySize.Y + d.CabinSize.Y, 0);
        smoke.Transform.LocalRotation = MathUtil.Euler(-90, 0, 0);
        var plume = ParticlePresets.Smoke(smoke.AddComponent<ParticleEmitter>());
        // At 14 a second and at most 5 seconds of life, about 70 particles are alive at once, well
        // within the limit of 120.
        plume.emissionRate = 14f;
        plume.duration = WreckFireTime + 20f;
        plume.loop = false;
        plume.maxParticles = 120;
        plume.minLifetime = 3f;
        plume.maxLifetime = 5f;
        plume.minSpeed = 1f;
        plume.maxSpeed = 2f;
        plume.startRadius = 0.4f;
        plume.startSize = 0.8f;
        plume.endSize = 3.5f;
        plume.startColor = Color.FromHex("#2C2A28").WithAlpha(0.7f);
        plume.endColor = Color.FromHex("#4A4846").WithAlpha(0f);

        // Where the blast starts: a flash of fire and sparks and the boom, once, when the wreck appears.
        var blast = new SceneObject(ExplosionName, root.Transform);
        // The blast has its own named child so that it can be found and removed alone:
        // CarShowScene destroys it to show a wreck that doesn't explode.
        blast.Transform.LocalPosition = new Vector3(0, d.Clearance + (d.BodySize.Y * 0.5f), 0);
        var explosion = blast.AddComponent<Explosion>();
        explosion.Radius = 7f;
        explosion.Damage = 90;
        explosion.Force = 60f;
        explosion.Duration = 4f;
        var flash = ParticlePresets.Fireball(blast.AddComponent<ParticleEmitter>());
        // The burst equals the particle limit below, so raise both together or the extra ones have
        // no room.
        flash.emitCount = 70;
        flash.maxParticles = 70;
        flash.minLifetime = 0.4f;
        flash.maxLifetime = 0.9f;
        flash.minSpeed = 4f;
        flash.maxSpeed = 10f;
        flash.endSize = 0.2f;
        var boom = blast.AddComponent<AudioSource>();
        boom.clip = CarSounds.Boom();
        boom.playOnAwake = true;
        boom.spatialBlend = 1f;
        boom.minDistance = 8f;
        boom.maxDistance = 250f;
        return root;
    }

    /// <summary>A dark smudge on the ground that fades: what a sliding tyre leaves.</summary>
    private static SceneObject SkidMark()
    {
        var root = SceneObject.CreateTemplate("SkidMark");
        var e = ParticlePresets.Dust(root.AddComponent<ParticleEmitter>());
        e.emitCount = 2;
        e.duration = 0.05f;
        // Each mark removes itself once its particles are gone, a little over a second after it
        // starts, so a long slide doesn't pile up objects.
        e.destroyWhenDone = true;
        e.maxParticles = 2;
        e.minLifetime = 0.8f;
        e.maxLifetime = 1.2f;
        e.minSpeed = 0.2f;
        e.maxSpeed = 0.6f;
        e.spreadAngle = 60f;
        e.drag = 0;
        e.startRadius = 0;
        e.startSize = 0.25f;
        e.endSize = 0.7f;
        e.startColor = Color.FromHex("#B8AE98").WithAlpha(0.55f);
        e.endColor = Color.FromHex("#B8AE98").WithAlpha(0f);
        return root;
    }
}
