namespace Korvane.Engine;

/// <summary>How taking a profile's lock went.</summary>
public enum ProfileLockResult
{
    /// <summary>This process holds the profile until the lock is disposed (or the process ends).</summary>
    Acquired,

    /// <summary>Another running process holds the profile.</summary>
    Busy,

    /// <summary>The lock file could not be made (a read-only folder, say); nothing can be saved there either.</summary>
    Unavailable,
}

/// <summary>
/// One running copy per profile: an exclusive lock on a small file in the profile's folder, held for as
/// long as the process runs. The system lets it go when the process ends, even by a crash, so a stale
/// lock never keeps a profile closed.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    private readonly FileStream stream;

    private ProfileLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>Takes the lock at <paramref name="path"/>, making its folder if needed.</summary>
    public static ProfileLockResult TryAcquire(string path, out ProfileLock? held)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        held = null;
        try
        {
            if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ProfileLockResult.Unavailable;
        }

        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException)
        {
            return ProfileLockResult.Unavailable;
        }
        catch (IOException)
        {
            // The folder is there and writable enough to reach the file: someone else has it open.
            return File.Exists(path) ? ProfileLockResult.Busy : ProfileLockResult.Unavailable;
        }

        held = new ProfileLock(stream, path);
        return ProfileLockResult.Acquired;
    }

    public void Dispose() => stream.Dispose();
}
