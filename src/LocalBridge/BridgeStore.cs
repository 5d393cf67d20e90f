/*
 * Keeps accounts, devices, orders, gift codes, cloud copies, telemetry and host calls in one
 * SQLite file. Open checks the file, migrates it and only then hands out an instance. Public
 * operations go through Run, which takes the lock, refuses a disposed store and turns SQLite
 * errors into BridgeStoreException. Inside it, Command, Execute and Scalar build and run the
 * statements. Operations that read before they write use an immediate transaction, and one that is
 * left without Commit is rolled back on dispose.
 */
using Microsoft.Data.Sqlite;

namespace LocalBridge;

/// <summary>
/// The bridge's "server": one SQLite file (WAL journal, a busy time-out, a schema version with forward
/// migrations). Every statement is parameterised; every change of more than one row is one transaction.
/// One connection, used by one thread at a time (the store's own lock). A file that is not a database, is
/// damaged, locked past the time-out, unreadable or newer than this build is refused with an error code and
/// left exactly as it was.
/// </summary>
public sealed class BridgeStore : IDisposable
{
    public const string CorruptCode = "STORE_CORRUPT";
    public const string LockedCode = "STORE_LOCKED";
    public const string UnreadableCode = "STORE_UNREADABLE";
    public const string NewerCode = "STORE_NEWER_SCHEMA";
    public const string FailedCode = "STORE_FAILED";

    /// <summary>
    /// The 16 bytes, final NUL included, that begin every non-empty SQLite database file.
    /// </summary>
    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();

    private readonly SqliteConnection connection;
    /// <summary>
    /// Held for the whole of an operation, including the callbacks given to Redeem and
    /// UpdateCloudCopy, so a slow callback holds up other threads that use the store.
    /// </summary>
    private readonly object gate = new();
    private bool disposed;

    private BridgeStore(SqliteConnection connection, string path)
    {
        this.connection = connection;
        Path = path;
    }

    /// <summary>
    /// This property hides the System.IO class of the same name inside the type, which is why
    /// static path helpers are written out as System.IO.Path.
    /// </summary>
    public string Path { get; }

    /// <summary>Opens (or makes) the store at <paramref name="path"/>, migrating it to the latest schema.</summary>
    public static BridgeStore Open(string path, int busyTimeoutMs = 5000)
    {
        // The header is checked before SQLite touches the file, so a foreign file is refused
        // without being opened as a database. A missing file only needs its directory.
        var full = System.IO.Path.GetFullPath(path);
        var exists = File.Exists(full);
        if (exists) CheckHeader(full);
        else Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);

        // An existing file is opened without the create flag: should it vanish after the check,
        // opening fails instead of silently making an empty store. Pooling is off so that Dispose
        // really closes the file. DefaultTimeout is in whole seconds and 0 would mean no limit,
        // hence the minimum of 1: 5000 ms gives 5, and 500 ms gives 0, raised to 1.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = exists ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = Math.Max(1, busyTimeoutMs / 1000),
            ForeignKeys = true,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, null, "PRAGMA busy_timeout = " + Math.Max(0, busyTimeoutMs).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Only reads until the file has proved sound: a damaged file is never written to.
            var check = Scalar(connection, null, "PRAGMA quick_check") as string;
            // quick_check answers the single row "ok" for a sound file, otherwise descriptions of
            // problems; Scalar reads the first row, which goes into the message.
            if (!string.Equals(check, "ok", StringComparison.Ordinal)) throw new BridgeStoreException(CorruptCode, $"The bridge store {full} is damaged: {check}.");
            var version = ReadVersion(connection);
            // Must come before the WAL switch and Migrate, since both can write to the file and a
            // newer schema has to stay untouched.
            if (version > StoreMigrations.LatestVersion)
            {
                throw new BridgeStoreException(NewerCode, $"The bridge store {full} has schema version {version}; this build knows up to {StoreMigrations.LatestVersion}.");
            }
            Scalar(connection, null, "PRAGMA journal_mode = WAL");
            // With WAL, FULL syncs the log at each commit, so a committed order or redemption
            // survives a power loss; NORMAL could lose the latest commits.
            Execute(connection, null, "PRAGMA synchronous = FULL");
            Migrate(connection, version);
            return new BridgeStore(connection, full);
        }
        catch (BridgeStoreException)
        {
            // The connection belongs to this method until the constructor takes it, so each of
            // these failure paths must close it or the file would stay open.
            connection.Dispose();
            throw;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw Translate(e, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            connection.Dispose();
            throw new BridgeStoreException(UnreadableCode, $"The bridge store {full} cannot be read: {e.Message}", e);
        }
    }

    public int SchemaVersion
    {
        // Run takes the same lock again; that works because a C# lock can be re-entered by the
        // thread that holds it.
        get { lock (gate) return Run(() => ReadVersion(connection)); }
    }

    // ---- accounts and devices ----

    public Account? FindAccountByName(string name) => Run(() =>
        ReadAccount("SELECT user_id, name, created_at FROM accounts WHERE name = $name", ("$name", name)));

    public Account? GetAccount(string userId) => Run(() =>
        ReadAccount("SELECT user_id, name, created_at FROM accounts WHERE user_id = $id", ("$id", userId)));

    /// <summary>The account of that name, made when missing.</summary>
    public Account GetOrCreateAccount(string name, long now) => Run(() =>
    {
        // Taking the write lock before the lookup stops another process from adding the same name
        // between the SELECT and the INSERT. When the account is found, the method returns without
        // Commit, and the rollback has nothing to undo.
        using var tx = connection.BeginTransaction(deferred: false);
        var found = ReadAccount("SELECT user_id, name, created_at FROM accounts WHERE name = $name", ("$name", name), tx);
        if (found is not null) return found;
        // The id is "u-" and the first 16 of the GUID's 32 hex digits, 18 characters in all.
        var account = new Account("u-" + Guid.NewGuid().ToString("N")[..16], name, now);
        Execute(connection, tx, "INSERT INTO accounts (user_id, name, created_at) VALUES ($id, $name, $at)",
            ("$id", account.UserId), ("$name", name), ("$at", now));
        tx.Commit();
        return account;
    });

    public IReadOnlyList<Account> ListAccounts() => Run(() =>
    {
        var list = new List<Account>();
        using var cmd = Command(connection, null, "SELECT user_id, name, created_at FROM accounts ORDER BY created_at, name");
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new Account(r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return list;
    });

    /// <summary>
    /// Null means either that the device has no row or that its remembered user was cleared;
    /// callers cannot tell the two apart.
    /// </summary>
    public string? GetRememberedUser(string deviceId) => Run(() =>
        Scalar(connection, null, "SELECT remembered_user_id FROM devices WHERE device_id = $d", ("$d", deviceId)) as string);

    /// <summary>Remembers (or, with null, forgets) the account this device signs in with next time.</summary>
    public void SetRememberedUser(string deviceId, string? userId, long now) => Run(() =>
        Execute(connection, null,
            "INSERT INTO devices (device_id, remembered_user_id, created_at) VALUES ($d, $u, $at) " +
            "ON CONFLICT(device_id) DO UPDATE SET remembered_user_id = excluded.remembered_user_id",
            ("$d", deviceId), ("$u", userId), ("$at", now)));

    // ---- legal documents ----

    public string? GetAcceptedVersion(string userId, string documentId) => Run(() =>
        Scalar(connection, null, "SELECT version FROM legal_acceptances WHERE user_id = $u AND document_id = $doc",
            ("$u", userId), ("$doc", documentId)) as string);

    /// <summary>
    /// One row is kept per user and document, so a newer acceptance overwrites the older version
    /// and time. The documents share one transaction: if one fails, none is recorded.
    /// </summary>
    public void AcceptDocuments(string userId, IReadOnlyList<LegalDocument> documents, long now) => Run(() =>
    {
        using var tx = connection.BeginTransaction(deferred: false);
        foreach (var d in documents)
        {
            Execute(connection, tx,
                "INSERT INTO legal_acceptances (user_id, document_id, version, accepted_at) VALUES ($u, $doc, $v, $at) " +
                "ON CONFLICT(user_id, document_id) DO UPDATE SET version = excluded.version, accepted_at = excluded.accepted_at",
                ("$u", userId), ("$doc", d.Id), ("$v", d.Version), ("$at", now));
        }
        tx.Commit();
    });

    // ---- orders ----

    public void CreateOrder(string key, string userId, string productId, string priceText, long now) => Run(() =>
        Execute(connection, null,
            "INSERT INTO orders (transaction_key, user_id, product_id, price_text, state, created_at) VALUES ($k, $u, $p, $price, 'started', $at)",
            ("$k", key), ("$u", userId), ("$p", productId), ("$price", priceText), ("$at", now)));

    /// <summary>Moves an order on; a paid order records when it was paid. False when the order is not in <paramref name="from"/>.</summary>
    public bool MoveOrder(string key, string from, string to, long now) => Run(() =>
        Execute(connection, null,
            "UPDATE orders SET state = $to, paid_at = CASE WHEN $to = 'paid' THEN $at ELSE paid_at END, " +
            "acknowledged_at = CASE WHEN $to = 'acknowledged' THEN $at ELSE acknowledged_at END, " +
            "refunded_at = CASE WHEN $to = 'refunded' THEN $at ELSE refunded_at END " +
            "WHERE transaction_key = $k AND state = $from",
            ("$k", key), ("$from", from), ("$to", to), ("$at", now)) == 1);

    public OrderRecord? GetOrder(string key) => Run(() => ReadOrders("WHERE transaction_key = $k", ("$k", key)).FirstOrDefault());

    public IReadOnlyList<OrderRecord> ListOrders() => Run(() => ReadOrders(""));

    /// <summary>Paid orders of an account that were never acknowledged, oldest first.</summary>
    public IReadOnlyList<OrderRecord> ListUnacknowledged(string userId) => Run(() =>
        ReadOrders("WHERE user_id = $u AND state = 'paid'", ("$u", userId)));

    /// <summary>Refunds every paid order left unacknowledged since before <paramref name="paidBefore"/>; answers how many.</summary>
    public int RefundStale(long paidBefore, long now) => Run(() =>
    {
        // The comparison is strict: with paidBefore 1000, an order paid at 999 is refunded and one
        // paid at 1000 is kept. There is no user filter, so the orders of all accounts count.
        using var tx = connection.BeginTransaction(deferred: false);
        var n = Execute(connection, tx, "UPDATE orders SET state = 'refunded', refunded_at = $now WHERE state = 'paid' AND paid_at < $before",
            ("$now", now), ("$before", paidBefore));
        tx.Commit();
        return n;
    });

    // ---- gift codes ----

    /// <summary>Adds a code; false when a code of that text exists already.</summary>
    public bool AddGiftCode(string code, string rewardJson, int uses, int perAccountLimit, long? expiresAt, long now) => Run(() =>
        Execute(connection, null,
            "INSERT INTO gift_codes (code, reward_json, uses_left, per_account_limit, expires_at, created_at) VALUES ($c, $r, $uses, $per, $exp, $at) " +
            "ON CONFLICT(code) DO NOTHING",
            ("$c", code), ("$r", rewardJson), ("$uses", uses), ("$per", perAccountLimit), ("$exp", expiresAt), ("$at", now)) == 1);

    public IReadOnlyList<GiftCodeRecord> ListGiftCodes() => Run(() =>
    {
        var list = new List<GiftCodeRecord>();
        // The subquery counts the redemptions of each code, so a code nobody has used is still
        // listed, with 0.
        using var cmd = Command(connection, null,
            "SELECT g.code, g.reward_json, g.uses_left, g.per_account_limit, g.expires_at, g.created_at, " +
            "(SELECT COUNT(*) FROM redemptions r WHERE r.code = g.code) FROM gift_codes g ORDER BY g.created_at, g.code");
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            list.Add(new GiftCodeRecord(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3),
                r.IsDBNull(4) ? null : r.GetInt64(4), r.GetInt64(5), r.GetInt32(6)));
        }
        return list;
    });

    /// <summary>
    /// Redeems a code for an account in one transaction. A code this account already redeemed answers the
    /// same key and reward again (<see cref="RedeemOutcome.Replayed"/>) unless <paramref name="deliveredKeys"/>
    /// (what the account's cloud copy says the game has granted) holds that key.
    /// </summary>
    public RedeemAnswer Redeem(string code, string userId, long now, Func<string, bool> deliveredKeys) => Run(() =>
    {
        // The immediate transaction covers check and decrement together, so two devices cannot
        // both take the last use. The refusals and replays below return without Commit and change
        // nothing.
        using var tx = connection.BeginTransaction(deferred: false);
        string rewardJson;
        int usesLeft;
        long? expiresAt;
        // The reader is closed at the end of this block, before further statements run on the same
        // connection.
        using (var cmd = Command(connection, tx, "SELECT reward_json, uses_left, expires_at FROM gift_codes WHERE code = $c", ("$c", code)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return new RedeemAnswer(RedeemOutcome.UnknownCode);
            rewardJson = r.GetString(0);
            usesLeft = r.GetInt32(1);
            expiresAt = r.IsDBNull(2) ? null : r.GetInt64(2);
        }

        var key = RedemptionKey(userId, code);
        // Looked up before expiry and remaining uses, so an account whose grant got lost can still
        // fetch it. With one use left, A's first call is Granted and leaves 0; A's repeat is
        // Replayed, while B gets UsedUp. The reward comes from the redemption row, so a replay
        // equals the first grant even if the code's reward has changed since.
        var earlier = Scalar(connection, tx, "SELECT reward_json FROM redemptions WHERE transaction_key = $k", ("$k", key)) as string;
        if (earlier is not null)
        {
            return deliveredKeys(key) ? new RedeemAnswer(RedeemOutcome.AlreadyRedeemed, key) : new RedeemAnswer(RedeemOutcome.Replayed, key, earlier);
        }
        // The expiry instant itself is already too late: with expires_at 1000, a call at 999 can
        // succeed and one at 1000 is Expired. A NULL expiry never expires.
        if (expiresAt is { } e && now >= e) return new RedeemAnswer(RedeemOutcome.Expired);
        if (usesLeft <= 0) return new RedeemAnswer(RedeemOutcome.UsedUp);

        Execute(connection, tx, "UPDATE gift_codes SET uses_left = uses_left - 1 WHERE code = $c", ("$c", code));
        Execute(connection, tx, "INSERT INTO redemptions (transaction_key, code, user_id, reward_json, redeemed_at) VALUES ($k, $c, $u, $r, $at)",
            ("$k", key), ("$c", code), ("$u", userId), ("$r", rewardJson), ("$at", now));
        tx.Commit();
        return new RedeemAnswer(RedeemOutcome.Granted, key, rewardJson);
    });

    /// <summary>The key of one account's redemption of one code: the same however often it is asked for.</summary>
    public static string RedemptionKey(string userId, string code)
    {
        // The newline keeps the two parts apart: without it, user "ab" with code "c" and user "a"
        // with code "bc" would hash alike. The first 32 of 64 hex digits are kept, giving 39
        // characters with the prefix. Keys are stored, so changing this recipe would make earlier
        // redemptions unrecognisable and grant their codes again.
        var bytes = System.Text.Encoding.UTF8.GetBytes(userId + "\n" + code);
        return "redeem-" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))[..32];
    }

    // ---- cloud copies ----

    public CloudCopy? GetCloudCopy(string userId) => Run(() =>
    {
        using var cmd = Command(connection, null, "SELECT user_id, schema, json, revision, updated_at FROM cloud_copies WHERE user_id = $u", ("$u", userId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new CloudCopy(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4)) : null;
    });

    /// <summary>
    /// Replaces an account's cloud copy with what <paramref name="merge"/> makes of the stored one (null when
    /// there is none), inside one write transaction, so that two devices never overwrite each other's progress.
    /// </summary>
    public CloudCopy UpdateCloudCopy(string userId, Func<CloudCopy?, (int schema, string json)> merge, long now) => Run(() =>
    {
        using var tx = connection.BeginTransaction(deferred: false);
        CloudCopy? current = null;
        using (var cmd = Command(connection, tx, "SELECT user_id, schema, json, revision, updated_at FROM cloud_copies WHERE user_id = $u", ("$u", userId)))
        using (var r = cmd.ExecuteReader())
        {
            if (r.Read()) current = new CloudCopy(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4));
        }
        // The callback runs inside the write transaction, so the copy it sees cannot change before
        // its result is stored. It should be quick and must not call this store: those methods
        // issue commands without this transaction, which the SQLite library refuses. If it throws,
        // the stored copy stays unchanged.
        var (schema, json) = merge(current);
        // Revisions count up per user: 1 for the first copy, and a stored 7 becomes 8.
        var revision = (current?.Revision ?? 0) + 1;
        Execute(connection, tx,
            "INSERT INTO cloud_copies (user_id, schema, json, revision, updated_at) VALUES ($u, $s, $j, $rev, $at) " +
            "ON CONFLICT(user_id) DO UPDATE SET schema = excluded.schema, json = excluded.json, revision = excluded.revision, updated_at = excluded.updated_at",
            ("$u", userId), ("$s", schema), ("$j", json), ("$rev", revision), ("$at", now));
        tx.Commit();
        return new CloudCopy(userId, schema, json, revision, now);
    });

    // ---- telemetry and host calls ----

    public void AddTelemetry(string? userId, string deviceId, string name, string properties, long now) => Run(() =>
        Execute(connection, null, "INSERT INTO telemetry (user_id, device_id, name, properties, recorded_at) VALUES ($u, $d, $n, $p, $at)",
            ("$u", userId), ("$d", deviceId), ("$n", name), ("$p", properties), ("$at", now)));

    /// <summary>Marks every pending telemetry row as sent; answers how many.</summary>
    public int FlushTelemetry(long now) => Run(() =>
    {
        // Rows flushed earlier keep their first time, and the count covers the newly marked ones
        // only; a second call with nothing new answers 0.
        using var tx = connection.BeginTransaction(deferred: false);
        var n = Execute(connection, tx, "UPDATE telemetry SET flushed_at = $at WHERE flushed_at IS NULL", ("$at", now));
        tx.Commit();
        return n;
    });

    public IReadOnlyList<(string Name, string Properties, bool Flushed)> ListTelemetry() => Run(() =>
    {
        var list = new List<(string, string, bool)>();
        using var cmd = Command(connection, null, "SELECT name, properties, flushed_at IS NOT NULL FROM telemetry ORDER BY id");
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetBoolean(2)));
        return list;
    });

    public void RecordHostCall(string deviceId, string call, long now) => Run(() =>
        Execute(connection, null, "INSERT INTO host_events (device_id, call, recorded_at) VALUES ($d, $c, $at)",
            ("$d", deviceId), ("$c", call), ("$at", now)));

    /// <summary>
    /// Ordered by id rather than by time, so calls recorded in the same millisecond keep their
    /// order.
    /// </summary>
    public IReadOnlyList<string> ListHostCalls(string deviceId) => Run(() =>
    {
        var list = new List<string>();
        using var cmd = Command(connection, null, "SELECT call FROM host_events WHERE device_id = $d ORDER BY id", ("$d", deviceId));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    });

    /// <summary>
    /// Waits for a running operation to leave the lock. A second call does nothing, and later
    /// operations throw ObjectDisposedException from Run.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            connection.Dispose();
        }
    }

    // ---- plumbing ----

    private T Run<T>(Func<T> work)
    {
        // The result must be complete when work returns: a reader or lazy query handed out would
        // use the connection outside the lock. That is why the list methods fill a List first.
        // Only SqliteException is translated; other exceptions pass through as they are.
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            try
            {
                return work();
            }
            catch (SqliteException e)
            {
                throw Translate(e, Path);
            }
        }
    }

    /// <summary>
    /// Serves block lambdas without a result; the 0 only satisfies the generic overload, and
    /// returning it is what selects that one instead of this method again.
    /// </summary>
    private void Run(Action work) => Run(() =>
    {
        work();
        return 0;
    });

    /// <summary>
    /// Columns are read by position, so a query passed in must select user_id, name and created_at
    /// in that order. Inside a transaction the caller must hand over its tx.
    /// </summary>
    private Account? ReadAccount(string sql, (string, object?) parameter, SqliteTransaction? tx = null)
    {
        using var cmd = Command(connection, tx, sql, parameter);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Account(r.GetString(0), r.GetString(1), r.GetInt64(2)) : null;
    }

    /// <summary>
    /// The where text is joined into the SQL, so it must be a constant from this class, with values
    /// passed as parameters. Orders of the same millisecond fall back to rowid. The three later
    /// times are null until the order has reached that state.
    /// </summary>
    private List<OrderRecord> ReadOrders(string where, params (string, object?)[] parameters)
    {
        var list = new List<OrderRecord>();
        using var cmd = Command(connection, null,
            "SELECT transaction_key, user_id, product_id, price_text, state, created_at, paid_at, acknowledged_at, refunded_at FROM orders " +
            where + " ORDER BY created_at, rowid", parameters);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            list.Add(new OrderRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5),
                r.IsDBNull(6) ? null : r.GetInt64(6), r.IsDBNull(7) ? null : r.GetInt64(7), r.IsDBNull(8) ? null : r.GetInt64(8)));
        }
        return list;
    }

    private static void CheckHeader(string path)
    {
        try
        {
            // The wide sharing flags let the check succeed while another process has the store
            // open for writing.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length == 0) return; // an empty file is an empty database
            var head = new byte[Header.Length];
            var read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            // A non-empty file shorter than 16 bytes is refused as well; ReadAtLeast reports the
            // short read instead of throwing.
            if (read < head.Length || !head.AsSpan().SequenceEqual(Header))
            {
                throw new BridgeStoreException(CorruptCode, $"The bridge store {path} is not a database.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BridgeStoreException(UnreadableCode, $"The bridge store {path} cannot be read: {e.Message}", e);
        }
    }

    private static int ReadVersion(SqliteConnection connection)
    {
        // Version 0 stands for a new, empty database: asking sqlite_master first avoids an error
        // over the missing table. An empty table gives MAX = NULL, which is also read as 0.
        var exists = Scalar(connection, null, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'");
        if (Convert.ToInt64(exists, System.Globalization.CultureInfo.InvariantCulture) == 0) return 0;
        var v = Scalar(connection, null, "SELECT MAX(version) FROM schema_version");
        return v is null or DBNull ? 0 : Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Migrate(SqliteConnection connection, int from)
    {
        for (var version = from + 1; version <= StoreMigrations.LatestVersion; version++)
        {
            // Each version commits its statements together with its number, so a failure keeps the
            // versions already finished and the next Open resumes there. From version 1 to 3, the
            // loop runs Steps[1], then Steps[2]. Steps run inside a transaction, so they cannot
            // contain statements such as VACUUM.
            using var tx = connection.BeginTransaction(deferred: false);
            if (version == 1) Execute(connection, tx, "CREATE TABLE schema_version (version INTEGER NOT NULL)");
            foreach (var sql in StoreMigrations.Steps[version - 1]) Execute(connection, tx, sql);
            Execute(connection, tx, "DELETE FROM schema_version");
            Execute(connection, tx, "INSERT INTO schema_version (version) VALUES ($v)", ("$v", version));
            tx.Commit();
        }
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        // While a transaction is open on the connection, the library rejects commands that do not
        // carry it, so code inside one must pass its tx here. Null values become DBNull because a
        // parameter with a plain null counts as not set.
        cmd.Transaction = tx;
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static int Execute(SqliteConnection connection, SqliteTransaction? tx, string sql, params (string, object?)[] parameters)
    {
        using var cmd = Command(connection, tx, sql, parameters);
        // Answers the number of rows changed, on which MoveOrder and AddGiftCode base their true
        // or false.
        return cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? tx, string sql, params (string, object?)[] parameters)
    {
        using var cmd = Command(connection, tx, sql, parameters);
        var v = cmd.ExecuteScalar();
        // Folds SQL NULL and "no row" into one null, so that callers can use a plain "as string".
        return v is DBNull ? null : v;
    }

    private static BridgeStoreException Translate(SqliteException e, string path)
    {
        // Matches primary result codes; codes not listed, such as 19 for a violated constraint,
        // become STORE_FAILED.
        var code = e.SqliteErrorCode switch
        {
            5 or 6 => LockedCode,            // SQLITE_BUSY, SQLITE_LOCKED
            11 or 26 => CorruptCode,         // SQLITE_CORRUPT, SQLITE_NOTADB
            3 or 8 or 10 or 14 or 23 => UnreadableCode, // PERM, READONLY, IOERR, CANTOPEN, AUTH
            _ => FailedCode,
        };
        return new BridgeStoreException(code, $"The bridge store {path} failed: {e.Message}", e);
    }
}
