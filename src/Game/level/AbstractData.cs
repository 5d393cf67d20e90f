using System.Text.Json.Serialization;
using Engine;

namespace Corvel;

/// <summary>A catalogue entry: a model id and the template it is made from.</summary>
public abstract class AbstractData
{
    public string id = "";

    /// <summary>The template's name as written in content; <see cref="template"/> is resolved from it on load.</summary>
    [JsonPropertyName("template")]
    public string templateName = "";

    [JsonIgnore]
    public Template? template;

    public string Id => id;

    public Template? Template => template;
}
