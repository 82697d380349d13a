/*
 * Forwards each limit call to the grain keyed by the address text, keeping no counts of its own.
 * Callers must therefore pass the same text for the same client, as ClientAddress produces it, or
 * the counts would split across grains.
 */
namespace Korvane.Matchmaker;

/// <summary>The address limits kept by one grain per address, so they hold across every instance.</summary>
internal sealed class ClusterAddressLimits(IGrainFactory grains) : IAddressLimits
{
    private IAddressGrain Of(string address) => grains.GetGrain<IAddressGrain>(address);

    public Task<TimeSpan?> TakeRequestAsync(string address) => Of(address).TakeRequest();

    public Task<TimeSpan?> PasswordPauseAsync(string address, long networkId) => Of(address).PasswordPause(networkId);

    public Task<TimeSpan?> WrongPasswordAsync(string address, long networkId) => Of(address).WrongPassword(networkId);

    public Task RightPasswordAsync(string address, long networkId) => Of(address).RightPassword(networkId);

    public Task<bool> HoldMatchAsync(string address, long networkId) => Of(address).HoldMatch(networkId);

    public Task<long[]> HeldMatchesAsync(string address) => Of(address).HeldMatches();

    /// <summary>
    /// A null or empty address completes at once without a grain call, so releasing a match with no
    /// creator address does nothing.
    /// </summary>
    public Task ReleaseMatchAsync(string address, long networkId) =>
        string.IsNullOrEmpty(address) ? Task.CompletedTask : Of(address).ReleaseMatch(networkId);
}
