using System.Text.Json.Serialization;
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
