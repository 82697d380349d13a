namespace Korvane.Matchmaker;

/// <summary>The limits of one client address (the grain's key is <see cref="ClientAddress"/>'s text).</summary>
internal interface IAddressGrain : IGrainWithStringKey
{
    Task<TimeSpan?> TakeRequest();

    Task<TimeSpan?> PasswordPause(long networkId);

    Task<TimeSpan?> WrongPassword(long networkId);

    Task RightPassword(long networkId);

    Task<bool> HoldMatch(long networkId);

    Task<long[]> HeldMatches();

    Task ReleaseMatch(long networkId);
}
