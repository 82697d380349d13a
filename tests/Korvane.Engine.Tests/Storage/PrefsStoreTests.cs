/*
 * Exercises the settings store on real files and in memory: typed values, when writes reach the
 * disk, and what happens when the file is locked, is not a store, or the writing process is
 * killed. Most file tests follow one pattern, writing through one store, disposing it, and opening
 * the same path again to see what was kept. Each test works in its own temporary folder, which
 * Dispose removes afterwards. The locked-file test must restore write access before that, or the
 * folder could not be deleted.
 */
using System.Diagnostics;

namespace Korvane.Engine.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases from meeting
    /// each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_store_that_cannot_be_written_is_read_played_with_and_said_once_never_moved_aside(bool folderToo)
    {
        var path = Path.Combine(dir, "settings.db");
        using (var s = PrefsStore.OpenFile(path))
        {
            s.SetFloat("volume", 0.5f);
            s.SetString("name", "Ann");
        }

        // The second case locks the folder too, so the store can neither write the file nor create
        // another one beside it.
        var locked = folderToo ? [path, dir] : new[] { path };
        foreach (var p in locked)
        {
            Refuse(p, writes: true);
        }

        try
        {
            var log = new DebugLog();
            var memory = new MemoryLogSink();
            log.AddSink(memory);
            using (var s = PrefsStore.OpenFile(path, log))
            {
                // Stored values still load, yet IsPersistent is false because changes made now
                // will be lost.
                Assert.True(s.IsReadOnly);
                Assert.False(s.IsPersistent);
                Assert.Equal(0.5f, s.GetFloat("volume"));
                Assert.Equal("Ann", s.GetString("name"));

                // Play goes on with the change for this run; saving says nothing more.
                s.SetFloat("volume", 0.9f);
                s.Save();
                s.Save();
                Assert.Equal(0.9f, s.GetFloat("volume"));
            }

            var said = memory.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToList();
            // Opening, changing and saving twice, then disposing, must together produce a single
            // warning.
            Assert.Single(said);
            Assert.Contains("settings will not be kept", said[0], StringComparison.Ordinal);
            // Files ending in -shm and -wal are working files of SQLite and are left out of the
            // comparison. A copy moved aside would also start with settings.db and fail it.
            Assert.Equal(["settings.db"], Directory.GetFiles(dir).Select(Path.GetFileName).Where(f => f!.StartsWith("settings.db", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal) && !f.EndsWith("-wal", StringComparison.Ordinal)));
        }
        finally
        {
            // Runs even when an assertion fails, because the reopening below and the cleanup in
            // Dispose both need write access.
            foreach (var p in locked)
            {
                Refuse(p, writes: false);
            }
        }

        using var again = PrefsStore.OpenFile(path);
        Assert.False(again.IsReadOnly);
        // The 0.9 set during the locked run never reached the file, so the earlier 0.5 is still
        // there.
        Assert.Equal(0.5f, again.GetFloat("volume"));
    }

    /// <summary>Makes the system refuse (or allow again) writes to a file or folder, for root as well (immutable).</summary>
    private static void Refuse(string path, bool writes)
    {
        // Passing true for writes takes write access away and false gives it back. Root is not
        // stopped by permission bits, so for root the immutable attribute is set through chattr
        // instead.
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [writes ? "+i" : "-i", path]) { RedirectStandardError = true })!;
            p.WaitForExit(10_000);
            Assert.True(p.ExitCode == 0, "chattr: " + p.StandardError.ReadToEnd());
            return;
        }

        Assert.True(OperatingSystem.IsLinux(), "the read-only store is tried on Linux");
        if (OperatingSystem.IsLinux())
        {
            // The folder keeps its execute bit, without which the files inside could not be opened
            // even for reading.
            var dirMode = UnixFileMode.UserRead | UnixFileMode.UserExecute | (writes ? 0 : UnixFileMode.UserWrite);
            var fileMode = UnixFileMode.UserRead | (writes ? 0 : UnixFileMode.UserWrite);
            File.SetUnixFileMode(path, Directory.Exists(path) ? dirMode : fileMode);
        }
    }

    [Fact]
    public void A_key_holds_one_value_of_one_type_and_other_readers_get_their_default()
    {
        var s = PrefsStore.InMemory();
        s.SetInt("k", 5);
        Assert.Equal(5, s.GetInt("k"));
        // A stored int is not converted for a float reader: the caller gets its own default, 1.5,
        // and not 5.
        Assert.Equal(1.5f, s.GetFloat("k", 1.5f));
        Assert.Equal("def", s.GetString("k", "def"));
        // Writing under another type replaces the old value, so the int reader now falls back to
        // 0.
        s.SetString("k", "text");
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("text", s.GetString("k"));
        s.SetFloat("k", 0.25f);
        Assert.Equal(0.25f, s.GetFloat("k"));
        Assert.Equal(-1, s.GetInt("missing", -1));
        Assert.False(s.HasKey("missing"));
        s.DeleteKey("k");
        Assert.False(s.HasKey("k"));
    }

    [Fact]
    public void Writes_reach_the_file_at_the_next_flush_and_at_dispose()
    {
        var path = Path.Combine(dir, "settings.db");
        using (var s = PrefsStore.OpenFile(path))
        {
            s.SetInt("Cash", 300);
            s.SetString("user_name", "Ada");
            s.SetFloat("sensitivity", 2.5f);
            Assert.True(s.Save());
            // Set after the save, this value stays in memory until the store is disposed. The
            // second store, opened on the same path meanwhile, sees Cash but not this key.
            s.SetInt("unflushed", 1);
            using var peek = PrefsStore.OpenFile(path);
            Assert.Equal(300, peek.GetInt("Cash"));
            Assert.False(peek.HasKey("unflushed"));
        }

        using (var s = PrefsStore.OpenFile(path))
        {
            Assert.Equal(300, s.GetInt("Cash"));
            Assert.Equal("Ada", s.GetString("user_name"));
            Assert.Equal(2.5f, s.GetFloat("sensitivity"));
            Assert.Equal(1, s.GetInt("unflushed"));
            s.DeleteKey("Cash");
            // Quotes and SQL text in a value must come back unchanged, as data and not as part of
            // a statement.
            s.SetString("quote", "it's \"quoted\"; DROP TABLE prefs; --");
            s.Save();
        }

        using (var s = PrefsStore.OpenFile(path))
        {
            Assert.False(s.HasKey("Cash"));
            Assert.Equal("it's \"quoted\"; DROP TABLE prefs; --", s.GetString("quote"));
            // The deletion and the later write share one flush, so their order counts: only
            // "after" may remain.
            s.DeleteAll();
            s.SetInt("after", 2);
            s.Save();
        }

        using (var s = PrefsStore.OpenFile(path))
        {
            Assert.Equal(["after"], s.Keys);
        }
    }

    [Fact]
    public void A_file_that_is_not_a_store_is_kept_aside_and_a_new_store_starts()
    {
        // File.WriteAllText does not create folders, and no store has been opened yet that would.
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "settings.db");
        File.WriteAllText(path, "this is not a database, but it is the player's file");
        using var ctx = new EngineContext();
        using var s = PrefsStore.OpenFile(path, ctx.Log);
        s.SetInt("x", 1);
        Assert.True(s.Save());
        Assert.True(s.IsPersistent);
        // The player's file survives under a new name, while the fresh store takes over the
        // original path.
        Assert.Single(Directory.GetFiles(dir, "settings.db.unreadable-*"));
        Assert.Contains(ctx.Log.Memory.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Killing_the_process_during_flushes_leaves_the_old_or_the_new_values()
    {
        var path = Path.Combine(dir, "settings.db");
        var probe = Path.Combine(AppContext.BaseDirectory, "Korvane.PrefsProbe.dll");
        Assert.True(File.Exists(probe), "the probe program is built beside the tests");
        // Kept across rounds, like the file itself, so a later round must not fall behind an
        // earlier one.
        var lastSeen = 0;
        for (var round = 0; round < 3; round++)
        {
            using var p = Process.Start(new ProcessStartInfo("dotnet", [probe, path])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // Let it flush a different number of times each round, then kill it wherever it is.
            var want = 5 + (round * 7);
            var lines = 0;
            // A null line means the probe's output has ended, which stops the loop instead of
            // waiting for lines that will not come.
            while (lines < want && p.StandardOutput.ReadLine() is { } line)
            {
                lines++;
                lastSeen = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }

            p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);

            using var s = PrefsStore.OpenFile(path);
            var gen = s.GetInt("generation");
            // The probe may have flushed again after the last line read here, so the stored
            // generation can be higher than the reported one but never lower.
            Assert.True(gen >= lastSeen, $"generation {gen} was flushed ({lastSeen} reported)");
            for (var k = 0; k < 100; k++)
            {
                // All hundred pairs must carry the same generation; a mixture would mean that half
                // a flush became visible.
                Assert.Equal(gen, s.GetInt("key" + k));
                Assert.Equal("generation " + gen, s.GetString("text" + k));
            }
        }
    }
}
