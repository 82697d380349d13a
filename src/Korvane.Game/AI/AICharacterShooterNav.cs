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

        // The zone moved on: a wander point it left outside is given up at once, and a bot outside the wall runs.
        var match = Korvane.NetworkGameplay;
        var zoneOn = match is { IsBattleStart: true, currentArea: > 0 } && SceneObject.Exists(match);
        if (aiState == 1 && zoneOn && ZoneMath.Outside(PositionMove, match!.CentreArea, match.Radius))
        {
            aiState = 0;
        }

        character!.Sprint = zoneOn && ZoneMath.Outside(transform.Position, match!.Boundary.Centre, match.Boundary.Radius);
        if (aiState == 0)
        {
            aiState = 1;
            aiTime = GameRandom.Range(1f, IdleTime);
            PositionTarget = PositionMove = getRandomGo();
            SetDestination(PositionMove);
        }

        if (aiTime > 0)
        {
            aiTime -= 1f / AIUpdateRate;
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

    /// <summary>A wander point: inside the safe zone of a match, else in the square around the start; kept in <see cref="positionMoveTmp"/>.</summary>
    public Vector3 getRandomGo()
    {
        if (SceneObject.Exists(Korvane.NetworkGameplay))
        {
            var match = Korvane.NetworkGameplay!;
            var c = GameRandom.insideUnitCircle * match.Radius;
            var p = new Vector3(match.CentreArea.X + c.X, match.CentreArea.Y, match.CentreArea.Z + c.Y);
            if (Physics.Raycast(p + (Vector3.UnitY * GroundProbeHeight), -Vector3.UnitY, out var hit, SightRange))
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

    /// <summary>Sends the navigation agent to a point.</summary>
    public void SetDestination(Vector3 pos) => navAgent?.SetDestination(pos);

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
