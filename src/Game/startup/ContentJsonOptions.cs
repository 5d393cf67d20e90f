using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvel;

/// <summary>The JSON reading rules of the loop's small data files: public fields, comments, enum names.</summary>
internal static class ContentJsonOptions
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };
}
