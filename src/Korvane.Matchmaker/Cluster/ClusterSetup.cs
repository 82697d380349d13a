using System.Net;
using Orleans.Configuration;
using StackExchange.Redis;

namespace Korvane.Matchmaker;

/// <summary>The silo co-hosted with the HTTP service: on its own with memory storage, or one of a cluster on Redis.</summary>
internal static class ClusterSetup
{
    public const string StorageName = "matches";

    public static void Configure(ISiloBuilder silo, MatchmakerOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.Redis))
        {
            silo.UseLocalhostClustering(options.SiloPort, options.GatewayPort, serviceId: options.ServiceId, clusterId: options.ClusterId);
            silo.AddMemoryGrainStorage(StorageName);
        }
        else
        {
            var redis = options.Redis;
            silo.Configure<ClusterOptions>(cluster =>
            {
                cluster.ClusterId = options.ClusterId;
                cluster.ServiceId = options.ServiceId;
            });
            silo.ConfigureEndpoints(IPAddress.Parse(options.SiloAddress), options.SiloPort, options.GatewayPort, listenOnAnyHostAddress: false);
            silo.UseRedisClustering(redis);
            silo.AddRedisGrainStorage(StorageName, storage =>
            {
                storage.ConfigurationOptions = ConfigurationOptions.Parse(redis);
                // A removed match (or an address with nothing left to count) leaves no key behind.
                storage.DeleteStateOnClear = true;
            });
        }

        // A dead instance is noticed within a few seconds, well inside a match's time-out, and calls to it
        // fail fast enough for the host's next refresh to go through a live one.
        silo.Configure<ClusterMembershipOptions>(membership =>
        {
            membership.ProbeTimeout = TimeSpan.FromSeconds(1);
            membership.NumMissedProbesLimit = 2;
            membership.NumVotesForDeathDeclaration = 1;
            membership.TableRefreshTimeout = TimeSpan.FromSeconds(5);
            membership.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(10);
        });
        silo.Configure<SiloMessagingOptions>(messaging => messaging.ResponseTimeout = TimeSpan.FromSeconds(5));
    }
}
