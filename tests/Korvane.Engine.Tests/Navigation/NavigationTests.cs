/*
 * Checks path finding, walking agents and point queries against a walkable surface taken from
 * physics colliders. Each test places walls, decks or terrain in its PhysicsScene before the first
 * query or frame. It then asks Navigation directly, which answers at once, or goes through
 * RequestPath or a NavAgent, which need host frames to search and move. Bounds near walls leave
 * room for the agent's radius.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Tests.Physics;

namespace Korvane.Engine.Tests.Navigation;

public sealed class NavigationTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts on fresh ground. Walls
    /// from -15 to 15 cut that ground in two, leaving no way round their ends.
    /// </summary>
    public NavigationTests() => scene.Ground(30f);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Search limits set through this belong to this test's context and must be set before the
    /// search they are meant to affect.
    /// </summary>
    private NavigationSurface Surface => NavigationSurface.Get(scene.Context);

    /// <summary>A wall along Z at x = 0 from z = <paramref name="from"/> to <paramref name="to"/>.</summary>
    private BoxCollider WallAlongZ(float x, float from, float to, float thickness = 0.3f) =>
        scene.Box("Wall", new Vector3(x, 1.25f, (from + to) / 2), new Vector3(thickness, 2.5f, to - from));

    /// <summary>
    /// The same wall turned by a quarter: z is fixed and it spans x. Centered at 1.25 and 2.5 high,
    /// it stands on the ground.
    /// </summary>
    private BoxCollider WallAlongX(float z, float from, float to, float thickness = 0.3f) =>
        scene.Box("Wall", new Vector3((from + to) / 2, 1.25f, z), new Vector3(to - from, 2.5f, thickness));

    /// <summary>
    /// The offsets move a 1 m gap against the grid, so a result that depended on where the cells
    /// fall would fail in one of the cases. The 0.6 m gap is too narrow for the agent.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.0f, true)]
    [InlineData(1.0f, 0.07f, true)]
    [InlineData(1.0f, 0.125f, true)]
    [InlineData(1.0f, 0.19f, true)]
    [InlineData(0.6f, 0.0f, false)]
    public void A_doorway_is_open_when_the_agent_fits_through_it_wherever_it_falls_on_the_grid(float width, float offset, bool open)
    {
        WallAlongZ(0, -15, offset - (width / 2));
        WallAlongZ(0, offset + (width / 2), 15);

        var path = Korvane.Engine.Navigation.CalculatePath(new Vector3(-5, 0, 3), new Vector3(5, 0, 3));

        Assert.Equal(open ? NavPathStatus.Complete : NavPathStatus.Partial, path.status);
        // With the door shut to it, the path must end on the side it started from.
        if (!open)
        {
            Assert.True(path.corners[^1].X < 0);
            return;
        }

        // Single also demands that the path crosses the wall line just once.
        var crossing = Enumerable.Range(1, path.corners.Count - 1)
            .Select(i => (A: path.corners[i - 1], B: path.corners[i]))
            .Single(s => s.A.X < 0 && s.B.X >= 0);
        // Finds z where the segment meets x = 0: from (-1, 2) to (1, 0) the fraction is 1 / 2,
        // which gives z = 1.
        var z = crossing.A.Z + ((crossing.B.Z - crossing.A.Z) * (-crossing.A.X / (crossing.B.X - crossing.A.X)));
        Assert.InRange(z, offset - (width / 2) + 0.15f, offset + (width / 2) - 0.15f);
        Assert.Equal(new Vector3(5, 0, 3), path.corners[^1]);
        // So few corners show that the path is straightened and not a list of grid cells.
        Assert.InRange(path.corners.Count, 3, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_agent_walks_around_walls_and_through_a_doorway_to_its_goal(bool withCharacterCollider)
    {
        WallAlongZ(0, -15, 4.5f);
        WallAlongZ(0, 5.5f, 15);
        WallAlongZ(4, -15, 2);
        var agentObject = new SceneObject("Agent");
        agentObject.Transform.Position = new Vector3(-8, 0, -8);
        if (withCharacterCollider)
        {
            var cc = agentObject.AddComponent<CharacterCollider>();
            cc.radius = 0.3f;
            cc.height = 1.8f;
            cc.center = new Vector3(0, 0.9f, 0);
        }

        var agent = agentObject.AddComponent<NavAgent>();
        agent.speed = 4f;
        var goal = new Vector3(10, 0, -8);
        scene.Host.Step();
        Assert.True(agent.SetDestination(goal));
        var crossings = new List<Vector3>();
        var previous = agentObject.Transform.Position;

        // The condition runs as the host advances, so it also serves as a probe that notes where
        // the agent changes sides of the first wall.
        var arrived = scene.Host.RunUntil(() =>
        {
            var p = agentObject.Transform.Position;
            if (previous.X < 0 != p.X < 0)
            {
                crossings.Add(p);
            }

            previous = p;
            // pathPending comes first so that a distance read before the path is found cannot pass
            // for arrival.
            return !agent.pathPending && agent.remainingDistance < 0.05f;
        }, 20f);

        Assert.True(arrived);
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        Assert.True(Vector3.Distance(goal, agentObject.Transform.Position) < 0.1f);
        Assert.NotEmpty(crossings);
        Assert.All(crossings, p => Assert.InRange(p.Z, 4.5f, 5.5f));

        // Around the second wall: the path passes x = 4 north of the wall's end at z = 2, keeping the agent's radius.
        var corners = agent.path!.corners;
        var pass = Enumerable.Range(1, corners.Count - 1).Select(i => (A: corners[i - 1], B: corners[i])).Single(s => s.A.X < 4 && s.B.X >= 4);
        // The same interpolation as for the doorway, taken at x = 4; 2.3 is the wall's end at 2
        // plus a radius of 0.3.
        Assert.True(pass.A.Z + ((pass.B.Z - pass.A.Z) * ((4 - pass.A.X) / (pass.B.X - pass.A.X))) > 2.3f);

        // Half a second later the agent must stand still and closer to the goal, not drift or
        // circle.
        scene.Run(0.5f);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(Vector3.Distance(goal, agentObject.Transform.Position) < 0.05f);
    }

    [Theory]
    [InlineData(400_000)]
    [InlineData(1_000)]
    public void A_goal_inside_a_closed_room_gives_a_partial_path_to_the_nearest_reachable_point(int searchLimit)
    {
        // With a low limit the agent's area counts as large: the stand-in goal is found around the goal, not by search.
        Surface.MaxExpansionsPerSearch = searchLimit;
        // Four walls close off x 5 to 9 and z 2 to 8, with the goal at (6, 5) inside.
        WallAlongZ(5, 2, 8);
        WallAlongZ(9, 2, 8);
        WallAlongX(2, 5, 9);
        WallAlongX(8, 5, 9);
        var agent = new SceneObject("Agent").AddComponent<NavAgent>();
        agent.transform.Position = new Vector3(-5, 0, 5);
        scene.Host.Step();
        agent.SetDestination(new Vector3(6, 0, 5));

        // The remaining distance is measured to the end of the path, not to the goal: it falls
        // below 0.05 while the agent is still over a metre from the goal.
        Assert.True(scene.Host.RunUntil(() => !agent.pathPending && agent.velocity.Length() < 0.01f && agent.remainingDistance < 0.05f, 20f));

        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        Assert.True(agent.hasPath);
        var end = agent.transform.Position;

        // The nearest reachable point is just outside the west wall, level with the goal.
        Assert.InRange(end.X, 4.2f, 4.7f);
        Assert.InRange(end.Z, 4.5f, 5.5f);
    }

    [Fact]
    public void Paths_climb_a_ramp_to_an_upper_floor_and_the_ground_under_it_stays_walkable()
    {
        // A deck 2 m up on 4 m ... 10 m, reached by a ramp of about 17° along +X; the ground under it stays clear.
        scene.Box("Deck", new Vector3(7, 2, 0), new Vector3(6, 0.2f, 6));
        // The deck's top is at 2 + 0.1 = 2.1, and the ramp rises that much over 7 m: atan(0.3) is
        // about 16.7°. The box is 7.4 long so that its upper end meets the deck's edge at x = 4.
        var angle = MathF.Atan2(2.1f, 7f);
        var ramp = scene.Box("Ramp", new Vector3(0.5f, 1.05f, 0), new Vector3(7.4f, 0.2f, 2), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        Assert.NotNull(ramp);

        var up = Korvane.Engine.Navigation.CalculatePath(new Vector3(-8, 0, 0), new Vector3(8, 2.1f, 2));
        var under = Korvane.Engine.Navigation.CalculatePath(new Vector3(-8, 0, 4), new Vector3(7, 0, 0));

        Assert.Equal(NavPathStatus.Complete, up.status);
        Assert.Equal(2.1f, up.corners[^1].Y, 0.05f);
        // Between these x values the ramp is the only way up, so the corners must keep within its
        // 2 m width.
        Assert.All(up.corners.Where(c => c.X > -2.5f && c.X < 3.5f), c => Assert.InRange(c.Z, -1f, 1f));
        Assert.Equal(NavPathStatus.Complete, under.status);
        Assert.All(under.corners, c => Assert.Equal(0f, c.Y, 0.05f));
        // The same x and z asked at two heights must give two floors, each the one nearest to the
        // point.
        Assert.True(Korvane.Engine.Navigation.SamplePosition(new Vector3(7, 2.5f, 0), out var onDeck, 1f));
        Assert.True(Korvane.Engine.Navigation.SamplePosition(new Vector3(7, 0.5f, 0), out var underDeck, 1f));
        Assert.Equal(2.1f, onDeck.position.Y, 0.01f);
        Assert.Equal(0f, underDeck.position.Y, 0.01f);
    }

    [Fact]
    public void SamplePosition_and_Raycast_answer_about_walls()
    {
        WallAlongZ(0, -15, 15, thickness: 2f);

        // The wall fills x -1 to 1. From 0.3 the nearer face is at +1, within the 3 m allowed,
        // while 0.5 m around the middle holds nothing walkable.
        Assert.True(Korvane.Engine.Navigation.SamplePosition(new Vector3(0.3f, 1, 0), out var outside, 3f));
        Assert.False(Korvane.Engine.Navigation.SamplePosition(new Vector3(0, 1, 0), out _, 0.5f));
        // True means the line was blocked, with the stopping point in blocked; the second line
        // runs beside the wall and is clear.
        Assert.True(Korvane.Engine.Navigation.Raycast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out var blocked));
        Assert.False(Korvane.Engine.Navigation.Raycast(new Vector3(-5, 0, 0), new Vector3(-5, 0, 8), out _));

        // The nearest walkable point keeps the agent's radius from the wall's face at x = 1.
        Assert.InRange(outside.position.X, 1.35f, 1.7f);
        Assert.Equal(0f, outside.position.Y, 0.01f);
        Assert.InRange(blocked.position.X, -1.7f, -1.35f);
    }

    [Fact]
    public void Queued_searches_share_a_per_frame_budget_and_find_the_same_path()
    {
        WallAlongZ(0, -12, 10);
        Surface.ExpansionsPerFrame = 200;
        var from = new Vector3(-8, 0, -8);
        var to = new Vector3(8, 0, -8);
        // This search runs to its end at once and serves as the reference for the queued one.
        var direct = Korvane.Engine.Navigation.CalculatePath(from, to);

        var first = Korvane.Engine.Navigation.RequestPath(from, to);
        var second = Korvane.Engine.Navigation.RequestPath(to, from);
        var frames = 0;
        // The cap turns a search that never ends into a failed assertion instead of a hang.
        while (!second.isDone && frames < 1000)
        {
            scene.Host.Step();
            frames++;
        }

        Assert.True(first.isDone);
        Assert.True(second.isDone);
        // Spreading a search over frames must not change its result, so the corners are compared
        // exactly.
        Assert.Equal(direct.corners, first.path!.corners);
        Assert.Equal(NavPathStatus.Complete, second.path!.status);

        // Both searches together fitted in 200 expansions a frame.
        Assert.True(frames * 200 >= first.path.searchedNodes + second.path.searchedNodes);
        // The division rounds down: 1500 nodes give 7, so at least 8 frames must have passed.
        Assert.True(frames > (first.path.searchedNodes + second.path.searchedNodes) / 200);
    }

    [Fact]
    public void Terrain_too_steep_to_walk_is_left_out_and_walked_around()
    {
        // A cone of a hill in the middle of open terrain: its flanks rise at 60°.
        static float Height(float x, float z) => MathF.Max(0, 6f - (MathF.Sqrt(((x - 20) * (x - 20)) + ((z - 20) * (z - 20))) * 1.732f));
        // 81 samples at 0.5 m span 40 m, and the offset of -20 puts the peak at the world's
        // origin. It is 6 m high, and its foot has a radius of 6 / 1.732, about 3.5 m.
        var field = HeightField.Create(81, 81, 0.5f, Height);
        scene.Terrain("Hill", new Vector3(-20, 0.01f, -20), field);

        var path = Korvane.Engine.Navigation.CalculatePath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0));

        Assert.Equal(NavPathStatus.Complete, path.status);
        // The flank is 3.4 m high at x = 1.5, so the point lies on the slope itself and still
        // finds nothing walkable.
        Assert.False(Korvane.Engine.Navigation.SamplePosition(new Vector3(1.5f, 3.4f, 0), out _, 0.3f));
        // The straight line is 20 m long. A longer path whose corners all stay low has gone around
        // the hill, not over it.
        Assert.True(path.length > 21f);
        Assert.All(path.corners, c => Assert.True(c.Y < 0.2f));
    }
}
