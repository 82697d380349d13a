/*
 * Hands out loggers that append to one shared queue, whatever their category, so Lines gives a
 * test the service's output in one sequence, copied at the moment it is read.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Korvane.Matchmaker.Tests;

/// <summary>Keeps every formatted log line (message and exception) written by the service.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyList<string> Lines => [.. lines];

    public ILogger CreateLogger(string categoryName) => new Sink(this);

    public void Dispose()
    {
    }

    private sealed class Sink(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// No level is filtered here; what reaches Log depends on the logging setup around the
        /// provider.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            owner.lines.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}
