namespace Korvane.Matchmaker;

/// <summary>
/// Cleans up while the service is idle: matches past their time-out remove themselves and log it. Reads never
/// depend on it (every read checks the time-out itself); each instance sweeps, and a sweep twice over is harmless.
/// </summary>
internal sealed class ExpirySweeper : BackgroundService
{
    private readonly MatchService service;
    private readonly MatchmakerOptions options;
    private readonly ILogger<ExpirySweeper> log;

    public ExpirySweeper(MatchService service, MatchmakerOptions options, ILogger<ExpirySweeper> log)
    {
        this.service = service;
        this.options = options;
        this.log = log;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.SweepInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await service.SweepAsync().WaitAsync(stoppingToken);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // The cluster may be starting, stopping or losing an instance: the next sweep tries again.
                    log.LogDebug("sweep skipped: {Error}", e.GetType().Name);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The service is stopping.
        }
    }
}
