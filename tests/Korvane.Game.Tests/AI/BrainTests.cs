namespace Korvane.Game.Tests.AI;

public class BrainTests
{
    [Fact]
    public void The_target_cache_answers_nothing_on_the_first_call_for_a_tag_and_refreshes_only_tags_asked_for()
    {
        using var f = new AIField();
        f.Player("A", new Vector3(0, 0, 5));
        Assert.Null(f.Registry.FindTargetTag("Player"));
        Assert.Single(f.Registry.FindTargetTag("Player")!.Targets!);

        // A tag nobody asks for keeps its old list; asked for again, it picks up the newcomer at the next refresh.
        f.Run(0.3f);
        f.Player("B", new Vector3(0, 0, 9));
        f.Run(0.3f);
        Assert.Equal(0, f.Registry.TargetTypeCount);
        Assert.Single(f.Registry.FindTargetTag("Player")!.Targets!);
        f.Run(0.3f);
        Assert.Equal(2, f.Registry.FindTargetTag("Player")!.Targets!.Length);
    }

    [Theory]
    [InlineData(new[] { 12f, 6f, 30f }, false, false, "P1")] // the nearest in reach
    [InlineData(new[] { 8f, 8f }, false, false, "P1")] // equal distances: the later one
    [InlineData(new[] { 130f }, false, false, null)] // beyond the weapon's and the pursuit distance
    [InlineData(new[] { 6f, 15f }, true, false, "P1")] // the nearer one stands behind a wall
    [InlineData(new[] { 6f }, true, false, null)]
    [InlineData(new[] { 6f }, true, true, "P0")] // rushing takes it unseen
    public void The_search_takes_the_nearest_live_player_in_reach_and_in_sight(float[] distances, bool wallBeforeFirst, bool rush, string? expected)
    {
        using var f = new AIField();
        var brain = f.Soldier(Vector3.Zero, b => b.RushMode = rush);
        for (var i = 0; i < distances.Length; i++)
        {
            // Left and right of the line ahead by turns, so one does not stand in front of the other.
            var x = (i % 2 == 0 ? -2f : 2f) * (1 + (i / 2));
            var z = MathF.Sqrt((distances[i] * distances[i]) - (x * x));
            f.Player($"P{i}", new Vector3(x, 0, z));
        }

        if (wallBeforeFirst)
        {
            var first = f.Registry.FindTargetTag("Player") is null ? SceneObject.Find("P0")!.Transform.Position : Vector3.Zero;
            var wall = f.Wall("Wall", (first * (distances[0] - 1.5f) / distances[0]) + new Vector3(0, 1.5f, 0), new Vector3(1.2f, 3, 0.3f));
            wall.Transform.Rotation = MathUtil.LookRotation(new Vector3(first.X, 0, first.Z));
        }

        f.Frames(3);
        brain.currentDistanceWeapon = 100f;
        Assert.Equal(expected, brain.findTarget()?.Name);
    }

    [Theory]
    [InlineData(100, -100, 50, 1f, 0f, 0f, 0f)]
    [InlineData(100, -100, 50, 0.5f, -0.5f, 0.5f, -0.25f)]
    [InlineData(-100, 99, 0, 0f, 1f, -0.99f, 0f)]
    public void The_aim_error_is_each_draw_over_a_hundred_times_accuracy_less_one(int a, int b, int c, float accuracy, float x, float y, float z)
    {
        var e = AICharacterShooterNav.AimError(a, b, c, accuracy);
        Assert.Equal(x, e.X, 4);
        Assert.Equal(y, e.Y, 4);
        Assert.Equal(z, e.Z, 4);
    }

    [Fact]
    public void A_soldier_sprays_at_a_player_in_sight_but_not_through_a_wall_and_gives_up_where_it_last_saw_them()
    {
        using var f = new AIField();
        var brain = f.Soldier(Vector3.Zero);
        var player = f.Player("P", new Vector3(0, 0, 12));
        f.Run(4f);
        var counter = brain.GetComponent<TriggerCounter>()!;
        Assert.Same(player.sceneObject, brain.ObjectTarget);
        Assert.True(counter.Pulls > 0);

        // The player steps into a shut hut: no more shots; the soldier heads for where it was seen and gives up later.
        var seenAt = player.transform.Position = new Vector3(20, 0, 12);
        f.Wall("HutW", seenAt + new Vector3(-1.5f, 1.5f, 0), new Vector3(0.3f, 3, 3));
        f.Wall("HutE", seenAt + new Vector3(1.5f, 1.5f, 0), new Vector3(0.3f, 3, 3));
        f.Wall("HutN", seenAt + new Vector3(0, 1.5f, 1.5f), new Vector3(3, 3, 0.3f));
        f.Wall("HutS", seenAt + new Vector3(0, 1.5f, -1.5f), new Vector3(3, 3, 0.3f));
        f.Run(0.5f);
        var pulls = counter.Pulls;
        f.Run(2f);
        Assert.False(brain.isShooting);
        Assert.Equal(pulls, counter.Pulls);
        Assert.Equal(seenAt, brain.PositionMove);
        Assert.Same(player.sceneObject, brain.ObjectTarget);
        f.Run(brain.TimeLoseTarget);
        Assert.Null(brain.ObjectTarget);
    }

    /// <summary>At 8 thinks a second a brain thinks in the first frame after an eighth of a second, at most once a frame.</summary>
    [Theory]
    [InlineData(0.02f, 7)]
    [InlineData(0.05f, 3)]
    [InlineData(0.2f, 1)]
    public void A_brain_thinks_in_the_first_frame_after_its_interval_whatever_the_frame_rate(float frame, int gap)
    {
        using var f = new AIField(frame);
        var brain = f.Soldier(Vector3.Zero);
        f.Frames(2);
        var thinks = new List<int>();
        var last = brain.timeTmp;
        for (var i = 0; i < 60; i++)
        {
            f.Frames(1);
            if (brain.timeTmp != last)
            {
                thinks.Add(i);
                last = brain.timeTmp;
            }
        }

        Assert.True(thinks.Count > 3);
        Assert.All(thinks.Zip(thinks.Skip(1), (a, b) => b - a), d => Assert.Equal(gap, d));
    }

    [Theory]
    [InlineData(5f, new[] { 0, 1 })]
    [InlineData(15f, new[] { 0, 1, 2, 3 })]
    public void Close_to_the_target_only_the_standing_and_walking_fire_modes_are_drawn(float distance, int[] modes)
    {
        using var f = new AIField();
        var brain = f.Soldier(Vector3.Zero, b => b.CombatTime = 1f);
        f.Player("P", new Vector3(0, 0, distance));
        var seen = new HashSet<int>();
        for (var i = 0; i < 400; i++)
        {
            f.Frames(3);
            brain.transform.Position = Vector3.Zero;
            if (brain.ObjectTarget is not null)
            {
                seen.Add(brain.aiState);
            }
        }

        Assert.Equal(modes, seen.Order());
    }

    [Fact]
    public void A_wandering_animal_walks_round_a_house_to_its_wander_point()
    {
        using var f = new AIField();
        f.Wall("House", new Vector3(0, 2, 6), new Vector3(10, 4, 4));
        f.Bake();
        var wolf = f.Wolf(Vector3.Zero);
        var brain = wolf.GetComponent<AICharacterShooterNav>()!;
        brain.Fighting = false;
        brain.PatrolRange = 0;
        var goal = new Vector3(0, 0, 12);
        f.Frames(1);
        brain.positionTemp = goal;
        brain.aiState = 0;
        brain.aiTime = 0;
        var inside = false;
        for (var i = 0; i < 40 && Vector3.Distance(Flat(wolf.transform.Position), Flat(goal)) > 1.5f; i++)
        {
            f.Run(0.5f);
            var p = wolf.transform.Position;
            inside |= MathF.Abs(p.X) < 5f && p.Z > 4f && p.Z < 8f;
        }

        Assert.InRange(Vector3.Distance(Flat(wolf.transform.Position), Flat(goal)), 0, 1.5f);
        Assert.False(inside);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void A_wandering_bot_outside_the_next_circle_runs_for_its_near_side_and_keeps_that_leg_until_it_is_in()
    {
        using var f = new AIField();
        var match = new SceneObject("Match").AddComponent<NetworkGameplayManager>();
        match.CentreArea = Vector3.Zero;
        match.Radius = 5f;
        var bot = f.Soldier(Vector3.Zero, b =>
        {
            b.IdleTime = 1.01f;
            b.WanderReach = 2f;
        });
        var character = bot.GetComponent<CharacterSystem>()!;
        match.IsBattleStart = true;
        match.currentArea = 1;
        f.Run(1f);
        Assert.InRange(Vector3.Distance(bot.PositionMove with { Y = 0 }, Vector3.Zero), 0f, 2.01f);
        Assert.False(character.Sprint);

        // The next circle (the last: all of it is core) lies away from the bot: the old point is given up at once,
        // the new one lies within reach of the circle's near edge, and the bot runs for it.
        var next = new Vector3(40, 0, 0);
        match.CentreArea = next;
        match.Radius = 10f;
        f.Run(0.5f);
        var leg = bot.PositionMove;
        Assert.InRange(Vector3.Distance(leg with { Y = 0 }, next), 0f, 10.01f);
        Assert.InRange(leg.X, 29.99f, 34.01f);
        Assert.True(character.Sprint);

        // Its wander time is long up, but it keeps running the same leg while it is still outside.
        f.Run(2f);
        Assert.Equal(leg, bot.PositionMove);
        Assert.True(character.Sprint);

        // Inside the circle it walks again.
        bot.transform.Position = next;
        f.Run(0.5f);
        Assert.False(character.Sprint);
    }

    [Theory]
    [InlineData(0f, 0f, 30f, 0f, 0f, 0f, 0f)] // at the centre: the disc round the bot itself
    [InlineData(50f, 0f, 30f, 1f, 0f, 80f, 0f)] // well inside: the point may lie a reach away from the bot
    [InlineData(500f, 0f, 30f, 0f, 0f, 70f, 0f)] // far outside: the disc touches the circle's near edge
    [InlineData(0f, -500f, 30f, 1f, MathF.PI / 2, 0f, -40f)] // from the south: the near edge's disc, at its side toward the centre
    [InlineData(95f, 0f, 30f, 0f, 0f, 70f, 0f)] // by the edge: the disc is pulled in until it fits
    [InlineData(500f, 0f, 300f, 1f, MathF.PI, -100f, 0f)] // a reach wider than the circle: the whole circle
    public void A_wander_point_lies_within_reach_of_the_part_of_the_circle_nearest_the_bot(float x, float z, float reach, float u, float angle, float ex, float ez)
    {
        var p = AICharacterShooterNav.WanderPoint(new Vector3(x, 7, z), new Vector3(0, 2, 0), 100f, reach, u, angle);
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ez, p.Z, 3);
        Assert.Equal(2f, p.Y);
    }
}
