using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.RateLimiting;

namespace Korvane.Matchmaker;

/// <summary>Builds the match-maker web application.</summary>
public static class MatchmakerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// Builds the service from command-line arguments (standard ASP.NET ones: <c>--urls</c>,
    /// <c>--Matchmaker:EntryTimeout=...</c>, <c>--Matchmaker:Redis=host:port</c>). Without any address it listens on
    /// <see cref="DefaultUrl"/>; without a Redis server it is one instance on its own with its matches in memory.
    /// </summary>
    /// <param name="options">Starting limits; configuration may still override them.</param>
    /// <param name="clock">The clock that ages matches; the system clock when null.</param>
    /// <param name="logging">Extra logging set-up, applied after the console logger.</param>
    public static WebApplication Build(string[] args, MatchmakerOptions? options = null, TimeProvider? clock = null,
        Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateBuilder(args);

        options ??= new MatchmakerOptions();
        builder.Configuration.GetSection(MatchmakerOptions.SectionName).Bind(options);
        options.Validate();

        if (string.IsNullOrEmpty(builder.Configuration["urls"])
            && string.IsNullOrEmpty(builder.Configuration["http_ports"])
            && string.IsNullOrEmpty(builder.Configuration["https_ports"]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
        });

        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "HH:mm:ss ";
        });
        // Request logging would print every address asked for; keep the console to our own lines.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Orleans", LogLevel.Warning);
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        logging?.Invoke(builder.Logging);

        builder.Host.UseOrleans(silo => ClusterSetup.Configure(silo, options));
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(new MatchClock(clock ?? TimeProvider.System));
        builder.Services.AddSingleton<IAddressLimits, ClusterAddressLimits>();
        builder.Services.AddSingleton<MatchService>();
        builder.Services.AddHostedService<ExpirySweeper>();
        builder.Services.AddRateLimiter(ConfigureRateLimits);

        var app = builder.Build();
        app.Use(GuardAsync);
        app.UseStatusCodePages(WriteStatusErrorAsync);
        app.UseRateLimiter();
        MatchEndpoints.Map(app);
        return app;
    }

    /// <summary>No request may end in an unhandled exception: the caller gets a short JSON error.</summary>
    private static async Task GuardAsync(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            context.Response.Clear();
            await Errors.Make(e.StatusCode, "bad request").ExecuteAsync(context);
        }
        catch (Exception e) when (!context.Response.HasStarted && e is OrleansException or TimeoutException)
        {
            // An instance of the cluster went away mid-call; the others take over within seconds.
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(MatchmakerApp))
                .LogWarning("request {Method} {Path} met an unavailable instance: {Error}", context.Request.Method, context.Request.Path,
                    e.GetType().Name);
            context.Response.Clear();
            await Errors.Limited("the match-maker is briefly unavailable; try again", TimeSpan.FromSeconds(1), StatusCodes.Status503ServiceUnavailable)
                .ExecuteAsync(context);
        }
        catch (Exception e) when (!context.Response.HasStarted && e is not OperationCanceledException)
        {
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(MatchmakerApp))
                .LogError("request {Method} {Path} failed: {Error}", context.Request.Method, context.Request.Path, e.GetType().Name);
            context.Response.Clear();
            await Errors.Make(StatusCodes.Status500InternalServerError, "internal error").ExecuteAsync(context);
        }
    }

    /// <summary>Every route counts against the caller's address; past its allowance the answer is 429 with Retry-After.</summary>
    private static void ConfigureRateLimits(RateLimiterOptions limiter)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            var services = context.RequestServices;
            return RateLimitPartition.Get(ClientAddress.Of(context), address =>
                new ClusterRequestLimiter(address, services.GetRequiredService<IAddressLimits>(), services.GetRequiredService<MatchClock>()));
        });
        limiter.OnRejected = (rejected, _) =>
        {
            rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait);
            return new ValueTask(Errors.Limited($"too many requests; try again in {Errors.Seconds(wait)} s", wait)
                .ExecuteAsync(rejected.HttpContext));
        };
    }

    /// <summary>Gives the framework's empty error answers (unknown route, wrong method) a JSON body too.</summary>
    private static Task WriteStatusErrorAsync(StatusCodeContext status)
    {
        var response = status.HttpContext.Response;
        var message = response.StatusCode switch
        {
            StatusCodes.Status404NotFound => "no such route",
            StatusCodes.Status405MethodNotAllowed => "method not allowed",
            _ => "request failed",
        };
        return Errors.Make(response.StatusCode, message).ExecuteAsync(status.HttpContext);
    }
}
