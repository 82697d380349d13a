namespace Korvane.Game;

/// <summary>What came of asking for a new key.</summary>
public enum RebindOutcome
{
    /// <summary>The action has the new key.</summary>
    Bound,

    /// <summary>The action has the new key and the action that had it took the old one.</summary>
    Swapped,

    /// <summary>The action already had that key.</summary>
    Unchanged,

    /// <summary>Nothing changed: the key is not one that can be given, or it is kept for something else.</summary>
    Refused,
}

/// <summary>The outcome of a rebind, the line to show the player and, after a swap, the action that moved.</summary>
public sealed record RebindResult(RebindOutcome Outcome, string Message, ControlAction? Moved = null);
