namespace Korvane.Game;

/// <summary>
/// The brain of every computer-driven character, armed human or animal. It thinks on the host only,
/// <see cref="AIUpdateRate"/> times a second: without a target it wanders (a leg to a random point, then a new
/// one); with one it aims its <see cref="Pointer"/> at it with an error that grows as <see cref="Accuracy"/>
/// falls, draws a combat mode every 1 to <see cref="CombatTime"/> seconds (0 stands and shoots, 1 shoots while
/// walking, 2 walks without shooting, 3 keeps doing what it did), follows a target it lost sight of to where it
/// was last seen and gives up after <see cref="TimeLoseTarget"/> seconds. Shots come in sprays through the
/// first-person item in the character's hands. The idle sounds play on every peer.
/// <para>Brains start their thinking at staggered moments, so a crowd of them does not think in one frame, and
/// their sight rays end at <see cref="SightRange"/>.</para>
/// </summary>
public class AICharacterShooterNav : NetComponent
{
    /// <summary>Tags of the scene objects it may attack.</summary>
    public string[] TargetTag = ["Player"];

    /// <summary>With false, the search runs again at the end of every think and its answer is not used.</summary>
    public bool LockTarget = true;

    /// <summary>Thinks per second.</summary>
    public float AIUpdateRate = 8f;

    /// <summary>A player within this distance keeps the character's full replication rate.</summary>
    public float SyncDistance = 10f;

    /// <summary>Aim error factor: the error on each axis is up to (1 − Accuracy) metres.</summary>
    public float Accuracy = 0.5f;

    public float CombatTime = 10f;

    public float IdleTime = 30f;

    public SceneObject? ObjectTarget;

    /// <summary>The target's last known position, or the wander point.</summary>
    public Vector3 PositionTarget;

    /// <summary>Where the navigation agent is sent.</summary>
    public Vector3 PositionMove;

    public CharacterSystem? character;

    /// <summary>Upper limit of the weapon distance used.</summary>
    public float DistanceAttack = 300f;

    /// <summary>Below this distance only the combat modes 0 and 1 are drawn.</summary>
    public float DistanceKill = 10f;

    /// <summary>Pursuit distance.</summary>
    public float DistanceMoveTo = 20f;

    public float TurnSpeed = 10f;

    /// <summary>Searches for targets; false only wanders.</summary>
    public bool Fighting = true;

    /// <summary>Accepts targets that are not in sight.</summary>
    public bool RushMode;

    /// <summary>Half the side of the wander square when there is no match.</summary>
    public float PatrolRange = 10f;

    /// <summary>Where the character stood when the brain started: the centre of its wander square.</summary>
    public Vector3 positionTemp;

    public float aiTime;

    /// <summary>The mode: 0 to 3 in combat, 0 or 1 while wandering.</summary>
    public int aiState;

    public float attackTemp;

    /// <summary>Pause after a spray before the trigger is pulled again.</summary>
    public float AttackDelay = 0.5f;

    public float SprayTimeMax = 10f;

    public float TimeLoseTarget = 10f;

    public float IdleSoundDelay = 10f;

    public float soundTime, soundTimeDuration;

    public NavAgent? navAgent;

    public Vector3 targetDirection;

    public float timeTmp;

    /// <summary>Aim origin; its forward is the aim direction.</summary>
    public Transform? Pointer;

    public float sprayTime, timeSprayTmp;

    public bool isShooting;

    public float currentDistanceWeapon;

    public float timeTmpLoseTarget;

    public Vector3 positionMoveTmp;

    /// <summary>Length of a sight ray: the valley's diagonal, so no ray runs on past the map.</summary>
    public float SightRange = 1500f;

    /// <summary>How far from itself a bot in a match draws its next wander point, in metres.</summary>
    public float WanderReach = 60f;

    /// <summary>The share of its sprint speed a bot counts on when it works out how far it can run in time.</summary>
    public const float RunShare = 0.8f;

    /// <summary>Distance left on a leg at which the bot counts it walked.</summary>
    public const float ArriveDistance = 1.5f;

    /// <summary>Destinations nearer each other than this are the same for <see cref="SetDestination"/>.</summary>
    public const float SameDestination = 0.5f;

    /// <summary>Height of the ray that drops a wander point onto the ground, and how far it reaches down.</summary>
    public const float GroundProbeHeight = 100f;

    private DamageManager? targetHealth;

    /// <summary>An attack item on the character itself (an animal's jaws), used when the hands hold nothing.</summary>
    private FPSItemEquipment? jaws;

    private float Now => Time.time;

    /// <summary>The brain decides here: on the host, or off the network.</summary>
    private bool Decides => IsServer || netId == 0;

    protected override void OnStart()
    {
        character = GetComponent<CharacterSystem>();
        navAgent = GetComponent<NavAgent>();
        jaws = GetComponent<FPSItemEquipment>();
        if (navAgent is not null)
        {
            navAgent.avoidancePriority = GameRandom.Range(0, 100);

            // The character's motor walks the body; the agent plans and says which way.
            navAgent.updatePosition = false;
            navAgent.updateRotation = false;
        }

        positionTemp = transform.Position;
        aiState = 0;
        var now = Now;
        attackTemp = now;
        soundTime = now;
        soundTimeDuration = GameRandom.Range(0f, IdleSoundDelay);

        // Each brain takes its first think somewhere within one interval, so a crowd spreads over the frames.
        timeTmp = now - GameRandom.Range(0f, 1f / MathF.Max(AIUpdateRate, 1e-3f));
        if (character is not null)
        {
            if (Decides)
            {
                character.NetID = -1;
            }

            character.isServerControl = true;
        }
    }

    protected override void OnUpdate()
    {
        if (character is null)
        {
            return;
        }

        var now = Now;
        if (now > soundTime + soundTimeDuration)
        {
            character.PlayIdleSound();
            soundTimeDuration = GameRandom.Range(0f, IdleSoundDelay);
            soundTime = now;
        }

        if (!Decides || !character.IsAlive)
        {
            return;
        }

        currentDistanceWeapon = MathF.Min(character.PrimaryWeaponDistance, DistanceAttack);
        if (now > timeTmp + (1f / AIUpdateRate))
        {
            timeTmp = now;
            if (!Think(now))
            {
                Steer();
                return;
            }
        }

        attacking();
        Turn();
        Steer();
    }

    /// <summary>One think; false when the frame's work ends with it.</summary>
    private bool Think(float now)
    {
        if (SceneObject.Exists(Korvane.aiManager))
        {
            character!.isSeeAround = Korvane.aiManager!.IsPlayerAround(transform.Position, SyncDistance);
        }

        // Outside the next circle, or its core, a bot runs, fighting or not.
        var match = Korvane.NetworkGameplay;
        character!.Sprint = OutsideNextCircle(match) || OutsideCore(match);
        var d = Vector3.Distance(PositionTarget, transform.Position);
        var goOn = SceneObject.Exists(ObjectTarget) ? ThinkWithTarget(now, d) : ThinkWithoutTarget();
        if (goOn && !LockTarget)
        {
            _ = findTarget();
        }

        return goOn;
    }

    private bool ThinkWithoutTarget()
    {
        ObjectTarget = null;
        isShooting = false;
        if (Fighting)
        {
            ObjectTarget = findTarget();
            if (ObjectTarget is not null)
            {
                aiState = 0;
                return false;
            }
        }

        // The zone moved on: a wander point it left outside the new core is given up at once. Outside the next
        // circle the bot runs for it and keeps its leg until it arrives; a leg walked to its end is replaced.
        var match = Korvane.NetworkGameplay;
        var outside = OutsideNextCircle(match);
        if (aiState == 1 && ZoneOn(match) && ZoneMath.Outside(PositionMove, match!.CentreArea, Core(match!) + 1f))
        {
            aiState = 0;
        }

        if (aiState == 1 && outside && navAgent is { pathPending: false } agent && agent.remainingDistance <= ArriveDistance)
        {
            aiState = 0;
        }

        if (aiState == 0)
        {
            aiState = 1;
            aiTime = GameRandom.Range(1f, IdleTime);
            PositionTarget = PositionMove = getRandomGo();
            SetDestination(PositionMove);
        }

        if (aiTime > 0)
        {
            // Outside the next circle the leg into it is kept, whatever its time.
            aiTime -= outside ? 0f : 1f / AIUpdateRate;
        }
        else
        {
            aiState = 0;
        }

        targetDirection = AgentDirection();
        return true;
    }

    private bool ThinkWithTarget(float now, float d)
    {
        var target = ObjectTarget!;
        targetHealth = target.GetComponent<DamageManager>();
        PositionTarget = target.Transform.Position;
        Aim();

        if (aiTime <= 0)
        {
            aiState = GameRandom.Range(0, 4);
            aiTime = GameRandom.Range(1f, CombatTime);
            if (d < DistanceKill)
            {
                aiState = GameRandom.Range(0, 2);
            }

            // Standing still outside the next circle is death by the zone: it shoots on the move instead.
            if (aiState == 0 && character!.Sprint)
            {
                aiState = 1;
            }

            if (aiState == 0)
            {
                PositionMove = transform.Position;
            }
            else if (aiState is 1 or 2)
            {
                PositionMove = getRandomGo();
            }
        }
        else
        {
            aiTime -= 1f / AIUpdateRate;
        }

        var own = transform.Position;
        if (d <= currentDistanceWeapon)
        {
            if (canSeeTarget(PointerPosition, target))
            {
                switch (aiState)
                {
                    case 0:
                        Attack();
                        PositionMove = own;
                        targetDirection = PositionTarget - own;
                        break;
                    case 1:
                        Attack();
                        PositionMove = positionMoveTmp;
                        targetDirection = PositionTarget - own;
                        break;
                    case 2:
                        isShooting = false;
                        PositionMove = positionMoveTmp;
                        targetDirection = AgentDirection();
                        break;
                }

                timeTmpLoseTarget = now;
            }
            else
            {
                if (aiState != 2)
                {
                    PositionMove = PositionTarget;
                }

                targetDirection = AgentDirection();
                isShooting = false;
                if (now >= timeTmpLoseTarget + TimeLoseTarget)
                {
                    ObjectTarget = null;
                    return false;
                }
            }
        }
        else if (d <= DistanceMoveTo)
        {
            switch (aiState)
            {
                case 0:
                    Attack();
                    PositionMove = own;
                    targetDirection = PositionTarget - own;
                    break;
                case 1:
                    PositionMove = PositionTarget;
                    targetDirection = PositionTarget - own;
                    break;
                case 2:
                    PositionMove = positionMoveTmp;
                    targetDirection = AgentDirection();
                    break;
            }
        }
        else
        {
            ObjectTarget = null;
            aiState = 0;
        }

        if (targetHealth is not null && !targetHealth.IsAlive)
        {
            ObjectTarget = null;
            aiState = 0;
        }

        SetDestination(PositionMove);
        return true;
    }

    /// <summary>Points the <see cref="Pointer"/> at the target with this think's error.</summary>
    private void Aim()
    {
        var e = AimError(GameRandom.Range(-100, 100), GameRandom.Range(-100, 100), GameRandom.Range(-100, 100), Accuracy);
        var k = GameRandom.Range(0, 100);
        if (Pointer is not null)
        {
            var dir = PositionTarget + e + (Vector3.UnitY * (k / 100f)) - Pointer.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                Pointer.Rotation = MathUtil.LookRotation(Vector3.Normalize(dir));
            }
        }
    }

    /// <summary>The aim error for three draws in [−100, 100): each axis the draw in metres over 100, times (accuracy − 1).</summary>
    public static Vector3 AimError(int a, int b, int c, float accuracy) => new Vector3(a, b, c) / 100f * (accuracy - 1f);

    private Vector3 PointerPosition => Pointer?.Position ?? transform.Position;

    /// <summary>Starts a spray unless one is under way.</summary>
    public void Attack()
    {
        if (!isShooting)
        {
            sprayTime = GameRandom.Range(1f, SprayTimeMax);
            timeSprayTmp = Now;
            isShooting = true;
        }
    }

    /// <summary>During a spray, pulls the trigger of the item in the hands; a spray ends after its time.</summary>
    public void attacking()
    {
        if (!isShooting)
        {
            return;
        }

        var now = Now;
        var held = character?.inventory?.FPSEquipment ?? jaws;
        if (now > attackTemp + AttackDelay)
        {
            if (now >= timeSprayTmp + sprayTime)
            {
                attackTemp = now;
                isShooting = false;
            }
            else
            {
                held?.Trigger();
            }
        }

        held?.OnTriggerRelease();
    }

    /// <summary>Whether a ray from <paramref name="p"/> to a point of the target up to a metre above its feet first meets the target.</summary>
    public bool canSeeTarget(Vector3 p, SceneObject target)
    {
        if (!SceneObject.Exists(target))
        {
            return false;
        }

        var aim = target.Transform.Position + (Vector3.UnitY * (GameRandom.Range(0, 100) / 100f));
        var dir = aim - p;
        if (dir.LengthSquared() < 1e-10f
            || !Physics.Raycast(p, Vector3.Normalize(dir), out var hit, SightRange, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            return false;
        }

        var root = hit.collider.transform.Root;
        return root != transform.Root && root == target.Transform.Root;
    }

    /// <summary>The nearest live object of the target tags within reach, in sight unless <see cref="RushMode"/>; later objects win ties.</summary>
    public SceneObject? findTarget()
    {
        if (!SceneObject.Exists(Korvane.aiManager))
        {
            return null;
        }

        SceneObject? result = null;
        var best = float.MaxValue;
        var own = transform.Position;
        foreach (var tag in TargetTag)
        {
            if (Korvane.aiManager!.FindTargetTag(tag)?.Targets is not { Length: > 0 } targets)
            {
                continue;
            }

            foreach (var o in targets)
            {
                if (!SceneObject.Exists(o) || o.Transform.Root == transform.Root || o.GetComponent<DamageManager>() is not { IsAlive: true })
                {
                    continue;
                }

                var d = Vector3.Distance(o.Transform.Position, own);
                if (d <= best && (d <= DistanceMoveTo || d <= currentDistanceWeapon) && (RushMode || canSeeTarget(PointerPosition, o)))
                {
                    result = o;
                    best = d;
                }
            }
        }

        return result;
    }

    /// <summary>
    /// A wander point, kept in <see cref="positionMoveTmp"/>: in a match, within <see cref="WanderReach"/> of the
    /// part of the next circle's core nearest the bot (so legs stay short, bots keep apart, and one outside heads
    /// the shortest way in), dropped onto the ground; without a match, in the square around the start. The core
    /// (<see cref="Core"/>) is where the circle after this one can be reached in time wherever it is drawn.
    /// </summary>
    public Vector3 getRandomGo()
    {
        if (SceneObject.Exists(Korvane.NetworkGameplay))
        {
            var match = Korvane.NetworkGameplay!;
            var p = WanderPoint(transform.Position, match.CentreArea, Core(match), WanderReach, GameRandom.value, GameRandom.Range(0f, MathF.Tau));
            if (Physics.Raycast(p + (Vector3.UnitY * GroundProbeHeight), -Vector3.UnitY, out var hit, SightRange, ItemData.GroundMask, QueryTriggerInteraction.Ignore))
            {
                p = hit.point;
            }

            positionMoveTmp = p;
        }
        else
        {
            positionMoveTmp = positionTemp + new Vector3(GameRandom.Range(-PatrolRange, PatrolRange), 0, GameRandom.Range(-PatrolRange, PatrolRange));
        }

        return positionMoveTmp;
    }

    /// <summary>
    /// A point of the disc of radius min(<paramref name="reach"/>, <paramref name="radius"/>) that lies in the circle
    /// as near <paramref name="own"/> as it can (centred on the bot when the whole disc fits), for a uniform
    /// <paramref name="u"/> in [0, 1] and an angle; the height is the circle's centre's.
    /// </summary>
    public static Vector3 WanderPoint(Vector3 own, Vector3 centre, float radius, float reach, float u, float angle)
    {
        var r = MathF.Max(0f, MathF.Min(reach, radius));
        var off = new Vector2(own.X - centre.X, own.Z - centre.Z);
        var room = radius - r;
        if (off.Length() > room)
        {
            off = off.Length() > 1e-4f ? Vector2.Normalize(off) * room : Vector2.Zero;
        }

        return ZoneMath.InDisc(new Vector3(centre.X + off.X, centre.Y, centre.Z + off.Y), r, u, angle);
    }

    /// <summary>The core of the match's next circle for this bot's sprint speed (all of it for the last circle).</summary>
    private float Core(NetworkGameplayManager match)
    {
        var areas = match.DeadAreas;
        var k = match.currentArea;
        if (k < 0 || k + 1 >= areas.Length)
        {
            return match.Radius;
        }

        var next = areas[k + 1];
        return ZoneMath.Core(match.Radius, next.Radius, next.Time + next.EscapeTime, (character?.CurrentMoveSpeedMax ?? 0f) * RunShare);
    }

    /// <summary>Whether a match's zone has shown (its first shrink is under way or done).</summary>
    private static bool ZoneOn(NetworkGameplayManager? match) =>
        match is { IsBattleStart: true, currentArea: > 0 } && SceneObject.Exists(match);

    /// <summary>Whether the bot stands outside the core of the next circle, once the battle is on.</summary>
    private bool OutsideCore(NetworkGameplayManager? match) =>
        match is { IsBattleStart: true } && SceneObject.Exists(match) && ZoneMath.Outside(transform.Position, match.CentreArea, Core(match));

    /// <summary>Whether the bot stands outside the next circle of a zone that has shown.</summary>
    private bool OutsideNextCircle(NetworkGameplayManager? match) =>
        ZoneOn(match) && ZoneMath.Outside(transform.Position, match!.CentreArea, match.Radius);

    /// <summary>
    /// Sends the navigation agent to a point. The same point again (within half a metre) while its path is searched
    /// or followed asks for nothing: a brain that sent it anew at every think would cancel a long search before it
    /// ever ended.
    /// </summary>
    public void SetDestination(Vector3 pos)
    {
        if (navAgent is not { } agent)
        {
            return;
        }

        if ((agent.pathPending || agent.hasPath) && Vector3.DistanceSquared(agent.destination, pos) < SameDestination * SameDestination)
        {
            return;
        }

        agent.SetDestination(pos);
    }

    private Vector3 AgentDirection() => navAgent is null ? Vector3.Zero : MathUtil.NormalizeSafe(navAgent.desiredVelocity);

    /// <summary>Turns about the vertical toward <see cref="targetDirection"/>.</summary>
    private void Turn()
    {
        var flat = new Vector3(targetDirection.X, 0, targetDirection.Z);
        if (flat.LengthSquared() < 1e-10f)
        {
            return;
        }

        var look = MathUtil.LookRotation(Vector3.Normalize(flat));
        look = Quaternion.Normalize(new Quaternion(0, look.Y, 0, look.W));
        transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(transform.Rotation, look, MathUtil.Clamp01(TurnSpeed * Time.deltaTime)));
    }

    /// <summary>The agent's speed follows the character's, and the character walks where the agent would go.</summary>
    private void Steer()
    {
        if (navAgent is null || character is null)
        {
            return;
        }

        navAgent.speed = character.GetCurrentMoveSpeed();
        var want = navAgent.desiredVelocity;
        character.MoveTo(want.LengthSquared() > 1e-8f ? Vector3.Normalize(want) : Vector3.Zero);
    }
}
