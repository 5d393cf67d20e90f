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
        return Walk(root, new Mending(file, report, options, path), 0);
    }

    private static object Walk(object value, Mending m, int depth)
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
                for (var i = 0; i < info.Properties.Count; i++) RepairMember(value, info.Properties[i], m, depth);
                return value;
            case JsonTypeInfoKind.Enumerable when value is IList list:
                return RepairList(list, ElementType(type), null, m, depth);
            case JsonTypeInfoKind.Dictionary when value is IDictionary dictionary:
                foreach (var key in new ArrayList(dictionary.Keys))
                {
                    if (dictionary[key] is not { } entry) continue;
                    m.Enter(key.ToString() ?? "");
                    dictionary[key] = Walk(entry, m, depth + 1);
                    m.Leave();
                }
                return value;
            default:
                return value;
        }
    }

    private static void RepairMember(object owner, JsonPropertyInfo property, Mending m, int depth)
    {
        // Only what a file can set: a read-only property that shows a field would name the same value twice.
        if (property.Get is null || property.Set is null || property.PropertyType.IsValueType) return;
        m.Enter(property.Name);
        RepairValue(owner, property, m, depth);
        m.Leave();
    }

    private static void RepairValue(object owner, JsonPropertyInfo property, Mending m, int depth)
    {
        var nullability = Nullability.Of(property.AttributeProvider);
        var value = property.Get!(owner);
        if (value is null)
        {
            if (nullability is null || nullability.WriteState != NullabilityState.NotNull) return;
            value = EmptyOf(property.PropertyType);
            if (value is null)
            {
                m.Add("the value is null, and the game cannot make up one");
                return;
            }
            property.Set!(owner, value);
            m.Add("the value is null; an empty one is used");
            if (value is string) return;
        }
        var mended = value is IList list
            ? RepairList(list, ElementType(property.PropertyType), nullability, m, depth)
            : Walk(value, m, depth + 1);
        if (!ReferenceEquals(mended, value)) property.Set!(owner, mended);
    }

    // Null entries are left out unless the code allows them; the rest are mended in turn. An array comes back as a new
    // one when entries were left out.
    private static object RepairList(IList list, Type? elementType, NullabilityInfo? nullability, Mending m, int depth)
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
                m.Enter(i + 1);
                m.Add("the entry is null; it is left out");
                m.Leave();
                dropped = true;
                continue;
            }
            m.Enter(i + 1);
            kept.Add(Walk(item, m, depth + 1));
            m.Leave();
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

    /// <summary>
    /// One mend of one file: where it reports, and the place it has reached, kept as names and entry numbers and spelled
    /// out only for a breach (a level file has thousands of places, and breaches are rare).
    /// </summary>
    private sealed class Mending(string file, ContentReport report, JsonSerializerOptions options, string root)
    {
        private readonly List<(string? Name, int Entry)> place = new();

        public ContentReport Report { get; } = report;

        public JsonSerializerOptions Options { get; } = options;

        public void Enter(string name) => place.Add((name, 0));

        public void Enter(int entry) => place.Add((null, entry));

        public void Leave() => place.RemoveAt(place.Count - 1);

        public void Add(string rule) => Report.Add(file, Place(), rule);

        private string Place()
        {
            var path = root;
            foreach (var (name, entry) in place)
                path = name is null ? path + " #" + entry : path.Length == 0 ? name : path + "." + name;
            return path;
        }
    }

    /// <summary>The nullability of the members met so far, for every file (one file's members are most of the next one's).</summary>
    private static class Nullability
    {
        private static readonly NullabilityInfoContext Context = new();
        private static readonly Dictionary<ICustomAttributeProvider, NullabilityInfo?> Known = new();

        public static NullabilityInfo? Of(ICustomAttributeProvider? member)
        {
            if (member is null) return null;
            // Files are read on worker threads too, and the context is not made for more than one at a time.
            lock (Known)
            {
                if (Known.TryGetValue(member, out var info)) return info;
                info = member switch
                {
                    FieldInfo field => Context.Create(field),
                    PropertyInfo property => Context.Create(property),
                    _ => null,
                };
                Known[member] = info;
                return info;
            }
        }
    }
}
