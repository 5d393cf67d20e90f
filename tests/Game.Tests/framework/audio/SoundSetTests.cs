/*
 * Exercises the reading of the sound set from JSON, once from the shipped data and once from a
 * text full of faults. AudioController is not started, because loading and parsing need only a
 * world or a clip table.
 */
using Corvel;
using Engine.Audio;

namespace Game.Tests.Framework.Audio;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class SoundSetTests : IDisposable
{
    private readonly EffectsTestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void The_shipped_sound_set_names_a_synthesised_clip_for_every_field()
    {
        var set = AudioClips.Load(t.World, "audio/AudioClips.json");

        Assert.Empty(t.Log.Errors);
        Assert.NotNull(set);
        AudioClip?[] fields = [set!.buttonSound, set.objectHit, set.shot, set.obstcleDestroyed, set.buff, set.debuff, set.win, set.lose, set.heal, set.reward];
        Assert.All(fields, Assert.NotNull);
        Assert.Equal(3, set.screams.Count);
        // Clips can also be looked up by name, including those that belong to none of the fields
        // listed above.
        Assert.NotNull(set.GetClip("coin"));
        Assert.NotNull(set.GetClip("music"));
        Assert.True(set.shotClipHandler.advancedSettings && set.shotClipHandler.dynamicPitch);
    }

    [Fact]
    public void Unknown_names_and_fields_are_reported_with_the_rule_and_leave_only_those_sounds_empty()
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal) { ["hit"] = new("hit", new float[10], 8000) };
        // Holds one fault of each kind: an unknown clip, an unknown field, a number among the
        // names, a value below its minimum and a field left out.
        const string json = """
            { "objectHit": "hit", "shot": "bang", "volume": 2, "screams": ["hit", 3],
              "shotClipHandler": { "pitchSteps": 0 } }
            """;
        var errors = new List<string>();
        // The clip table comes through the callback, so no clip file is read. Faults are added to
        // errors and a set is still returned.
        var set = AudioClips.Parse(json, _ => clips, errors);

        Assert.NotNull(set!.objectHit);
        Assert.Null(set.shot);
        // The number 3 is dropped and the valid "hit" beside it is kept.
        Assert.Single(set.screams);
        Assert.Contains("\"shot\": there is no clip \"bang\" in audio/Clips.json.", errors);
        Assert.Contains("\"volume\" is not a field of the sound set.", errors);
        Assert.Contains("\"screams\" must name a clip of audio/Clips.json.", errors);
        Assert.Contains("\"shotClipHandler\": \"pitchSteps\" must be at least 1.", errors);
        Assert.Contains("\"win\" is not given; that sound stays silent.", errors);
    }
}
