/*
 * Turns the configuration text into a read-only object. Parse gives up only when the text as a
 * whole is unusable; inside a valid object, a setting that is missing or of the wrong type takes
 * its fallback through Text, Bool or Number, and a list entry without its key fields is left out.
 * FindProduct searches the parsed catalogue, and ApplyFaults writes the kept faults section into a
 * BridgeFaults object that the caller supplies.
 */
using System.Text.Json;

namespace LocalBridge;

/// <summary>
/// The bridge's configuration: the text of "config/nvsdk_direct_config.json", which the game passes on
/// unread. Legal documents, the product catalogue with prices, the test-payment settings, the refund
/// period, and the fault settings for tests.
/// </summary>
public sealed class BridgeConfig
{
    public IReadOnlyList<LegalDocument> LegalDocuments { get; private init; } = [];

    public IReadOnlyList<ProductEntry> Products { get; private init; } = [];

    /// <summary>
    /// The defaults on these properties hold for a BridgeConfig made without Parse. Parse repeats
    /// them as fallbacks, so a default has to be changed in both places.
    /// </summary>
    public bool PaymentsEnabled { get; private init; } = true;

    /// <summary>The payment sheet offers the test outcomes (approve, decline, pending then approve).</summary>
    public bool TestPayments { get; private init; }

    /// <summary>With test payments: an outcome taken without showing the sheet ("approve", "decline", "pending", "cancel").</summary>
    public string? AutoOutcome { get; private init; }

    public double PendingApproveSeconds { get; private init; } = 3.0;

    public double RefundAfterDays { get; private init; } = 3.0;

    public int BusyTimeoutMs { get; private init; } = 5000;

    public JsonElement? Faults { get; private init; }

    public ProductEntry? FindProduct(string productId)
    {
        // The comparison is exact, including case, and the first match wins: a second entry with
        // the same id stays in Products but is not found here.
        foreach (var p in Products)
        {
            if (string.Equals(p.ProductId, productId, StringComparison.Ordinal)) return p;
        }
        return null;
    }

    /// <summary>Reads the configuration; null with a reason when it is missing or not a JSON object.</summary>
    public static BridgeConfig? Parse(string? json, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the configuration is empty";
            return null;
        }
        try
        {
            // Text nested deeper than 32 levels raises JsonException, like malformed text, and
            // ends in the catch below. The document is disposed on return, so whatever is kept
            // must be copied out of it.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the configuration is not a JSON object";
                return null;
            }
            var docs = new List<LegalDocument>();
            if (root.TryGetProperty("legal", out var legal) && legal.ValueKind == JsonValueKind.Array)
            {
                foreach (var d in legal.EnumerateArray())
                {
                    var id = Text(d, "id");
                    var version = Text(d, "version");
                    // A document needs both an id and a version. An array element that is not an
                    // object gives empty strings for both and is dropped here too.
                    if (id.Length == 0 || version.Length == 0) continue;
                    docs.Add(new LegalDocument(id, Text(d, "title", id), version, Text(d, "text")));
                }
            }
            var products = new List<ProductEntry>();
            if (root.TryGetProperty("products", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var p in list.EnumerateArray())
                {
                    var id = Text(p, "productId");
                    if (id.Length > 0) products.Add(new ProductEntry(id, Text(p, "title", id), Text(p, "price")));
                }
            }
            // The default JsonElement has the kind Undefined. The helpers test for Object first,
            // so a missing section simply gives the fallbacks and needs no case of its own.
            var payments = root.TryGetProperty("payments", out var pay) && pay.ValueKind == JsonValueKind.Object ? pay : default;
            var store = root.TryGetProperty("store", out var st) && st.ValueKind == JsonValueKind.Object ? st : default;
            var auto = Text(payments, "autoOutcome");
            // Numbers out of range are moved to the nearest limit instead of being refused: a
            // busyTimeoutMs of 999999 becomes 120000, and -5 becomes 0. Faults is cloned because
            // an element of a disposed document can no longer be read.
            return new BridgeConfig
            {
                LegalDocuments = docs,
                Products = products,
                PaymentsEnabled = Bool(payments, "enabled", true),
                TestPayments = Bool(payments, "testPayments", false),
                AutoOutcome = auto.Length == 0 ? null : auto,
                PendingApproveSeconds = Math.Clamp(Number(payments, "pendingApproveSeconds", 3.0), 0.0, 600.0),
                RefundAfterDays = Math.Clamp(Number(root, "refundAfterDays", 3.0), 0.0, 3650.0),
                BusyTimeoutMs = (int)Math.Clamp(Number(store, "busyTimeoutMs", 5000), 0, 120_000),
                Faults = root.TryGetProperty("faults", out var f) && f.ValueKind == JsonValueKind.Object ? f.Clone() : null,
            };
        }
        catch (JsonException e)
        {
            error = "the configuration is not JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>Sets the faults the configuration names; those it leaves out keep their value.</summary>
    public void ApplyFaults(BridgeFaults faults)
    {
        if (Faults is not { } f) return;
        if (f.TryGetProperty("eventDelayMs", out var d) && d.TryGetInt32(out var ms)) faults.EventDelayMs = ms;
        // A fault that is named is set to whether its value is the literal true, so 1 or a string
        // switches it off rather than leaving it as it was. This line also declares v, which the
        // lines after it reuse.
        if (f.TryGetProperty("duplicatePurchaseVerified", out var v)) faults.DuplicatePurchaseVerified = v.ValueKind == JsonValueKind.True;
        if (f.TryGetProperty("loseAcknowledgement", out v)) faults.LoseAcknowledgement = v.ValueKind == JsonValueKind.True;
        if (f.TryGetProperty("stopAfterPayment", out v)) faults.StopAfterPayment = v.ValueKind == JsonValueKind.True;
        if (f.TryGetProperty("storeUnavailable", out v)) faults.StoreUnavailable = v.ValueKind == JsonValueKind.True;
        if (f.TryGetProperty("expireSessionOnce", out v)) faults.ExpireSessionOnce = v.ValueKind == JsonValueKind.True;
        if (f.TryGetProperty("signOutFails", out v)) faults.SignOutFails = v.ValueKind == JsonValueKind.True;
        // Naming snapshotTimeout with anything but a string, such as null, clears it.
        if (f.TryGetProperty("snapshotTimeout", out v)) faults.SnapshotTimeout = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    }

    private static string Text(JsonElement e, string name, string fallback = "") =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    /// <summary>
    /// Unlike in ApplyFaults, a value that is neither true nor false gives the fallback, so
    /// payments.enabled written as 0 still counts as true.
    /// </summary>
    private static bool Bool(JsonElement e, string name, bool fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? v.ValueKind == JsonValueKind.True
            : fallback;

    private static double Number(JsonElement e, string name, double fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : fallback;
}
