using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Corvel;

/// <summary>
/// Mends what a content file left null where the game needs a value: a null list or record becomes an empty one, a
/// null text an empty text, and a null entry of a list is left out. Each mend is a breach named after the file and
/// the place, so a level author learns what was wrong while the game goes on with the safe value. Members written
/// as nullable in the code (a setting that may be absent) are left as they are.
/// </summary>
public static class ContentNulls
{
    private const int MAX_DEPTH = 64;

    /// <summary>Mends <paramref name="root"/> in place (the same object is given back, or its replacement when it is an array).</summary>
    public static object Repair(object root, string file, ContentReport report, JsonSerializerOptions options, string path = "")
    {
        ArgumentNullException.ThrowIfNull(root);
        return Walk(root, path, new Mending(file, report, options), 0);
    }

    private static object Walk(object value, string path, Mending m, int depth)
    {
        if (depth > MAX_DEPTH) return value;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string) return value;
        JsonTypeInfo info;
        try
        {
            info = m.Options.GetTypeInfo(type);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            return value;
        }
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                for (var i = 0; i < info.Properties.Count; i++) RepairMember(value, info.Properties[i], path, m, depth);
                return value;
            case JsonTypeInfoKind.Enumerable when value is IList list:
                return RepairList(list, ElementType(type), null, path, m, depth);
            case JsonTypeInfoKind.Dictionary when value is IDictionary dictionary:
                foreach (var key in new ArrayList(dictionary.Keys))
                {
                    if (dictionary[key] is { } entry) dictionary[key] = Walk(entry, Join(path, key.ToString() ?? ""), m, depth + 1);
                }
                return value;
            default:
                return value;
        }
    }

    private static void RepairMember(object owner, JsonPropertyInfo property, string path, Mending m, int depth)
    {
        // Only what a file can set: a read-only property that shows a field would name the same value twice.
        if (property.Get is null || property.Set is null || property.PropertyType.IsValueType) return;
        var member = Join(path, property.Name);
        var nullability = m.NullabilityOf(property.AttributeProvider);
        var value = property.Get(owner);
        if (value is null)
        {
            if (nullability is null || nullability.WriteState != NullabilityState.NotNull) return;
            value = EmptyOf(property.PropertyType);
            if (value is null)
            {
                m.Report.Add(m.File, member, "the value is null, and the game cannot make up one");
                return;
            }
            property.Set(owner, value);
            m.Report.Add(m.File, member, "the value is null; an empty one is used");
            if (value is string) return;
        }
        var mended = value is IList list
            ? RepairList(list, ElementType(property.PropertyType), nullability, member, m, depth)
            : Walk(value, member, m, depth + 1);
        if (!ReferenceEquals(mended, value)) property.Set(owner, mended);
    }

    // Null entries are left out unless the code allows them; the rest are mended in turn. An array comes back as a new
    // one when entries were left out.
    private static object RepairList(IList list, Type? elementType, NullabilityInfo? nullability, string path, Mending m, int depth)
    {
        if (elementType is null || elementType.IsValueType) return list;
        var element = nullability?.ElementType ?? (nullability?.GenericTypeArguments.Length == 1 ? nullability.GenericTypeArguments[0] : null);
        var nullsAllowed = element is not null && element.ReadState == NullabilityState.Nullable;
        var kept = new List<object?>(list.Count);
        var dropped = false;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item is null)
            {
                if (nullsAllowed)
                {
                    kept.Add(null);
                    continue;
                }
                m.Report.Add(m.File, path + " #" + (i + 1), "the entry is null; it is left out");
                dropped = true;
                continue;
            }
            kept.Add(Walk(item, path + " #" + (i + 1), m, depth + 1));
        }
        if (list.IsFixedSize)
        {
            if (!dropped)
            {
                for (var i = 0; i < kept.Count; i++) list[i] = kept[i];
                return list;
            }
            var array = Array.CreateInstanceFromArrayType(list.GetType(), kept.Count);
            for (var i = 0; i < kept.Count; i++) array.SetValue(kept[i], i);
            return array;
        }
        list.Clear();
        for (var i = 0; i < kept.Count; i++) list.Add(kept[i]);
        return list;
    }

    // The content types are kept whole in a trimmed build (the game's assemblies are its roots), so their
    // parameterless constructors are there to be found.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The game's assemblies are trimming roots.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The game's assemblies are trimming roots.")]
    private static object? EmptyOf(Type type)
    {
        if (type == typeof(string)) return "";
        if (type.IsArray) return Array.CreateInstanceFromArrayType(type, 0);
        if (type.IsAbstract || type.IsInterface) return null;
        if (type.GetConstructor(Type.EmptyTypes) is null) return null;
        try
        {
            return Activator.CreateInstance(type);
        }
        catch (TargetInvocationException)
        {
            return null;
        }
    }

    private static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && type.GetGenericArguments().Length == 1 ? type.GetGenericArguments()[0]
        : null;

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>One mend of one file: where it reports, and the nullability of the members met so far.</summary>
    private sealed class Mending(string file, ContentReport report, JsonSerializerOptions options)
    {
        private readonly NullabilityInfoContext context = new();
        private readonly Dictionary<ICustomAttributeProvider, NullabilityInfo?> known = new();

        public string File { get; } = file;

        public ContentReport Report { get; } = report;

        public JsonSerializerOptions Options { get; } = options;

        public NullabilityInfo? NullabilityOf(ICustomAttributeProvider? member)
        {
            if (member is null) return null;
            if (known.TryGetValue(member, out var info)) return info;
            info = member switch
            {
                FieldInfo field => context.Create(field),
                PropertyInfo property => context.Create(property),
                _ => null,
            };
            known[member] = info;
            return info;
        }
    }
}
