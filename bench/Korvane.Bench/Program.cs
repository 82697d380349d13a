/*
 * Picks one benchmark group from the first command-line word and passes the remaining words to
 * that group's Run method. Running with no words, or with a help flag first, prints the usage text
 * instead. Exactly one branch of the switch runs, and its return value becomes the exit code of
 * the process, so a group reports failure through the number it returns.
 */
using BenchmarkDotNet.Running;

namespace Korvane.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        // The length test has to come first: with no arguments args[0] would throw, and the ||
        // stops before reaching it.
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            // In this raw string the column of the closing quotes sets the left margin. That much
            // indentation is removed from each line, so the heading prints flush left and the
            // commands keep two spaces.
            Console.WriteLine("""
                Korvane benchmarks (run in Release):
                  dotnet run -c Release --project bench/Korvane.Bench -- core [BenchmarkDotNet options]
                  dotnet run -c Release --project bench/Korvane.Bench -- net [--quick]
                  dotnet run -c Release --project bench/Korvane.Bench -- physics
                  dotnet run -c Release --project bench/Korvane.Bench -- characters [--seconds N]
                  dotnet run -c Release --project bench/Korvane.Bench -- characters poses [--frames N]
                  dotnet run -c Release --project bench/Korvane.Bench -- vehicles [--seconds N]
                  dotnet run -c Release --project bench/Korvane.Bench -- items [--frames N]
                  dotnet run -c Release --project bench/Korvane.Bench -- match [--seconds N] [--players 10,50,100]
                  dotnet run -c Release --project bench/Korvane.Bench -- match run [--players 20] [--bots 50] [--seconds 100] [--watched] [--top 10]
                  dotnet run -c Release --project bench/Korvane.Bench -- match fuzz [--messages N]
                  dotnet run -c Release --project bench/Korvane.Bench -- matchmaker [--seconds N]
                  dotnet run -c Release --project bench/Korvane.Bench -- combat [--shots N]
                  dotnet run -c Release --project bench/Korvane.Bench -- ai [--frames N] [--searches-only]
                  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Korvane.Bench -- level [--headless-only] [--view NAME] [--shots DIR] [--time-of-day HOURS] [--no-shadows]
                  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Korvane.Bench -- render [--meshes N] [--plumes N] [--msaa] [--headless-only]
                  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Korvane.Bench -- ui [headless|window|inventory]
                  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Korvane.Bench -- hud [--headless-only]
                """);
            return 0;
        }

        // Drops the group name, so "match fuzz --messages 5" leaves ["fuzz", "--messages", "5"].
        // With only a group name this is an empty array, not null.
        var rest = args[1..];
        switch (args[0])
        {
            case "core":
                // BenchmarkDotNet parses these options itself, and the summary it returns is not
                // examined, so this branch yields 0 once the call returns.
                BenchmarkRunner.Run<Core.CoreBenchmarks>(args: rest);
                return 0;
            case "render":
                return Rendering.RenderBench.Run(rest);
            case "ui":
                // "inventory" is cut off before the call, while other words stay in place because
                // UIFrameBenchmark reads its mode from the first of them.
                return rest is ["inventory", ..] ? UI.InventoryScreenBench.Run(rest[1..]) : UI.UIFrameBenchmark.Run(rest);
            case "hud":
                return HUD.HudBench.Run(rest);
            case "level":
                return Level.LevelBench.Run(rest);
            case "characters":
                return rest is ["poses", ..] ? Characters.PoseBench.Run(rest[1..]) : Characters.CharacterTrafficBench.Run(rest);
            case "vehicles":
                return Vehicles.VehicleBench.Run(rest);
            case "combat":
                return Combat.PelletBench.Run(rest);
            case "items":
                return Items.ItemsBench.Run(rest);
            case "ai":
                return AI.AIBench.Run(rest);
            case "physics":
                return Physics.PhysicsBenchmarks.Run(rest);
            case "match":
                // The list patterns test only the first remaining word. "match --players 10"
                // matches neither and reaches MatchBench with its options whole.
                return rest switch
                {
                    ["fuzz", ..] => Match.FuzzBench.Run(rest[1..]),
                    ["run", ..] => Match.MatchRunBench.Run(rest[1..]),
                    _ => Match.MatchBench.Run(rest),
                };
            case "matchmaker":
                return Matchmaker.MatchmakerBench.Run(rest);
            case "net":
                return Net.NetBench.Run(rest);
            default:
                // Goes to standard error with exit code 2, so a script can tell a mistyped group
                // from a finished run.
                Console.Error.WriteLine($"Unknown benchmark group {args[0]}; see --help.");
                return 2;
        }
    }
}
