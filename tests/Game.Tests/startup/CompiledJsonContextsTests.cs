using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Corvel;
using Corvel.Tests.Framework;
using Engine.Audio;

namespace Game.Tests.Startup;

// A build compiled ahead of time reads and writes JSON only through the compiled contexts: a type left out of its
// context is a save record that cannot be stored or a start-up module that cannot be read there.
[Collection(StaticServicesCollection.Name)]
public sealed class CompiledJsonContextsTests
{
    public static TheoryData<string> Families => new() { "save records", "start-up modules" };

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_type_of_a_family_is_in_its_compiled_context(string family)
    {
        var (root, context) = family switch
        {
            "save records" => (typeof(ISaveObject), (JsonSerializerContext)SaveRecordsJsonContext.Default),
            _ => (typeof(InitModule), ModuleJsonContext.Default),
        };
        var types = typeof(InitModule).Assembly.GetTypes().Where(t => !t.IsAbstract && !t.IsInterface && root.IsAssignableFrom(t)).ToList();
        Assert.NotEmpty(types);
        Assert.Empty(types.Where(t => context.GetTypeInfo(t) is null).Select(t => t.FullName));
    }

    // A trimmed build keeps of the game's own types only what is named for it: a module type left out cannot be
    // found by its name, and a type with init-only members left out is read with its members' defaults instead of
    // their declared values.
    public static TheoryData<string> Reflected => new() { "start-up modules", "types with init-only members" };

    [Theory]
    [MemberData(nameof(Reflected))]
    public void Every_type_the_game_finds_by_reflection_is_kept_for_a_trimmed_build(string what)
    {
        var game = typeof(InitModule).Assembly;
        List<Type> needed;
        if (what == "start-up modules")
        {
            needed = game.GetTypes().Where(t => !t.IsAbstract && typeof(InitModule).IsAssignableFrom(t)).ToList();
            Assert.NotEmpty(needed);
        }
        else
        {
            var read = TypesRead(game);
            Assert.Contains(typeof(Brisko.NorvikSdk.RechargeCatalogEntry), read.Keys);
            needed = read.Where(r => r.Key.Assembly == game && r.Key.GetConstructor(Type.EmptyTypes) is not null && !r.Key.IsAbstract
                && r.Value.Kind == JsonTypeInfoKind.Object && r.Value.Properties.Any(IsInitOnly)).Select(r => r.Key).ToList();
        }
        var kept = Kept(game).ToHashSet();
        Assert.Empty(needed.Where(t => !kept.Contains(t)).Select(t => t.FullName));
    }

    private static IEnumerable<Type> Kept(Assembly assembly) =>
        assembly.GetTypes()
            .SelectMany(t => t.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .SelectMany(m => m.GetCustomAttributes<DynamicDependencyAttribute>())
            .Where(d => d.Type is not null && (d.MemberTypes & DynamicallyAccessedMemberTypes.PublicParameterlessConstructor) != 0)
            .Select(d => d.Type!);

    // Every type reached from the assembly's compiled contexts, with its metadata. The reader makes those with
    // init-only members by their parameterless constructor (JsonTypeInfos.KeepingInitializers).
    private static Dictionary<Type, JsonTypeInfo> TypesRead(Assembly assembly)
    {
        var found = new Dictionary<Type, JsonTypeInfo>();
        foreach (var contextType in assembly.GetTypes().Where(t => !t.IsAbstract && typeof(JsonSerializerContext).IsAssignableFrom(t)))
        {
            var context = (JsonSerializerContext)contextType.GetProperty("Default", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
            var pending = new Stack<Type>(CustomAttributeData.GetCustomAttributes(contextType)
                .Where(d => d.AttributeType == typeof(JsonSerializableAttribute))
                .Select(d => (Type)d.ConstructorArguments[0].Value!));
            while (pending.Count > 0)
            {
                var type = pending.Pop();
                if (found.ContainsKey(type) || context.GetTypeInfo(type) is not { } info) continue;
                found[type] = info;
                foreach (var next in info.Properties.Select(p => p.PropertyType).Append(info.ElementType).Append(info.KeyType))
                {
                    if (next is not null) pending.Push(next);
                }
            }
        }
        return found;
    }

    private static bool IsInitOnly(JsonPropertyInfo property) =>
        property.AttributeProvider is PropertyInfo { SetMethod: { } setter }
        && setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit));

    [Fact]
    public void A_sound_description_read_from_an_empty_object_has_the_declared_defaults()
    {
        var read = SynthLibrary.ParseDescription("{}", out var error);
        Assert.Null(error);
        Assert.NotNull(read);
        Assert.Equal(new SynthDescription() with { Layers = read.Layers, Tracks = read.Tracks }, read);
        Assert.Equal((22050, 0.9f, 120f), (read.SampleRate, read.Volume, read.Tempo));
    }
}
