/*
 * Checks how BridgeStore opens, migrates or refuses a database file, how a broken store stops the
 * start-up, and how orders change state. The test framework builds a new instance of the class for
 * each test case and disposes it afterwards, so files made through PathOf are never shared between
 * cases. Old, newer and locked stores are prepared through a raw SqliteConnection, then opened
 * through BridgeStore. Those connections turn pooling off, so that disposing one really closes the
 * file before the next open or the folder's deletion.
 */
using Microsoft.Data.Sqlite;
using LocalBridge;

namespace LocalBridge.Tests;

public sealed class BridgeStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bridge-store-" + Guid.NewGuid().ToString("N"));

    public BridgeStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException only
        // leaves the folder behind; other exceptions still surface.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private string PathOf(string name) => Path.Combine(dir, name);

    [Fact]
    public void A_missing_or_empty_file_is_migrated_to_the_latest_schema()
    {
        var empty = PathOf("empty.db");
        File.WriteAllBytes(empty, []);
        // The folder "new" does not exist yet, so the first path also requires Open to create the
        // parent folder.
        foreach (var path in new[] { PathOf("new/bridge.db"), empty })
        {
            using var store = BridgeStore.Open(path);
            Assert.Equal(StoreMigrations.LatestVersion, store.SchemaVersion);
            Assert.Empty(store.ListAccounts());
        }
        // WAL mode is recorded in the database file itself, so a separate plain connection can
        // confirm that Open switched it on.
        using (var c = new SqliteConnection($"Data Source={empty};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", cmd.ExecuteScalar());
        }
    }

    [Fact]
    public void A_store_of_an_older_schema_keeps_its_rows_through_the_migrations()
    {
        var path = PathOf("old.db");
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Builds a version 1 store by hand from the first migration step alone. The recorded
            // version has to match the tables, since Open must carry on from there without losing
            // Ada's row.
            cmd.CommandText = "CREATE TABLE schema_version (version INTEGER NOT NULL); " + string.Join(";", StoreMigrations.Steps[0]) +
                "; INSERT INTO schema_version VALUES (1); INSERT INTO accounts VALUES ('u-1', 'Ada', 5);";
            cmd.ExecuteNonQuery();
        }
        using var store = BridgeStore.Open(path);
        Assert.Equal(StoreMigrations.LatestVersion, store.SchemaVersion);
        Assert.Equal("Ada", store.GetAccount("u-1")!.Name);
        store.AddTelemetry("u-1", "dev", "initialize", "{}", 1);
        Assert.Single(store.ListTelemetry());
    }

    [Theory]
    [InlineData("not a database at all, just some text that is long enough to be read as a header", BridgeStore.CorruptCode)]
    [InlineData("SQLite format 3\0 but the rest of the pages are garbage .................................................................................................", BridgeStore.CorruptCode)]
    public void A_damaged_file_is_refused_and_left_untouched(string content, string code)
    {
        var path = PathOf("bad.db");
        // The text is ASCII, so padding to 4096 characters gives 4096 bytes. The first case fails
        // at the header; the second starts with SQLite's valid 16-byte signature and is garbage
        // only after it.
        var bytes = System.Text.Encoding.UTF8.GetBytes(content.PadRight(4096, 'x'));
        File.WriteAllBytes(path, bytes);
        var e = Assert.Throws<BridgeStoreException>(() => BridgeStore.Open(path));
        Assert.Equal(code, e.ErrorCode);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + "-wal"));
    }

    [Fact]
    public void A_store_newer_than_this_build_is_refused()
    {
        var path = PathOf("newer.db");
        // Creates a valid store and closes it, so that the version number is the only thing wrong
        // when it is opened again.
        using (var store = BridgeStore.Open(path)) { }
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE schema_version SET version = 99";
            cmd.ExecuteNonQuery();
        }
        Assert.Equal(BridgeStore.NewerCode, Assert.Throws<BridgeStoreException>(() => BridgeStore.Open(path)).ErrorCode);
    }

    [Fact]
    public void A_store_locked_by_another_writer_is_refused_after_the_busy_time_out()
    {
        var path = PathOf("locked.db");
        using (BridgeStore.Open(path)) { }
        using var holder = new SqliteConnection($"Data Source={path};Pooling=False");
        holder.Open();
        using var cmd = holder.CreateCommand();
        // In WAL mode BEGIN EXCLUSIVE alone still lets others read; the exclusive locking mode
        // shuts them out too. The transaction stays open until the holder is disposed at the end
        // of the test.
        cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;";
        cmd.ExecuteNonQuery();
        Assert.Equal(BridgeStore.LockedCode, Assert.Throws<BridgeStoreException>(() => BridgeStore.Open(path, busyTimeoutMs: 200)).ErrorCode);
    }

    [Theory]
    [InlineData("corrupt", BridgeStore.CorruptCode)]
    [InlineData("unavailable", "STORE_UNAVAILABLE")]
    public void A_broken_store_blocks_the_start_up_with_its_code(string fault, string code)
    {
        using var f = new BridgeFixture();
        var bytes = new byte[8192];
        // The fixed seed gives the same garbage on every run.
        new Random(1).NextBytes(bytes);
        if (fault == "corrupt") File.WriteAllBytes(f.StorePath, bytes);
        else f.Service.Faults.StoreUnavailable = true;
        var blocked = f.Boot();
        Assert.Equal("BootstrapBlocked", blocked.Name);
        Assert.Equal(code, blocked.Text("errorCode"));
        if (fault == "corrupt") Assert.Equal(bytes, File.ReadAllBytes(f.StorePath));
    }

    [Fact]
    public void Orders_move_only_from_the_state_they_are_in()
    {
        using var store = BridgeStore.Open(PathOf("orders.db"));
        var ada = store.GetOrCreateAccount("Ada", 1);
        Assert.Same(ada.UserId, ada.UserId);
        Assert.Equal(ada, store.GetOrCreateAccount("Ada", 2));
        store.CreateOrder("k1", ada.UserId, "com.brisko.gp99", "$0.99", 10);
        // The order is still Started, so a move from Paid returns false and must change nothing:
        // the final check finds 13, not 11, as the acknowledged time.
        Assert.False(store.MoveOrder("k1", OrderStates.Paid, OrderStates.Acknowledged, 11));
        Assert.True(store.MoveOrder("k1", OrderStates.Started, OrderStates.Paid, 12));
        Assert.True(store.MoveOrder("k1", OrderStates.Paid, OrderStates.Acknowledged, 13));
        var order = store.GetOrder("k1")!;
        Assert.Equal((OrderStates.Acknowledged, 12L, 13L), (order.State, order.PaidAt!.Value, order.AcknowledgedAt!.Value));
        // An order key can be used once only, even with another product and price and after the
        // first order is acknowledged.
        Assert.Throws<BridgeStoreException>(() => store.CreateOrder("k1", ada.UserId, "x", "y", 14));
    }
}
