using CoilArena.Host;
using Microsoft.Data.Sqlite;

namespace CoilArena.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder mTemp = new("coilarena-store-");

    private string DbPath => Path.Combine(mTemp.Path, SqliteKeyValueStore.FileName);

    public void Dispose() => mTemp.Dispose();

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
        Assert.Equal("", store.GetString("profiles"));
    }

    [Fact]
    public void LaterWritesReplaceEarlierOnes()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        store.SetString("k", "one");
        store.SetString("k", "two");
        store.SetString("other", "x");
        Assert.Equal("two", store.GetString("k"));
        Assert.Equal("x", store.GetString("other"));
    }

    [Fact]
    public void ValuesSurviveReopening()
    {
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

        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT sql FROM sqlite_master WHERE name = 'kv'";
        Assert.Equal("CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL)", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT value FROM kv WHERE key = 'a'";
        Assert.Equal("b", cmd.ExecuteScalar());
    }

    [Fact]
    public void AFileThatIsNotADatabaseIsRefusedByName()
    {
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
        using (var first = SqliteKeyValueStore.Open(DbPath))
        {
            var e = Assert.Throws<StoreLockedException>(() => SqliteKeyValueStore.Open(DbPath));
            Assert.Equal($"another copy of Coil Arena is using {DbPath}", e.Message);
            first.SetString("still", "works");
        }
        using var after = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal("works", after.GetString("still"));
    }

    [Fact]
    public void AMissingFolderIsAStoreError()
    {
        var e = Assert.Throws<StoreException>(() => SqliteKeyValueStore.Open(Path.Combine(mTemp.Path, "nope", "store.db")));
        Assert.IsNotType<StoreLockedException>(e);
    }

    [Fact]
    public void UseAfterDisposeIsRefused()
    {
        var store = SqliteKeyValueStore.Open(DbPath);
        store.Dispose();
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetString("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetString("a", "b"));
    }
}
