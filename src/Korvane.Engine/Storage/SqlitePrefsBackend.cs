using Microsoft.Data.Sqlite;

namespace Korvane.Engine;

/// <summary>
/// Keeps settings in an SQLite file. Each flush is one transaction, so a process killed during a flush
/// leaves either the old or the new values, never a file that fails to open. A file the system lets this
/// process read but not write opens read-only (<see cref="IsReadOnly"/>): its values are there, writes are refused.
/// </summary>
public sealed class SqlitePrefsBackend : IPrefsBackend
{
    private const int SqliteReadOnly = 8;

    private readonly SqliteConnection connection;

    public SqlitePrefsBackend(string path)
        : this(path, readOnly: false)
    {
    }

    private SqlitePrefsBackend(string path, bool readOnly)
    {
        Path = path;
        IsReadOnly = readOnly;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!readOnly && !string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // Read-only, the file is opened as unchanging: SQLite then needs no journal files beside it, which a
        // folder that refuses writes could not take.
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = readOnly ? new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1" : path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        connection = new SqliteConnection(cs);
        connection.Open();
        if (readOnly)
        {
            Execute("SELECT count(*) FROM prefs;");
            return;
        }

        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT);");
        // Reading every row proves the file is sound before the game relies on it.
        Execute("SELECT count(*) FROM prefs;");

        // The system may refuse writes to the file (read-only, immutable, a read-only disk) and still let the
        // connection open: writing the header's version back as it is tells.
        try
        {
            using var version = connection.CreateCommand();
            version.CommandText = "PRAGMA user_version;";
            var v = Convert.ToInt64(version.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            Execute("PRAGMA user_version = " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteReadOnly)
        {
            IsReadOnly = true;
        }
    }

    public string Path { get; }

    /// <summary>The file can be read but not written: every write is refused.</summary>
    public bool IsReadOnly { get; }

    /// <summary>Opens an existing store file only to read it; throws when it cannot be read either.</summary>
    public static SqlitePrefsBackend OpenReadOnly(string path) => new(path, readOnly: true);

    public IEnumerable<KeyValuePair<string, PrefValue>> LoadAll()
    {
        var result = new List<KeyValuePair<string, PrefValue>>();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, type, ivalue, fvalue, svalue FROM prefs;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var type = (PrefType)reader.GetInt32(1);
            var value = type switch
            {
                PrefType.Integer => new PrefValue(type, reader.IsDBNull(2) ? 0 : reader.GetInt64(2), 0, null),
                PrefType.Float => new PrefValue(type, 0, reader.IsDBNull(3) ? 0 : reader.GetDouble(3), null),
                PrefType.Text => new PrefValue(type, 0, 0, reader.IsDBNull(4) ? string.Empty : reader.GetString(4)),
                _ => (PrefValue?)null,
            };
            if (value.HasValue)
            {
                result.Add(new(key, value.Value));
            }
        }

        return result;
    }

    public void Write(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool deleteAllFirst)
    {
        if (IsReadOnly)
        {
            throw new InvalidOperationException("The settings file is read-only.");
        }

        using var tx = connection.BeginTransaction();
        if (deleteAllFirst)
        {
            using var clear = connection.CreateCommand();
            clear.Transaction = tx;
            clear.CommandText = "DELETE FROM prefs;";
            clear.ExecuteNonQuery();
        }

        using var upsert = connection.CreateCommand();
        upsert.Transaction = tx;
        upsert.CommandText = "INSERT INTO prefs (key, type, ivalue, fvalue, svalue) VALUES ($k, $t, $i, $f, $s) "
            + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, ivalue = excluded.ivalue, fvalue = excluded.fvalue, svalue = excluded.svalue;";
        var pk = upsert.Parameters.Add("$k", SqliteType.Text);
        var pt = upsert.Parameters.Add("$t", SqliteType.Integer);
        var pi = upsert.Parameters.Add("$i", SqliteType.Integer);
        var pf = upsert.Parameters.Add("$f", SqliteType.Real);
        var ps = upsert.Parameters.Add("$s", SqliteType.Text);
        using var delete = connection.CreateCommand();
        delete.Transaction = tx;
        delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        var dk = delete.Parameters.Add("$k", SqliteType.Text);
        foreach (var (key, value) in changes)
        {
            if (value is not { } v)
            {
                dk.Value = key;
                delete.ExecuteNonQuery();
                continue;
            }

            pk.Value = key;
            pt.Value = (int)v.Type;
            pi.Value = v.Type == PrefType.Integer ? v.Integer : DBNull.Value;
            pf.Value = v.Type == PrefType.Float ? v.Float : DBNull.Value;
            ps.Value = v.Type == PrefType.Text ? v.Text ?? string.Empty : DBNull.Value;
            upsert.ExecuteNonQuery();
        }

        tx.Commit();
    }

    public void Dispose()
    {
        try
        {
            if (!IsReadOnly)
            {
                Execute("PRAGMA wal_checkpoint(TRUNCATE);");
            }
        }
        catch (SqliteException)
        {
            // The values are committed already; a checkpoint left for later is harmless.
        }

        connection.Dispose();
    }

    private void Execute(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
