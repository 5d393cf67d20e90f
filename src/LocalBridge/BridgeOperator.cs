using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Content;

namespace LocalBridge;

/// <summary>
/// The operator's commands for the bridge's store, run as "CorvelRunner bridge ...": add and list gift codes,
/// list orders and accounts, show an account's cloud copy. Plain text out; exit code 0 on success, 2 with a
/// message on bad arguments, 1 when the store cannot be used.
/// </summary>
public static class BridgeOperator
{
    public const string Usage = """
        Usage: CorvelRunner bridge <command> [--data-dir DIR] [--bridge-store FILE]

          codes add CODE --money N [--uses N] [--expires YYYY-MM-DD]
                                 Add a gift code worth N coins, redeemable N times (default 1) in all,
                                 once per account, until the end of the given day (UTC; default: never).
          codes list             List the gift codes: reward, uses left, redemptions, expiry.
          orders list            List the orders: key, account, product, price, state, times.
          accounts list          List the accounts of the store.
          cloud show NAME        Show the cloud copy of the account called NAME.
          help                   Show this text.

        The store is bridge.db in the data directory (--data-dir, default the user data directory),
        or the file given with --bridge-store.
        """;

    private static readonly JsonSerializerOptions PrettyOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = BridgeJsonContext.Default,
    };

    public static int Run(string[] args, string defaultDataDirectory, TextWriter output, TextWriter error)
    {
        string? dataDir = null, storePath = null, money = null, uses = null, expires = null;
        var words = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a is "--data-dir" or "--bridge-store" or "--money" or "--uses" or "--expires")
            {
                if (i + 1 >= args.Length) return Bad(error, $"{a} needs a value.");
                var v = args[++i];
                switch (a)
                {
                    case "--data-dir": dataDir = v; break;
                    case "--bridge-store": storePath = v; break;
                    case "--money": money = v; break;
                    case "--uses": uses = v; break;
                    default: expires = v; break;
                }
            }
            else if (a.StartsWith("--", StringComparison.Ordinal) && a != "--help")
            {
                return Bad(error, $"Unknown option '{a}'. Try 'bridge help'.");
            }
            else
            {
                words.Add(a);
            }
        }

        var command = string.Join(' ', words.Take(2));
        if (words.Count == 0 || words[0] is "help" or "--help")
        {
            output.WriteLine(Usage);
            return words.Count == 0 ? 2 : 0;
        }
        var extra = command switch
        {
            "codes add" => words.Count == 3 ? null : "codes add needs exactly one CODE.",
            "cloud show" => words.Count == 3 ? null : "cloud show needs exactly one account NAME.",
            "codes list" or "orders list" or "accounts list" => words.Count == 2 ? null : $"{command} takes no further words.",
            _ => $"Unknown bridge command '{string.Join(' ', words)}'. Try 'bridge help'.",
        };
        if (extra is not null) return Bad(error, extra);
        if (command != "codes add" && (money ?? uses ?? expires) is not null) return Bad(error, "--money, --uses and --expires go with codes add.");

        var path = Path.GetFullPath(storePath ?? Path.Combine(dataDir ?? defaultDataDirectory, BridgeRegistration.StoreFileName));
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        // Arguments are checked before the store is opened, so a typo never makes a store.
        int moneyValue = 0, usesValue = 1;
        long? expiresAt = null;
        if (command == "codes add")
        {
            var code = words[2];
            if (code.Length == 0) return Bad(error, "The gift code must not be empty.");
            if (code.Length > BridgeService.MaxCodeLength) return Bad(error, $"A gift code has at most {BridgeService.MaxCodeLength} characters; this one has {code.Length}.");
            if (money is null) return Bad(error, "codes add needs --money N.");
            if (!int.TryParse(money, NumberStyles.None, CultureInfo.InvariantCulture, out moneyValue) || moneyValue <= 0) return Bad(error, $"--money needs a whole number above 0, not '{money}'.");
            if (uses is not null && (!int.TryParse(uses, NumberStyles.None, CultureInfo.InvariantCulture, out usesValue) || usesValue <= 0)) return Bad(error, $"--uses needs a whole number above 0, not '{uses}'.");
            if (expires is not null)
            {
                if (!DateOnly.TryParseExact(expires, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return Bad(error, $"--expires needs a date as YYYY-MM-DD, not '{expires}'.");
                expiresAt = new DateTimeOffset(day.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
            }
        }
        if (command != "codes add" && !File.Exists(path))
        {
            output.WriteLine($"There is no bridge store at {path} yet.");
            return 0;
        }

        try
        {
            using var store = BridgeStore.Open(path);
            switch (command)
            {
                case "codes add":
                {
                    var code = words[2];
                    var reward = JsonSerializer.Serialize(new Dictionary<string, int> { ["money"] = moneyValue }, BridgeJsonContext.Default.DictionaryStringInt32);
                    if (!store.AddGiftCode(code, reward, usesValue, 1, expiresAt, now)) return Bad(error, $"The gift code {Show(code)} exists already.");
                    output.WriteLine($"Added gift code {Show(code)}: {moneyValue} coins, {usesValue} use{(usesValue == 1 ? "" : "s")}, " +
                        (expiresAt is null ? "never expires." : $"redeemable until the end of {expires} (UTC)."));
                    return 0;
                }
                case "codes list":
                    Table(output, ["CODE", "REWARD", "USES LEFT", "REDEEMED", "EXPIRES (END OF DAY, UTC)"],
                        store.ListGiftCodes().Select(c => new[]
                        {
                            Show(c.Code), c.RewardJson, c.UsesLeft.ToString(CultureInfo.InvariantCulture), c.Redeemed.ToString(CultureInfo.InvariantCulture),
                            c.ExpiresAt is { } e ? DateTimeOffset.FromUnixTimeMilliseconds(e).AddDays(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "never",
                        }), "No gift codes.");
                    return 0;
                case "orders list":
                {
                    var names = store.ListAccounts().ToDictionary(a => a.UserId, a => a.Name, StringComparer.Ordinal);
                    Table(output, ["TRANSACTION KEY", "ACCOUNT", "PRODUCT", "PRICE", "STATE", "CREATED (UTC)", "PAID (UTC)"],
                        store.ListOrders().Select(o => new[]
                        {
                            o.TransactionKey, Show(names.GetValueOrDefault(o.UserId, o.UserId)), o.ProductId, o.PriceText, o.State, Time(o.CreatedAt), Time(o.PaidAt),
                        }), "No orders.");
                    return 0;
                }
                case "accounts list":
                    Table(output, ["USER ID", "NAME", "CREATED (UTC)"],
                        store.ListAccounts().Select(a => new[] { a.UserId, Show(a.Name), Time(a.CreatedAt) }), "No accounts.");
                    return 0;
                default:
                {
                    var name = words[2];
                    if (store.FindAccountByName(name) is not { } account) return Bad(error, $"There is no account called {Show(name)}.");
                    if (store.GetCloudCopy(account.UserId) is not { } copy)
                    {
                        output.WriteLine($"{Show(name)} ({account.UserId}) has no cloud copy yet.");
                        return 0;
                    }
                    output.WriteLine($"Cloud copy of {Show(name)} ({account.UserId}): schema {copy.Schema}, revision {copy.Revision}, written {Time(copy.UpdatedAt)} UTC");
                    output.WriteLine(Pretty(copy.Json));
                    return 0;
                }
            }
        }
        catch (BridgeStoreException e)
        {
            error.WriteLine($"{e.ErrorCode}: {e.Message}");
            return 1;
        }
    }

    private static int Bad(TextWriter error, string message)
    {
        error.WriteLine(message);
        return 2;
    }

    /// <summary>A name or code as data: control characters are shown as escapes, never sent to the terminal.</summary>
    private static string Show(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsControl(c)) sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static string Time(long? ms) =>
        ms is { } v ? DateTimeOffset.FromUnixTimeMilliseconds(v).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) : "-";

    private static string Pretty(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return JsonSerializer.Serialize(doc.RootElement, PrettyOptions.For<JsonElement>());
        }
        catch (JsonException)
        {
            return json;
        }
    }

    private static void Table(TextWriter output, string[] headers, IEnumerable<string[]> rows, string empty)
    {
        var list = rows.ToList();
        if (list.Count == 0)
        {
            output.WriteLine(empty);
            return;
        }
        var widths = headers.Select((h, i) => Math.Max(h.Length, list.Max(r => r[i].Length))).ToArray();
        void Line(string[] cells) => output.WriteLine(string.Join("  ", cells.Select((c, i) => i == cells.Length - 1 ? c : c.PadRight(widths[i]))).TrimEnd());
        Line(headers);
        foreach (var r in list) Line(r);
    }
}
