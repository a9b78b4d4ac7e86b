/*
 * Exercises SqliteKeyValueStore on a real database file in a temporary folder: round trips,
 * refusals at open, and writes while another connection holds the database. Open is the gate,
 * taking a lock and checking the kv table, with a trial write, before it hands out a store. After
 * that SetString does not wait for the file: reads see the new value at once while a writer puts
 * it on disk, and Flush and Dispose wait a limited time for that. Tests that touch the file
 * directly use plain connections with pooling off.
 */
using Microsoft.Data.Sqlite;

namespace CoilArena.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder mTemp = new("coilarena-store-");

    private string DbPath => Path.Combine(mTemp.Path, SqliteKeyValueStore.FILE_NAME);

    public void Dispose() => mTemp.Dispose();

    /// <summary>
    /// An empty text counts as a stored value, so HasKey must be true for it. The last row comes
    /// back unchanged only if key and value reach SQLite as data and not as part of the statement.
    /// </summary>
    [Theory]
    [InlineData("profiles", "{\"Coin\":0}")]
    [InlineData("settings", "")]
    [InlineData("it's \"quoted\"; DROP TABLE kv; --", "ünïcode 😀 '\n")]
    public void RoundTrip(string key, string value)
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        store.SetString(key, value);
        Assert.True(store.HasKey(key));
        Assert.Equal(value, store.GetString(key));
    }

    [Fact]
    public void AbsentKeyIsEmptyAndNotPresent()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        Assert.False(store.HasKey("profiles"));
        // An absent key and a stored empty text both read as "", so HasKey is what tells them
        // apart.
        Assert.Equal("", store.GetString("profiles"));
    }

    [Fact]
    public void LaterWritesReplaceEarlierOnes()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        store.SetString("k", "one");
        store.SetString("k", "two");
        // A second key shows that replacing a value touches its own row alone.
        store.SetString("other", "x");
        Assert.Equal("two", store.GetString("k"));
        Assert.Equal("x", store.GetString("other"));
    }

    [Fact]
    public void ValuesSurviveReopening()
    {
        // Leaving the block disposes the store, which finishes its writes and frees the file;
        // opening again inside it would be refused.
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetString("profiles", "{\"Stage\":3}");
        }
        using (var again = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.Equal("{\"Stage\":3}", again.GetString("profiles"));
        }
    }

    [Fact]
    public void UsesTheAgreedTable()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath)) store.SetString("a", "b");

        // A pooled connection would keep the file open after Dispose, which can get in the way of
        // deleting the folder.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT sql FROM sqlite_master WHERE name = 'kv'";
        // SQLite keeps the CREATE statement nearly as it was typed, so even a change of spacing in
        // the store's schema fails here.
        Assert.Equal("CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL)", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT value FROM kv WHERE key = 'a'";
        Assert.Equal("b", cmd.ExecuteScalar());
    }

    [Fact]
    public void AFileThatIsNotADatabaseIsRefusedByName()
    {
        // 40 repeats of 40 characters make 1600 bytes, well past the 100-byte header by which
        // SQLite knows its files.
        File.WriteAllText(DbPath, string.Concat(Enumerable.Repeat("this is not a database, just some text. ", 40)));
        var e = Assert.Throws<StoreException>(() => SqliteKeyValueStore.Open(DbPath));
        Assert.Contains(DbPath, e.Message);
        Assert.Equal(DbPath, e.Path);

        // The failed open let go of its lock.
        File.Delete(DbPath);
        using var store = SqliteKeyValueStore.Open(DbPath);
    }

    [Fact]
    public void ASecondOpenWhileTheFirstRunsIsRefused()
    {
        // Both opens happen in one process, so the lock has to work between two stores here and
        // not just between two processes.
        using (var first = SqliteKeyValueStore.Open(DbPath))
        {
            var e = Assert.Throws<StoreLockedException>(() => SqliteKeyValueStore.Open(DbPath));
            Assert.Equal($"another copy of Coil Arena is using {DbPath}", e.Message);
            // The refused open must not disturb the first store's lock or its ability to write.
            first.SetString("still", "works");
        }
        using var after = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal("works", after.GetString("still"));
    }

    [Fact]
    public void AMissingFolderIsAStoreError()
    {
        // Open creates a missing database file but not the folder above it.
        var e = Assert.Throws<StoreException>(() => SqliteKeyValueStore.Open(Path.Combine(mTemp.Path, "nope", "store.db")));
        Assert.IsNotType<StoreLockedException>(e);
    }

    [Fact]
    public void UseAfterDisposeIsRefused()
    {
        var store = SqliteKeyValueStore.Open(DbPath);
        store.Dispose();
        // A second Dispose must do nothing, while reads and writes after it throw.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetString("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetString("a", "b"));
    }

    /// <summary>
    /// Runs one or more statements on a connection of its own, to lay down a table before the store
    /// first opens the file.
    /// </summary>
    private void Sql(string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Each row breaks a different rule. A nullable extra column is refused too, as the columns
    /// must be key and value alone. With a key over both columns, one key could have several rows,
    /// so a write would no longer replace the old value. In the last row the columns look right,
    /// and the trial write is what meets the CHECK on length.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL, owner TEXT NOT NULL)", "has the columns (key, value, owner)")]
    [InlineData("CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT, note TEXT)", "has the columns (key, value, note)")]
    [InlineData("CREATE TABLE t(key TEXT PRIMARY KEY, value TEXT NOT NULL); CREATE VIEW kv AS SELECT key, value FROM t", "kv is a view")]
    [InlineData("CREATE TABLE kv(key TEXT, value TEXT NOT NULL)", "no primary key on key")]
    [InlineData("CREATE TABLE kv(key TEXT, value TEXT NOT NULL, PRIMARY KEY(key, value))", "no primary key on key")]
    [InlineData("CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL CHECK(length(value) > 100))", "a trial write failed")]
    public void A_store_whose_table_cannot_hold_the_texts_is_refused_at_open_and_left_as_it_is(string schema, string why)
    {
        Sql(schema);
        var before = File.ReadAllBytes(DbPath);

        var e = Assert.Throws<StoreException>(() => SqliteKeyValueStore.Open(DbPath));

        Assert.Contains("cannot hold the profile", e.Message);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain("\n", e.Message);
        // The trial write has to be undone without a trace: the same bytes, and no rollback
        // journal left beside the file.
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.False(File.Exists(DbPath + "-journal"));
    }

    [Fact]
    public void A_read_only_store_is_refused_at_open()
    {
        // A valid store is made and closed first, so being read-only is the one reason left to
        // refuse it.
        using (var s = SqliteKeyValueStore.Open(DbPath)) s.SetString("profiles", "{\"Coin\":1}");
        var before = File.ReadAllBytes(DbPath);
        using var readOnly = ReadOnlyFile.Make(DbPath);
        if (readOnly == null) return;   // root without chattr: nothing here is read-only

        var e = Assert.Throws<StoreException>(() => SqliteKeyValueStore.Open(DbPath));
        Assert.Contains("cannot hold the profile: it cannot be written", e.Message);
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void A_value_stored_as_a_number_by_another_tool_reads_as_its_text()
    {
        // Without the column's TEXT type a number stays a number (a table some other tool made).
        Sql("CREATE TABLE kv(key TEXT PRIMARY KEY, value); INSERT INTO kv VALUES('profiles', 12345), ('ratio', 0.5), ('blob', x'7B7D')");
        using var store = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal("12345", store.GetString("profiles"));
        Assert.Equal("0.5", store.GetString("ratio"));
        // The blob's two bytes are read as text, giving the two braces.
        Assert.Equal("{}", store.GetString("blob"));
    }

    /// <summary>
    /// Takes SQLite's exclusive lock, which stays until the returned connection is disposed and its
    /// open transaction rolled back. The caller owns the connection.
    /// </summary>
    private static SqliteConnection HoldExclusively(string path)
    {
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "BEGIN EXCLUSIVE";
        cmd.ExecuteNonQuery();
        return other;
    }

    [Fact]
    public void A_database_another_program_holds_is_refused_at_open_as_in_use()
    {
        // This store is closed before the other connection takes over, so its own lock is free and
        // the refusal comes from SQLite's. That is why the exception differs from the one for a
        // second copy of the game.
        using (var s = SqliteKeyValueStore.Open(DbPath)) s.SetString("profiles", "{}");
        using var other = HoldExclusively(DbPath);

        var e = Assert.Throws<StoreInUseException>(() => SqliteKeyValueStore.Open(DbPath));
        Assert.Equal($"{DbPath} is in use by another program", e.Message);
    }

    [Fact]
    public void Writes_while_another_program_holds_the_database_wait_for_it_without_holding_up_the_caller()
    {
        using var log = new LogCapture();
        var refused = new SignalSink("in use by another program");
        Log.AddSink(refused);
        try
        {
            using (var store = SqliteKeyValueStore.Open(DbPath))
            {
                // A short interval lets the writer come back soon after the lock is released.
                store.RetryInterval = TimeSpan.FromMilliseconds(20);
                store.SetString("profiles", "{\"Stage\":1}");
                // The first write must be on disk before the other connection begins, or BEGIN
                // EXCLUSIVE could run into the store's own transaction.
                Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
                var other = HoldExclusively(DbPath);
                for (int i = 2; i <= 5; i++) store.SetString("profiles", $"{{\"Stage\":{i}}}");
                Assert.Equal("{\"Stage\":5}", store.GetString("profiles"));   // reads see the write still due
                Assert.True(store.HasKey("profiles"));
                // Waiting for the warning proves that the writer was turned away while the lock
                // was held. Without it the lock might go before the writer had tried, and the test
                // would pass without any conflict.
                Assert.True(refused.Seen.Wait(TimeSpan.FromSeconds(30)), "the writer met the other program's lock");
                other.Dispose();   // the other program lets go: the write lands
                Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
            }
            using var again = SqliteKeyValueStore.Open(DbPath);
            Assert.Equal("{\"Stage\":5}", again.GetString("profiles"));
            // One warning covers the whole blocked spell, however many retries at 20 ms met the
            // lock.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("in use by another program"));
            Assert.Contains(log.Lines, l => l.Message.Contains("is written again; nothing was lost"));
        }
        finally
        {
            Log.RemoveSink(refused);
        }
    }

    [Fact]
    public void A_write_that_never_lands_is_named_when_the_store_closes()
    {
        using var log = new LogCapture();
        var store = SqliteKeyValueStore.Open(DbPath);
        // With no time to wait, Dispose gives up on the write at once; the lock is held until
        // after it returns.
        store.CloseWait = TimeSpan.Zero;
        using (HoldExclusively(DbPath))
        {
            store.SetString("profiles", "{\"Stage\":3}");
            store.Dispose();
        }
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("The latest \"profiles\" could not be saved"));
    }

    /// <summary>Set once a log line with the text arrives (from whichever thread logs it).</summary>
    private sealed class SignalSink(string text) : ILogSink
    {
        /// <summary>
        /// Stays set once signalled, so a wait that starts after the message has arrived still
        /// succeeds.
        /// </summary>
        public readonly ManualResetEventSlim Seen = new();

        public void Write(DateTime utc, LogLevel level, string message)
        {
            if (message.Contains(text, StringComparison.Ordinal)) Seen.Set();
        }
    }
}
