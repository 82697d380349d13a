/*
 * Holds one file open from construction to Dispose, with Write and Dispose locking the writer so
 * that an entry's three writes stay together across threads.
 */
using System.Globalization;

namespace Korvane.Engine;

/// <summary>Appends log lines to a text file, one per line with the real time in seconds.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        // Create empties an existing file, Read sharing lets others open it for reading meanwhile,
        // and AutoFlush hands over each write at once.
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (writer)
        {
            writer.Write(entry.RealTime.ToString("0.000", CultureInfo.InvariantCulture));
            writer.Write(' ');
            writer.WriteLine(entry.ToString());
        }
    }

    public void Dispose()
    {
        lock (writer)
        {
            writer.Dispose();
        }
    }
}
