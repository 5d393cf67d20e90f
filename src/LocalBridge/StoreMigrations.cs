namespace LocalBridge;

/// <summary>
/// The store's schema, as forward steps from an empty file. Step N brings a store at version N-1 to N; each
/// runs in its own transaction together with the new version number. Steps are never edited once shipped:
/// a change is a new step.
/// </summary>
internal static class StoreMigrations
{
    public static readonly string[][] Steps =
    [
        // 1: accounts, the remembered account per device, legal acceptance, orders, gift codes, cloud copies.
        [
            """
            CREATE TABLE accounts (
                user_id TEXT PRIMARY KEY,
                name TEXT NOT NULL UNIQUE,
                created_at INTEGER NOT NULL)
            """,
            """
            CREATE TABLE devices (
                device_id TEXT PRIMARY KEY,
                remembered_user_id TEXT NULL REFERENCES accounts(user_id),
                created_at INTEGER NOT NULL)
            """,
            """
            CREATE TABLE legal_acceptances (
                user_id TEXT NOT NULL REFERENCES accounts(user_id),
                document_id TEXT NOT NULL,
                version TEXT NOT NULL,
                accepted_at INTEGER NOT NULL,
                PRIMARY KEY (user_id, document_id))
            """,
            """
            CREATE TABLE orders (
                transaction_key TEXT PRIMARY KEY,
                user_id TEXT NOT NULL REFERENCES accounts(user_id),
                product_id TEXT NOT NULL,
                price_text TEXT NOT NULL,
                state TEXT NOT NULL CHECK (state IN ('started', 'pending', 'paid', 'acknowledged', 'refunded', 'canceled', 'declined')),
                created_at INTEGER NOT NULL,
                paid_at INTEGER NULL,
                acknowledged_at INTEGER NULL,
                refunded_at INTEGER NULL)
            """,
            """
            CREATE TABLE gift_codes (
                code TEXT PRIMARY KEY,
                reward_json TEXT NOT NULL,
                uses_left INTEGER NOT NULL,
                per_account_limit INTEGER NOT NULL,
                expires_at INTEGER NULL,
                created_at INTEGER NOT NULL)
            """,
            """
            CREATE TABLE redemptions (
                transaction_key TEXT PRIMARY KEY,
                code TEXT NOT NULL REFERENCES gift_codes(code),
                user_id TEXT NOT NULL REFERENCES accounts(user_id),
                reward_json TEXT NOT NULL,
                redeemed_at INTEGER NOT NULL)
            """,
            "CREATE INDEX redemptions_by_account ON redemptions(user_id, code)",
            """
            CREATE TABLE cloud_copies (
                user_id TEXT PRIMARY KEY REFERENCES accounts(user_id),
                schema INTEGER NOT NULL,
                json TEXT NOT NULL,
                revision INTEGER NOT NULL,
                updated_at INTEGER NOT NULL)
            """,
        ],
        // 2: telemetry rows and the host's lifecycle calls; orders looked up by account and state.
        [
            """
            CREATE TABLE telemetry (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id TEXT NULL,
                device_id TEXT NOT NULL,
                name TEXT NOT NULL,
                properties TEXT NOT NULL,
                recorded_at INTEGER NOT NULL,
                flushed_at INTEGER NULL)
            """,
            """
            CREATE TABLE host_events (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                device_id TEXT NOT NULL,
                call TEXT NOT NULL,
                recorded_at INTEGER NOT NULL)
            """,
            "CREATE INDEX orders_by_account ON orders(user_id, state)",
        ],
    ];

    public static int LatestVersion => Steps.Length;
}
