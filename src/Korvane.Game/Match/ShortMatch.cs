namespace Korvane.Game;

/// <summary>Present when the command line asks for short matches: faster zone phases and fewer opponents.</summary>
public sealed record ShortMatch;
