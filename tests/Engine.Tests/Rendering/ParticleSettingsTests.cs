/*
 * Tests how effect settings are read from JSON, for one effect and for a library of named ones.
 * Faults come back as text, through an out parameter for a single effect and through the caller's
 * list for a library, so one broken entry does not stop the others from loading.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleSettingsTests
{
    [Fact]
    public void An_authored_effect_reads_from_json()
    {
        // The text holds a comment and a trailing comma on purpose, which strict JSON forbids and
        // the reader has to accept.
        const string json = """
            {
              // a gate hit
              "duration": 0.5, "loop": false, "startDelay": 0.1, "maxParticles": 40,
              "startLifetime": [0.3, 0.6], "startSpeed": 4, "startSize": [0.1, 0.2],
              "startColor": ["#FFD000", "#FF8000FF"],
              "rateOverTime": 0,
              "bursts": [ { "time": 0, "count": 20, "countVariance": 5 } ],
              "shape": "Cone", "angle": 35, "radius": 0.2, "boxSize": [1, 2, 3],
              "gravityModifier": 1.5, "drag": 0.5, "simulationSpace": "World",
              "colorOverLifetime": [ { "time": 0, "color": "#FFFFFFFF" }, { "time": 1, "color": "#FFFFFF00" } ],
              "sizeOverLifetime": [ [0, 1], [1, 0.2] ],
              "renderShape": "Spark", "blendMode": "Additive",
            }
            """;
        Assert.True(ParticleSettings.TryParse(json, out var s, out var error), error);
        Assert.Equal(0.5f, s.Duration);
        // Two numbers give a range from least to greatest, and a single number gives a constant
        // range.
        Assert.Equal(new ParticleRange(0.3f, 0.6f), s.StartLifetime);
        Assert.Equal(ParticleRange.Constant(4f), s.StartSpeed);
        // Hex 80 is 128, and 128 / 255 is 0.5019608.
        Assert.Equal(new Color(1f, 0.5019608f, 0f), s.StartColor.Max);
        Assert.Equal(25, s.Bursts[0].Count + s.Bursts[0].CountVariance);
        Assert.Equal(ParticleShapeType.Cone, s.Shape);
        Assert.Equal(new Vector3(1f, 2f, 3f), s.BoxSize);
        Assert.Equal(ParticleSimulationSpace.World, s.SimulationSpace);
        Assert.Equal(0.5f, s.ColorOverLifetime!.Evaluate(0.5f).A, 3);
        // Halfway between 1 and 0.2 the curve gives 0.6; the alpha above goes from 1 to 0 and
        // gives 0.5.
        Assert.Equal(0.6f, s.SizeOverLifetime!.Evaluate(0.5f), 3);
        Assert.Equal(ParticleRenderShape.Spark, s.RenderShape);
        Assert.Equal(ParticleBlendMode.Additive, s.BlendMode);
    }

    /// <summary>
    /// The cases are an unknown shape, a negative duration, a misspelt key, bad hex digits, three
    /// values for a range, zero cycles, an empty buffer, text that breaks off, and a bare null.
    /// </summary>
    [Theory]
    [InlineData("{ \"shape\": \"Donut\" }")]
    [InlineData("{ \"duration\": -1 }")]
    [InlineData("{ \"startColour\": \"#FFFFFF\" }")]
    [InlineData("{ \"startColor\": \"#GG0000\" }")]
    [InlineData("{ \"startSpeed\": [1, 2, 3] }")]
    [InlineData("{ \"bursts\": [ { \"count\": 5, \"cycles\": 0 } ] }")]
    [InlineData("{ \"maxParticles\": 0 }")]
    [InlineData("{ \"duration\": ")]
    [InlineData("null")]
    public void A_faulty_effect_is_reported_not_thrown(string json)
    {
        Assert.False(ParticleSettings.TryParse(json, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void A_library_keeps_the_good_effects_and_names_the_faulty_ones()
    {
        var errors = new List<string>();
        // "Broken" has a string where a boolean belongs. It is left out of the result and its name
        // opens the error message.
        var effects = ParticleSettings.ParseLibrary("""{ "Hit": { "duration": 0.3 }, "Broken": { "loop": "yes" } }""", errors);
        Assert.Equal(["Hit"], effects.Keys);
        Assert.Single(errors);
        Assert.StartsWith("Effect \"Broken\": ", errors[0], StringComparison.Ordinal);
    }
}
