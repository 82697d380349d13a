using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench.Characters;

/// <summary>
/// What posing people costs a frame: on the test level headless, 50 people holding rifles are timed with their
/// poses on and then off (the difference is the pose, with its ground probes), and the local player's own
/// first-person arms with a rifle in the hands are timed on and off (the poses off); the arms' triangles and draws are counted.
/// <c>Run([])</c>; <c>--frames N</c> times N frames a round (300 by default; five rounds on and off a case).
/// </summary>
public static class PoseBench
{
    private const int People = 50;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var frames = BenchSetup.IntOption(args, "--frames", 300);

        using var ctx = GameApp.CreateContext(new EngineOptions { Name = "bench" });
        using (ctx.Enter())
        {
            var host = new HeadlessHost(ctx, 1f / 60f);
            BenchSetup.LoadLevel(ctx, TestLevelScene.Name);
            var manager = new SceneObject("GameManager").AddComponent<GameManager>();
            manager.PlayerNetID = 1;
            manager.IsPlaying = true;
            Game.Korvane.gameManager = manager;
            host.RunFrames(2);

            var poses = new List<CharacterPose>();
            for (var i = 0; i < People; i++)
            {
                var place = new Vector3(-20 + (i % 10 * 2.5f), 0.03f, -30 + (i / 10 * 2.5f));
                var person = SceneObject.Clone(CharacterTemplates.Human(), place, MathUtil.Euler(0, i * 37f, 0)).GetComponent<CharacterSystem>()!;
                person.isServerControl = true;
                Hold(person.GetComponent<CharacterInventory>()!);
                poses.Add(person.GetComponent<CharacterPose>()!);
            }

            var player = SceneObject.Clone(CharacterTemplates.Player(), TestLevelScene.Spawn + new Vector3(0, 0.03f, 0), Quaternion.Identity).GetComponent<PlayerCharacter>()!;
            player.NetID = 1;
            host.RunFrames(10);
            Hold(player.GetComponent<CharacterInventory>()!);
            host.RunFrames(60);

            var poseCost = Difference(host, frames, on => poses.ForEach(p => p.enabled = on));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"characters: {People} people holding rifles: poses {poseCost:F3} ms a frame, {poseCost * 1000 / People:F1} us each"));

            var arms = player.GetComponent<PlayerView>()!.FirstPersonArms!;
            var rig = arms.GetComponent<FirstPersonArms>()!;
            poses.ForEach(p => p.enabled = false);
            var armsCost = Difference(host, frames, on => rig.enabled = on);
            var renderers = arms.GetComponentsInChildren<MeshRenderer>(true);
            var triangles = renderers.Sum(r => r.mesh?.TriangleCount ?? 0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"characters: first-person arms: {armsCost * 1000:F1} us a frame; {triangles} triangles in {renderers.Length} draws"));
        }

        return 0;
    }

    /// <summary>Puts a loaded rifle into a character's hands.</summary>
    private static void Hold(CharacterInventory bag) => bag.ToggleUseEquipped(bag.AddItemByIndex(ItemTable.IndexOf("AssaultRifle"), 1, 30));

    /// <summary>
    /// What switching something on adds to a host frame (ms): five rounds of <paramref name="frames"/> frames
    /// on, then off, and the median of the rounds' differences, so a busy machine's swings cancel out.
    /// </summary>
    private static double Difference(HeadlessHost host, int frames, Action<bool> set)
    {
        var rounds = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            set(true);
            host.RunFrames(5);
            var on = Time(host, frames);
            set(false);
            host.RunFrames(5);
            rounds.Add(on - Time(host, frames));
        }

        set(true);
        rounds.Sort();
        return rounds[2];
    }

    /// <summary>Average milliseconds of a host frame over <paramref name="frames"/> frames.</summary>
    private static double Time(HeadlessHost host, int frames)
    {
        var clock = Stopwatch.StartNew();
        host.RunFrames(frames);
        return clock.Elapsed.TotalMilliseconds / frames;
    }
}
