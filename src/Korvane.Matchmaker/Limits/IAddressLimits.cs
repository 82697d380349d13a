namespace Korvane.Matchmaker;

/// <summary>
/// The per-address limits: requests over time, wrong passwords per match, matches held. Answers are the
/// same on every instance, because the counts live in the cluster rather than in one process.
/// </summary>
internal interface IAddressLimits
{
    /// <summary>Takes one request from the address's allowance; null when allowed, else how long to wait.</summary>
    Task<TimeSpan?> TakeRequestAsync(string address);

    /// <summary>How long the address must still wait before it may try a password on the match; null when it may now.</summary>
    Task<TimeSpan?> PasswordPauseAsync(string address, long networkId);

    /// <summary>Counts a wrong password; returns the pause it starts, if it was the last one allowed.</summary>
    Task<TimeSpan?> WrongPasswordAsync(string address, long networkId);

    /// <summary>A right password forgets the address's wrong ones on that match.</summary>
    Task RightPasswordAsync(string address, long networkId);

    /// <summary>Counts a new match against the address's cap; false when the address holds its cap already.</summary>
    Task<bool> HoldMatchAsync(string address, long networkId);

    /// <summary>The matches counted against the address.</summary>
    Task<long[]> HeldMatchesAsync(string address);

    /// <summary>A destroyed or expired match no longer counts against its creator.</summary>
    Task ReleaseMatchAsync(string address, long networkId);
}
