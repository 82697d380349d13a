namespace Korvane.Engine;

/// <summary>Writes log lines to the console, with the context's name when several run in one process.</summary>
public sealed class ConsoleLogSink(string? prefix = null) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var time = entry.RealTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture).PadLeft(7);
        var text = prefix is null ? $"{time} {entry}" : $"{time} [{prefix}] {entry}";
        if (entry.Level == LogLevel.Error)
        {
            Console.Error.WriteLine(text);
        }
        else
        {
            Console.Out.WriteLine(text);
        }
    }
}
