using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Content;

/// <summary>Reading metadata from compiled contexts, which need no runtime code, read as the reflection metadata reads.</summary>
public static class JsonTypeInfos
{
    /// <summary>The metadata of <typeparamref name="T"/> in <paramref name="options"/>; NotSupportedException when its resolver has none.</summary>
    public static JsonTypeInfo<T> For<T>(this JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));

    /// <summary>
    /// Read-only options with the rules <paramref name="context"/> was generated with, its metadata (see
    /// <see cref="KeepingInitializers"/>) and <paramref name="converters"/>.
    /// </summary>
    public static JsonSerializerOptions ReadingOptions(this JsonSerializerContext context, params JsonConverter[] converters)
    {
        var options = new JsonSerializerOptions(context.Options) { TypeInfoResolver = context.KeepingInitializers() };
        foreach (var converter in converters) options.Converters.Add(converter);
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// <paramref name="resolver"/> with objects whose properties are init-only made by their parameterless constructor
    /// and filled one member at a time. A compiled context makes them through an object initializer with every
    /// member, so a member missing from the text would get its type's default instead of the value its declaration
    /// gives it.
    /// </summary>
    public static IJsonTypeInfoResolver KeepingInitializers(this IJsonTypeInfoResolver resolver) =>
        resolver.WithAddedModifier(KeepInitializers);

    // The types read are kept whole in a trimmed build (the game's assemblies are its roots), so their constructors
    // and setters are there to be called.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The game's assemblies are trimming roots.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The game's assemblies are trimming roots.")]
    private static void KeepInitializers(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.CreateObject is not null) return;
        var type = info.Type;
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null) return;
        var initOnly = false;
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is not PropertyInfo member || member.SetMethod is not { } setter) continue;
            if (!Array.Exists(setter.ReturnParameter.GetRequiredCustomModifiers(), m => m == typeof(IsExternalInit))) continue;
            property.Set = member.SetValue;
            initOnly = true;
        }
        if (initOnly) info.CreateObject = () => Activator.CreateInstance(type)!;
    }
}
