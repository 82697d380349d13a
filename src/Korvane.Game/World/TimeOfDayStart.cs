namespace Korvane.Game;

/// <summary>The time of day a level starts at when the command line names one (hours from midnight, 0 to 24).</summary>
public sealed record TimeOfDayStart(float Hours);
