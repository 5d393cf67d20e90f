using System.Text.Json;
using Engine.Content;

namespace Corvel;

/// <summary>The JSON reading rules of the loop's small data files: public fields, comments, enum names.</summary>
internal static class ContentJsonOptions
{
    public static readonly JsonSerializerOptions Options = DataFileJsonContext.Default.ReadingOptions();
}
