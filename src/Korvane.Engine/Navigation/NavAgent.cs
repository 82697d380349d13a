using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Walks its object over the walkable surface to a <see cref="destination"/>: it asks the
/// <see cref="NavigationSurface"/> for a path (answered within a frame or a few), then follows the path's corners
/// at <see cref="speed"/>, speeding up and slowing down at <see cref="acceleration"/>, turning at
/// <see cref="angularSpeed"/>, and stopping <see cref="stoppingDistance"/> short of the end. With a
/// <see cref="CharacterCollider"/> on the object it moves through it (colliding and keeping to the ground);
/// otherwise it places the transform on the surface. Moves each frame in its update.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed in m/s.</summary>
    public float speed = 3.5f;

    /// <summary>How fast the speed changes, in m/s².</summary>
    public float acceleration = 8f;

    /// <summary>Top turning speed in degrees per second.</summary>
    public float angularSpeed = 360f;

    /// <summary>How far short of the end of the path the agent stops.</summary>
    public float stoppingDistance;

    /// <summary>Slow down before the end of the path so as to stop on it.</summary>
    public bool autoBraking = true;

    /// <summary>Move the transform (off: the agent only works out <see cref="nextPosition"/>).</summary>
    public bool updatePosition = true;

    /// <summary>Turn the transform towards the way it moves.</summary>
    public bool updateRotation = true;

    /// <summary>Height of the object's position above the walkable surface.</summary>
    public float baseOffset;

    /// <summary>Which of two agents gives way (lower is more important); kept for the content, 0 to 99.</summary>
    public int avoidancePriority = 50;

    /// <summary>
    /// With <see cref="updatePosition"/> off, how near a corner the object must come before the agent heads for
    /// the next one (something else moves the object, so it seldom passes a corner exactly).
    /// </summary>
    public float cornerReach = 0.35f;

    private NavigationSurface? surface;
    private NavPathRequest? request;
    private NavPath? route;
    private int corner;
    private int surfaceVersion;
    private Vector3 target;
    private bool hasDestination;
    private Vector3 simulated;
    private Vector3 moving;
    private Vector3 written;
    private float fallSpeed;
    private float currentSpeed;

    /// <summary>Where the agent is going; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => hasDestination ? target : simulated;
        set => SetDestination(value);
    }

    /// <summary>True while the path to a new destination is being searched.</summary>
    public bool pathPending => request is { isDone: false };

    /// <summary>True when the agent has a path to follow (also once it has arrived, until <see cref="ResetPath"/>).</summary>
    public bool hasPath => route is { status: not NavPathStatus.Invalid } && route.corners.Count > 1;

    /// <summary>The status of the current path (Invalid without one).</summary>
    public NavPathStatus pathStatus => route?.status ?? NavPathStatus.Invalid;

    public NavPath? path => route;

    /// <summary>Distance left along the path; infinity while a path is pending or missing.</summary>
    public float remainingDistance
    {
        get
        {
            if (pathPending || !hasPath)
            {
                return float.PositiveInfinity;
            }

            var points = route!.corners;
            var sum = Flat(points[corner] - simulated).Length();
            for (var i = corner + 1; i < points.Count; i++)
            {
                sum += Vector3.Distance(points[i - 1], points[i]);
            }

            return sum;
        }
    }

    /// <summary>The agent's current velocity (horizontal).</summary>
    public Vector3 velocity
    {
        get => moving;
        set => moving = Flat(value);
    }

    /// <summary>
    /// The velocity the agent would like to have: toward the corner it heads for at <see cref="speed"/>; zero
    /// without a path, when stopped or once within <see cref="stoppingDistance"/> of the end.
    /// </summary>
    public Vector3 desiredVelocity
    {
        get
        {
            if (!hasPath || isStopped || pathPending || remainingDistance <= MathF.Max(stoppingDistance, 1e-3f))
            {
                return Vector3.Zero;
            }

            var to = Flat(route!.corners[corner] - simulated);
            var d = to.Length();
            return d > 1e-5f ? to / d * speed : Vector3.Zero;
        }
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => hasPath ? route!.corners[corner] : simulated;

    /// <summary>Where the agent is on the surface (the transform follows it when <see cref="updatePosition"/> is on).</summary>
    public Vector3 nextPosition
    {
        get => simulated;
        set => simulated = value;
    }

    /// <summary>Holds the agent where it is while true, keeping its path.</summary>
    public bool isStopped { get; set; }

    /// <summary>Whether the agent stands on the walkable surface.</summary>
    public bool isOnNavMesh => Surface.SamplePosition(simulated, out _, 0.5f);

    private NavigationSurface Surface => surface ??= NavigationSurface.Get(Context);

    /// <summary>Asks for a path to <paramref name="point"/>; false when the agent is not on a walkable surface.</summary>
    public bool SetDestination(Vector3 point)
    {
        target = point;
        hasDestination = true;
        request?.Cancel();
        request = Surface.RequestPath(simulated, point);
        surfaceVersion = Surface.Version;
        if (request.isDone)
        {
            Adopt(request.path!);
            request = null;
        }

        return request is not null || route is { status: not NavPathStatus.Invalid };
    }

    /// <summary>Drops the path and the destination; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        request?.Cancel();
        request = null;
        route = null;
        hasDestination = false;
    }

    /// <summary>Puts the agent at the walkable point nearest <paramref name="position"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var onSurface = Surface.SamplePosition(position, out var hit, 5f);
        simulated = onSurface ? hit.position : position;
        moving = Vector3.Zero;
        ResetPath();
        if (updatePosition)
        {
            Place(simulated);
        }

        return onSurface;
    }

    protected internal override void OnEnable()
    {
        simulated = transform.Position - new Vector3(0, baseOffset, 0);
        written = transform.Position;
    }

    protected internal override void OnUpdate()
    {
        var dt = Time.deltaTime;
        if (updatePosition && transform.Position != written)
        {
            // Moved by something else: carry on from there.
            simulated = transform.Position - new Vector3(0, baseOffset, 0);
        }

        if (hasDestination && surfaceVersion != Surface.Version)
        {
            SetDestination(target);
        }

        if (request is { isDone: true })
        {
            if (request.path is { } found)
            {
                Adopt(found);
            }

            request = null;
        }

        if (!updatePosition)
        {
            Follow(dt);
            return;
        }

        var before = simulated;
        var next = Advance(dt);
        if (Surface.SurfaceHeight(next, out var y))
        {
            next.Y = y;
        }

        simulated = next;
        moving = dt > 0 ? Flat(simulated - before) / dt : Vector3.Zero;
        if (updatePosition)
        {
            Place(simulated);
        }

        if (updateRotation && moving.LengthSquared() > 1e-4f)
        {
            var look = MathUtil.LookRotation(moving, Vector3.UnitY);
            transform.Rotation = MathUtil.RotateTowards(transform.Rotation, look, angularSpeed * dt);
        }
    }

    /// <summary>
    /// Moves along the path's corners at a speed that changes by <see cref="acceleration"/> (and brakes for the
    /// end); without a path, coasts to a stop.
    /// </summary>
    private Vector3 Advance(float dt)
    {
        var rate = MathF.Max(acceleration, 0) * dt;
        if (!hasPath || isStopped)
        {
            var slower = MathF.Max(moving.Length() - rate, 0);
            currentSpeed = slower;
            return simulated + (slower > 0 ? Vector3.Normalize(moving) * slower * dt : Vector3.Zero);
        }

        var left = remainingDistance - stoppingDistance;
        var top = speed;
        if (autoBraking)
        {
            top = MathF.Min(top, MathF.Sqrt(2f * MathF.Max(acceleration, 1e-3f) * MathF.Max(left, 0)));
        }

        currentSpeed = MathUtil.MoveTowards(currentSpeed, left > 0 ? top : 0, rate);
        var travel = MathF.Min(currentSpeed * dt, MathF.Max(left, 0));
        var p = simulated;
        var points = route!.corners;
        while (travel > 1e-6f && corner < points.Count)
        {
            var to = Flat(points[corner] - p);
            var d = to.Length();
            if (d <= travel)
            {
                p = new Vector3(points[corner].X, p.Y, points[corner].Z);
                travel -= d;
                if (corner == points.Count - 1)
                {
                    break;
                }

                corner++;
            }
            else
            {
                p += to / d * travel;
                travel = 0;
            }
        }

        return p;
    }

    /// <summary>
    /// Something else moves the object: the agent stands where it is and heads for the next corner once the
    /// object is within <see cref="cornerReach"/> of the one before.
    /// </summary>
    private void Follow(float dt)
    {
        var before = simulated;
        simulated = transform.Position - new Vector3(0, baseOffset, 0);
        moving = dt > 0 ? Flat(simulated - before) / dt : Vector3.Zero;
        if (!hasPath)
        {
            return;
        }

        var points = route!.corners;
        while (corner < points.Count - 1 && Flat(points[corner] - simulated).Length() <= MathF.Max(cornerReach, 1e-3f))
        {
            corner++;
        }
    }

    private void Adopt(NavPath found)
    {
        route = found;
        corner = found.corners.Count > 1 ? 1 : 0;
    }

    private void Place(Vector3 surfacePoint)
    {
        var goal = surfacePoint + new Vector3(0, baseOffset, 0);
        if (GetComponent<CharacterCollider>() is { isActiveAndEnabled: true } cc)
        {
            var dt = Time.deltaTime;
            fallSpeed = cc.isGrounded ? -1f : fallSpeed - (9.81f * dt);
            var delta = goal - transform.Position;
            cc.Move(new Vector3(delta.X, fallSpeed * dt, delta.Z));
            simulated = new Vector3(transform.Position.X, simulated.Y, transform.Position.Z);
        }
        else
        {
            transform.Position = goal;
        }

        written = transform.Position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
