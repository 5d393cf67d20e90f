using System.Numerics;
using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// Plays visual effects by name from per-effect pools and hands back a <see cref="ParticleCase"/>. Lives on
/// the game flow controller's object; <see cref="Init"/> registers the authored effects (and those of
/// <see cref="effectsFile"/>) and starts the per-frame check that returns finished effects to their pools.
/// The registry and the lists are process-wide, so gameplay calls the static <c>PlayParticle</c>.
/// </summary>
public sealed class ParticlesController : Component
{
    public const string DEFAULT_EFFECTS_FILE = "particles/Effects.json";

    /// <summary>The authored effects, registered in order by <see cref="Init"/>.</summary>
    public Particle[] particles = [];

    /// <summary>Content file of further effects, registered after <see cref="particles"/>; none when empty.</summary>
    public string? effectsFile = DEFAULT_EFFECTS_FILE;

    /// <summary>That file read ahead (while the loading screen showed); used, and its faults logged, instead of reading it again.</summary>
    public ParticleEffectLibrary.EffectList? effectsReadAhead;

    private static readonly Dictionary<int, Particle> registerParticles = new();
    private static readonly List<ParticleCase> activeParticles = new();
    private static readonly List<ParticleCase> spareCases = new();
    private static readonly List<ParticleCase> delayedParticles = new();
    private static ParticlesController? instance;
    private static World? world;

    private Routine? checkRoutine;

    public static ParticlesController? Instance => instance;

    /// <summary>Effects playing (and stopping) now.</summary>
    public static int ActiveCount => activeParticles.Count;

    /// <summary>Effects waiting for their delay.</summary>
    public static int DelayedCount => delayedParticles.Count;

    /// <summary>Cases of plays that hand none out, switched off and ready for the next such play.</summary>
    public static int SpareCaseCount => spareCases.Count;

    /// <summary>Registers the authored effects in order, then those of the effects file, and starts the per-frame check.</summary>
    public void Init()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed) instance.Unload();
        instance = this;
        world = World;

        for (var i = 0; i < particles.Length; i++) RegisterParticle(particles[i]);
        if (!string.IsNullOrEmpty(effectsFile))
        {
            var loaded = effectsReadAhead is { } ahead && ahead.Path == effectsFile
                ? ahead.LogTo(World.Log)
                : ParticleEffectLibrary.Load(World, effectsFile);
            effectsReadAhead = null;
            for (var i = 0; i < loaded.Count; i++) RegisterParticle(loaded[i]);
        }

        StopRoutine(checkRoutine);
        checkRoutine = StartRoutine(CheckParticles());
    }

    public static void RegisterParticle(string particleName, Template? template) => RegisterParticle(new Particle(particleName, template));

    public static void RegisterParticle(Particle? particle)
    {
        if (particle is null || string.IsNullOrEmpty(particle.particleName))
        {
            LogError("[Particle Controller]: Particle can't be initialized with empty name!");
            return;
        }
        if (particle.particlePrefab is null)
        {
            LogError("[Particle Controller]: Particle can't be initialized without linked prefab!");
            return;
        }
        var hash = SaveNameHash.Hash(particle.particleName);
        if (registerParticles.ContainsKey(hash))
        {
            LogError("[Particle Controller]: Particle with name " + particle.particleName + " already register!");
            return;
        }
        var w = world ?? Initializer.HostObject?.World;
        if (w is null)
        {
            LogError("[Particle Controller]: Particle " + particle.particleName + " can't be initialized before the service.");
            return;
        }
        InitParticle(particle, w);
        registerParticles.Add(hash, particle);
    }

    /// <summary>
    /// Creates the effect's pool and, for each instance made up front, a spare case and room in the list of
    /// playing effects, so that playing as many at once as were preloaded allocates nothing.
    /// </summary>
    private static void InitParticle(Particle particle, World w)
    {
        if (particle.IsInitialized) return;
        particle.Init(w);
        var pool = particle.ParticlePool;
        if (pool is null) return;
        AddSpareCases(pool.pooledObjects, 0);
    }

    /// <summary>
    /// A spare case for each pooled instance from <paramref name="from"/> on, and room among the playing effects for
    /// every pooled instance playing at once and as many effects of the objects' own.
    /// </summary>
    private static void AddSpareCases(List<SceneObject> objects, int from)
    {
        spareCases.EnsureCapacity(spareCases.Count + objects.Count - from);
        for (var i = from; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<ParticleSystem>() is { } ps) spareCases.Add(ParticleCase.Spent(ps));
        }
        var room = activeParticles.Count + delayedParticles.Count + 2 * spareCases.Count;
        activeParticles.EnsureCapacity(room);
        delayedParticles.EnsureCapacity(room);
    }

    /// <summary>
    /// Makes the pool of a registered effect hold at least <paramref name="count"/> instances, each with its spare case
    /// and room among the playing effects (the level build asks for what its fights can play at once).
    /// </summary>
    public static void Reserve(string particleName, int count)
    {
        if (!TryGetParticle(particleName, out var particle) || particle!.ParticlePool is not { } pool) return;
        var objects = pool.pooledObjects;
        var before = objects.Count;
        if (count <= before) return;
        pool.CreatePoolObjects(count);
        AddSpareCases(objects, before);
    }

    /// <summary>
    /// Makes spare cases, beyond one for each pooled instance, for <paramref name="count"/> plays of effects that
    /// level objects own (hit sparks, pick-ups) running at once: those take the service's cases too.
    /// </summary>
    public static void ReserveOwnedPlays(int count)
    {
        if (spareCases.Count == 0) return;
        var cases = count + activeParticles.Count + delayedParticles.Count;
        foreach (var particle in registerParticles.Values)
            if (particle.ParticlePool is { } pool) cases += pool.pooledObjects.Count;
        var model = spareCases[0].ParticleSystem;
        spareCases.EnsureCapacity(cases);
        while (spareCases.Count + activeParticles.Count + delayedParticles.Count < cases) spareCases.Add(ParticleCase.Spent(model));
        activeParticles.EnsureCapacity(2 * cases);
        delayedParticles.EnsureCapacity(2 * cases);
    }

    /// <summary>How long one play of a registered effect lasts at most: its longest layer's delay, emission and particle life; 0 when unknown.</summary>
    public static float LongestPlay(string particleName)
    {
        if (!TryGetParticle(particleName, out var particle) || particle!.ParticlePool is not { pooledObjects.Count: > 0 } pool) return 0f;
        var longest = 0f;
        foreach (var ps in pool.pooledObjects[0].GetComponentsInChildren<ParticleSystem>(includeInactive: true)) longest = Math.Max(longest, LongestPlay(ps));
        return longest;
    }

    /// <summary>
    /// How long one play of <paramref name="particleSystem"/> lasts at most, from its start until its last particle has
    /// died (a play lasts its duration at least); 0 for none.
    /// </summary>
    public static float LongestPlay(ParticleSystem? particleSystem)
    {
        if (particleSystem is null) return 0f;
        var s = particleSystem.Settings;
        var lastEmission = s.Duration;
        if (!s.Loop && s.RateOverTime <= 0f)
        {
            lastEmission = 0f;
            for (var i = 0; i < s.Bursts.Length; i++) lastEmission = Math.Max(lastEmission, Math.Min(s.Bursts[i].Time, s.Duration));
        }
        return Math.Max(s.StartDelay, 0f) + Math.Max(s.Duration, lastEmission + s.StartLifetime.Max);
    }

    public static bool HasParticle(string particleName) => particleName is not null && registerParticles.ContainsKey(SaveNameHash.Hash(particleName));

    public static bool HasParticle(int particleHash) => registerParticles.ContainsKey(particleHash);

    public static bool TryGetParticle(string particleName, out Particle? particle)
    {
        particle = null;
        return particleName is not null && registerParticles.TryGetValue(SaveNameHash.Hash(particleName), out particle);
    }

    public static ParticleCase? PlayParticle(string particleName, float delay = 0f)
    {
        if (particleName is not null && registerParticles.TryGetValue(SaveNameHash.Hash(particleName), out var particle))
        {
            return PlayParticle(particle, delay);
        }
        LogError("[Particles System]: Particle with type " + particleName + " is missing!");
        return null;
    }

    public static ParticleCase? PlayParticle(int particleHash, float delay = 0f) =>
        Registered(particleHash) is { } particle ? PlayParticle(particle, delay) : null;

    private static Particle? Registered(int particleHash)
    {
        if (registerParticles.TryGetValue(particleHash, out var particle)) return particle;
        LogError(string.Format(CultureInfo.InvariantCulture, "[Particles System]: Particle with hash {0} is missing!", particleHash));
        return null;
    }

    /// <summary>Plays an effect object the caller owns; it stays where it is attached when switched off.</summary>
    public static ParticleCase? PlayParticle(ParticleSystem? particleSystem, float delay = 0f)
    {
        if (!IsPlayable(particleSystem)) return null;
        particleSystem!.SceneObject.SetActive(true);
        var behaviour = particleSystem.GetComponent<ParticleBehaviour>();
        return Begin(new ParticleCase(particleSystem, behaviour, resetParent: false), delay);
    }

    /// <summary>
    /// Plays an effect object the caller owns, as <see cref="PlayParticle(ParticleSystem?, float)"/>, for callers
    /// that never steer it afterwards: no case is handed out, so the play allocates nothing once warm.
    /// </summary>
    public static bool PlayOwnedParticle(ParticleSystem? particleSystem, float delay = 0f) => PlayOwnedParticle(particleSystem, null, delay);

    /// <summary>The same; <paramref name="ended"/> runs once the effect has been switched off.</summary>
    public static bool PlayOwnedParticle(ParticleSystem? particleSystem, Action? ended, float delay = 0f)
    {
        if (!IsPlayable(particleSystem)) return false;
        particleSystem!.SceneObject.SetActive(true);
        var c = TakeSpareCase(particleSystem, particleSystem.GetComponent<ParticleBehaviour>(), detachWhenOff: false);
        if (ended is not null) c.SetOnDisabled(ended);
        Begin(c, delay);
        return true;
    }

    private static bool IsPlayable(ParticleSystem? particleSystem)
    {
        if (particleSystem is not null && !particleSystem.IsDestroyed && !particleSystem.SceneObject.IsDestroyed) return true;
        LogError("PlayParticle error: 'particleSystem' cannot be null. Please provide a valid ParticleSystem instance.");
        return false;
    }

    internal static ParticleCase? PlayParticle(Particle particle, float delay)
    {
        var ps = TakeInstance(particle, out var behaviour);
        return ps is null ? null : Begin(new ParticleCase(ps, behaviour, resetParent: true), delay);
    }

    /// <summary>A pooled instance of <paramref name="particle"/> (its pool made first if need be), or null with the error logged.</summary>
    private static ParticleSystem? TakeInstance(Particle particle, out ParticleBehaviour? behaviour)
    {
        behaviour = null;
        if (!particle.IsInitialized)
        {
            var w = world ?? Initializer.HostObject?.World;
            if (w is not null) InitParticle(particle, w);
        }
        var instanceObject = particle.ParticlePool?.GetPooledObject();
        if (instanceObject is null) return null;
        var ps = instanceObject.GetComponent<ParticleSystem>();
        if (ps is null)
        {
            instanceObject.SetActive(false);
            LogError("[Particles]: Particle (" + particle.particleName + ") prefab doesn't contain a ParticleSystem component!");
            return null;
        }
        if (particle.SpecialBehaviour) behaviour = instanceObject.GetComponent<ParticleBehaviour>();
        return ps;
    }

    /// <summary>
    /// Plays a registered effect at a position, for the many effects nobody needs to steer afterwards (hits,
    /// sparks). No case is handed out, so the service reuses its cases and a play allocates nothing while no
    /// more are playing at once than were preloaded.
    /// </summary>
    public static bool PlayParticleAt(int particleHash, Vector3 position, float delay = 0f)
    {
        if (Registered(particleHash) is not { } particle) return false;
        var ps = TakeInstance(particle, out var behaviour);
        if (ps is null) return false;
        var c = TakeSpareCase(ps, behaviour, detachWhenOff: true);
        ps.Transform.Position = position;
        Begin(c, delay);
        return true;
    }

    private static ParticleCase TakeSpareCase(ParticleSystem ps, ParticleBehaviour? behaviour, bool detachWhenOff)
    {
        ParticleCase c;
        if (spareCases.Count > 0)
        {
            c = spareCases[^1];
            spareCases.RemoveAt(spareCases.Count - 1);
        }
        else
        {
            c = ParticleCase.Spent(ps);
        }
        c.Recycle(ps, behaviour, detachWhenOff);
        return c;
    }

    /// <summary>Switches a case off; a reusable one then waits for the next play.</summary>
    private static void Retire(ParticleCase c)
    {
        var spare = c.IsReusable && !c.IsSwitchedOff;
        try { c.SwitchOff(); }
        finally
        {
            if (spare) spareCases.Add(c);
        }
    }

    public static bool PlayParticleAt(string particleName, Vector3 position, float delay = 0f) =>
        PlayParticleAt(SaveNameHash.Hash(particleName ?? ""), position, delay);

    /// <summary>Stops every effect at once and returns each to its pool (the level is being torn down).</summary>
    public static void ReleaseAll()
    {
        for (var i = delayedParticles.Count - 1; i >= 0; i--) delayedParticles[i].ForceDisable(ParticleStopBehavior.StopEmittingAndClear);
        for (var i = activeParticles.Count - 1; i >= 0; i--)
        {
            var c = activeParticles[i];
            c.HoldStopped();
            Retire(c);
        }
        activeParticles.Clear();
    }

    /// <summary>Forgets the registry, the playing effects and the pools of the effects.</summary>
    public static void UnloadStatic()
    {
        for (var i = 0; i < delayedParticles.Count; i++) delayedParticles[i].delayCase?.Kill();
        delayedParticles.Clear();
        activeParticles.Clear();
        foreach (var particle in registerParticles.Values)
        {
            if (particle.ParticlePool is { } pool) PoolManager.DestroyPool(pool);
            particle.Unload();
        }
        registerParticles.Clear();
        spareCases.Clear();
        instance = null;
        world = null;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) Unload();
    }

    private void Unload()
    {
        StopRoutine(checkRoutine);
        checkRoutine = null;
        UnloadStatic();
    }

    private static ParticleCase Begin(ParticleCase c, float delay)
    {
        if (delay > 0f) return BeginDelayed(c, delay);
        c.Start();
        c.Activated();
        activeParticles.Add(c);
        return c;
    }

    private static ParticleCase BeginDelayed(ParticleCase c, float delay)
    {
        c.HoldStopped();
        c.Activated();
        c.delayCase = Tween.instance is { IsDestroyed: false } ? Tween.DelayedCall(delay, c.StartDelayedAction(StartDelayedCase)) : null;
        if (c.delayCase is null)
        {
            // No tween service to wait on: the effect starts at once rather than never.
            LogWarning("[Particles System]: There is no tween service to delay the effect; it starts at once.");
            c.Start();
            activeParticles.Add(c);
        }
        else
        {
            delayedParticles.Add(c);
        }
        return c;
    }

    private static readonly Action<ParticleCase> StartDelayedCase = StartDelayed;

    private static void StartDelayed(ParticleCase c)
    {
        c.delayCase = null;
        delayedParticles.Remove(c);
        if (c.IsSwitchedOff || c.IsForceStopped) return;
        c.Start();
        activeParticles.Add(c);
    }

    /// <summary>A pending case that is stopped before its start: the per-frame check switches it off.</summary>
    internal static void CancelDelay(ParticleCase c)
    {
        if (c.delayCase is null) return;
        c.delayCase.Kill();
        c.delayCase = null;
        delayedParticles.Remove(c);
        activeParticles.Add(c);
    }

    private IEnumerator<object?> CheckParticles()
    {
        while (true)
        {
            CheckActive(World.Time.Time);
            yield return null;
        }
    }

    internal static void CheckActive(float time)
    {
        for (var i = activeParticles.Count - 1; i >= 0; i--)
        {
            var c = activeParticles[i];
            c.CheckDuration(time);
            if (c.IsAlive) continue;
            var last = activeParticles.Count - 1;
            activeParticles[i] = activeParticles[last];
            activeParticles.RemoveAt(last);
            try { Retire(c); }
            catch (Exception e) { LogError("[Particles System]: " + e); }
        }
    }

    private static void LogError(string message) => Write(LogLevel.Error, message);

    private static void LogWarning(string message) => Write(LogLevel.Warning, message);

    private static void Write(LogLevel level, string message)
    {
        var log = world?.Log ?? Initializer.HostObject?.World.Log;
        if (log is not null) log.Write(level, message);
        else Console.Error.WriteLine(message);
    }
}
