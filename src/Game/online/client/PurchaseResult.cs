using System.Text.Json;

namespace NorvikSDK;

/// <summary>A purchase payload, read tolerantly: anything missing or unreadable takes its default.</summary>
public sealed record PurchaseResult
{
    public string TransactionKey { get; init; } = "";

    public string Source { get; init; } = "purchase";

    public string AuthorityMode { get; init; } = "";

    public string ProductId { get; init; } = "";

    public string? RewardJson { get; init; }

    public string? GrantId { get; init; }

    /// <summary>The JSON text of "projection", whatever its type.</summary>
    public string? ProjectionJson { get; init; }

    public static PurchaseResult Parse(string? payloadJson)
    {
        if (string.IsNullOrWhiteSpace(payloadJson)) return new PurchaseResult();
        try
        {
            using var document = JsonDocument.Parse(payloadJson);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new PurchaseResult();
            return new PurchaseResult
            {
                TransactionKey = Text(root, "transactionKey") ?? "",
                Source = Text(root, "source") ?? "purchase",
                AuthorityMode = Text(root, "authorityMode") ?? "",
                ProductId = Text(root, "productId") ?? "",
                RewardJson = Text(root, "rewardJson"),
                GrantId = Text(root, "grantId"),
                ProjectionJson = root.TryGetProperty("projection", out var projection) ? projection.GetRawText() : null,
            };
        }
        catch (JsonException)
        {
            return new PurchaseResult();
        }
    }

    // A missing key reads as null; a present value that is not a string reads as empty text.
    private static string? Text(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var value)) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
    }
}
