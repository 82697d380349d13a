/*
 * Builds the match-maker from the command line and runs it until shutdown.
 */
using Korvane.Matchmaker;

await MatchmakerApp.Build(args).RunAsync();
