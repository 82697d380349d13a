namespace Korvane.Matchmaker;

/// <summary>Sweeps expired matches while the service is idle, so their expiry is logged promptly.</summary>
internal sealed class ExpirySweeper : BackgroundService
{
    private readonly MatchRegistry registry;
    private readonly MatchmakerOptions options;
    private readonly TimeProvider clock;

    public ExpirySweeper(MatchRegistry registry, MatchmakerOptions options, TimeProvider clock)
    {
        this.registry = registry;
        this.options = options;
        this.clock = clock;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.SweepInterval, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                registry.Sweep();
            }
        }
        catch (OperationCanceledException)
        {
            // The service is stopping.
        }
    }
}
