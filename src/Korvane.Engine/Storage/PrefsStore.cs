using Microsoft.Data.Sqlite;

namespace Korvane.Engine;

/// <summary>
/// The settings store: one typed value (integer, float or text) per key. Reading a missing key, or a key
/// that holds another type, yields the reader's default. Writes live in memory until <see cref="Save"/>,
/// which writes the changed keys in one transaction; the store saves on quit too. A store file that can be
/// read but not written is used read-only: its values count, changes last until the game closes, and the log
/// says so once (<see cref="IsReadOnly"/>).
/// </summary>
public sealed class PrefsStore : IDisposable
{
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly IPrefsBackend? backend;
    private readonly DebugLog? log;
    private bool deleteAllPending;

    /// <summary>What the settings page says while changes cannot be kept.</summary>
    public const string NotKeptText = "Settings will not be kept: the settings file cannot be written.";

    private PrefsStore(IPrefsBackend? backend, DebugLog? log)
    {
        this.backend = backend;
        this.log = log;
        IsReadOnly = backend is SqlitePrefsBackend { IsReadOnly: true };
        if (backend is not null)
        {
            foreach (var (k, v) in backend.LoadAll())
            {
                values[k] = v;
            }
        }
    }

    /// <summary>A store that lives only in memory (tests, and the fallback when no file can be used).</summary>
    public static PrefsStore InMemory() => new(null, null);

    /// <summary>
    /// Opens the store file. A file that cannot be read is moved aside (kept, never deleted) and a new one is
    /// started; if no file can be used at all, the store lives in memory and the error is logged.
    /// </summary>
    public static PrefsStore OpenFile(string path, DebugLog? log = null)
    {
        try
        {
            var store = new PrefsStore(new SqlitePrefsBackend(path), log);
            if (store.IsReadOnly)
            {
                log?.Warning($"The settings file \"{path}\" can be read but not written; settings will not be kept.");
            }

            return store;
        }
        catch (SqliteException e) when (OpenReadable(path) is { } readable)
        {
            // Sound but not writable here (the folder refuses the journal): read it, never move it aside.
            log?.Warning($"The settings file \"{path}\" can be read but not written ({e.Message}); settings will not be kept.");
            return new PrefsStore(readable, log) { IsReadOnly = true };
        }
        catch (SqliteException e)
        {
            log?.Error($"The settings store \"{path}\" could not be opened ({e.Message}); it is kept aside and a new one is started.");
            try
            {
                SqliteConnection.ClearAllPools();
                var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
                File.Move(path, aside);
                foreach (var extra in new[] { "-wal", "-shm" })
                {
                    if (File.Exists(path + extra))
                    {
                        File.Move(path + extra, aside + extra);
                    }
                }

                return new PrefsStore(new SqlitePrefsBackend(path), log);
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
            {
                log?.Error($"The settings store could not be started ({again.Message}); settings will not be kept.");
                return new PrefsStore(null, log);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The settings store \"{path}\" could not be opened ({e.Message}); settings will not be kept.");
            return new PrefsStore(null, log);
        }
    }

    /// <summary>Whether values reach a file at all.</summary>
    public bool IsPersistent => backend is not null && !IsReadOnly;

    /// <summary>The store file could be read but not written: changes last only until the game closes.</summary>
    public bool IsReadOnly { get; private init; }

    /// <summary>Keys written, changed or deleted since the last successful save.</summary>
    public int PendingChanges => changed.Count + (deleteAllPending ? 1 : 0);

    /// <summary>How many flushes have been written; tests read it to see whether a write flushed.</summary>
    public int SaveCount { get; private set; }

    public IEnumerable<string> Keys => values.Keys;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Type == PrefType.Integer ? (int)v.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Type == PrefType.Float ? (float)v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Type == PrefType.Text ? v.Text ?? string.Empty : defaultValue;

    public bool TryGet(string key, out PrefValue value) => values.TryGetValue(key, out value);

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? string.Empty));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            changed.Add(key);
        }
    }

    public void DeleteAll()
    {
        values.Clear();
        changed.Clear();
        deleteAllPending = true;
    }

    /// <summary>Writes the changes since the last save. On failure the changes stay pending and the error is logged.</summary>
    public bool Save()
    {
        if (changed.Count == 0 && !deleteAllPending)
        {
            return true;
        }

        if (backend is null || IsReadOnly)
        {
            changed.Clear();
            deleteAllPending = false;
            SaveCount++;
            return true;
        }

        var list = new List<KeyValuePair<string, PrefValue?>>(changed.Count);
        foreach (var key in changed)
        {
            list.Add(new(key, values.TryGetValue(key, out var v) ? v : null));
        }

        try
        {
            backend.Write(list, deleteAllPending);
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            log?.Error($"Could not store preference value: {e.Message}");
            return false;
        }

        changed.Clear();
        deleteAllPending = false;
        SaveCount++;
        return true;
    }

    public void Dispose()
    {
        Save();
        backend?.Dispose();
    }

    private static SqlitePrefsBackend? OpenReadable(string path)
    {
        try
        {
            SqliteConnection.ClearAllPools();
            return File.Exists(path) ? SqlitePrefsBackend.OpenReadOnly(path) : null;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        changed.Add(key);
    }
}
