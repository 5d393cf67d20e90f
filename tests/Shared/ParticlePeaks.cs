using Engine;
using Engine.Rendering;

namespace Tests.Shared;

/// <summary>
/// How many particles an effect really has alive at once: it is played over and over on one object (each play seeded
/// anew from the world's generator) under short, long and uneven frames, up to the clock's longest, and the most
/// particles seen after any frame is taken, with the buffer's size at the end.
/// </summary>
internal static class ParticlePeaks
{
    private static readonly float[][] FrameSteps =
    [
        [1f / 60f],
        [1f / 240f],
        [0.1f],
        [1f / 60f, 0.1f, 1f / 144f, 0.05f, 1f / 30f, 0.0013f],
    ];

    public static (int Reached, int Capacity) Measure(World world, ParticleSettings settings, int plays = 40, float loopSeconds = 4f)
    {
        var system = new SceneObject(world, "Peak").AddComponent<ParticleSystem>();
        system.Settings = settings;
        var reached = 0;
        foreach (var steps in FrameSteps)
        {
            for (var play = 0; play < plays; play++)
            {
                system.Stop(ParticleStopBehavior.StopEmittingAndClear);
                system.Play();
                var elapsed = 0f;
                for (var frame = 0; system.IsAlive() && elapsed < loopSeconds + settings.StartDelay; frame++)
                {
                    var dt = steps[frame % steps.Length];
                    system.Simulate(dt);
                    elapsed += dt;
                    reached = Math.Max(reached, system.ParticleCount);
                }
            }
        }
        system.SceneObject.Destroy();
        return (reached, system.Capacity);
    }
}
