namespace Engine.Rendering;

/// <summary>
/// Animation state of an object: named parameters (float, int, bool, trigger), layer weights, clip
/// overrides, a playback speed and its own clock. The motion layers bound to it
/// (<see cref="ProceduralMotion"/>) turn that state into poses.
/// <para>Each late phase, while enabled: the clock advances by the scaled frame time × <see cref="Speed"/>;
/// triggers set since the last late phase fire (<see cref="TriggerFired"/>, then they reset); then the
/// bound motion layers pose their parts. A disabled animator holds its pose.</para>
/// </summary>
public sealed class Animator : Component, ILateUpdatable
{
    // Room for a character's parameters, so that setting them the first time in play allocates nothing.
    private readonly Dictionary<int, Parameter> parameters = new(8);
    private readonly Dictionary<int, string> names = new();
    // Room for the triggers of a frame, so that the first one set in play allocates nothing.
    private readonly List<int> pendingTriggers = new(4);
    private readonly List<float> layerWeights = new() { 1f };
    private readonly Dictionary<string, string> clipOverrides = new(StringComparer.Ordinal);
    private readonly List<ProceduralMotion> motions = new();
    // Worlds may run on several threads (tests); each keeps its own buffer.
    [ThreadStatic]
    private static List<ProceduralMotion>? foundMotions;

    /// <summary>Playback speed multiplier; 0 freezes the clock.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Animator seconds since creation or the last <see cref="Rebind"/> (scaled time × speed).</summary>
    public float Time { get; private set; }

    /// <summary>Animator seconds that the current late phase advanced.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Counts <see cref="Rebind"/> calls, so motion layers know to return to their rest pose.</summary>
    public int RebindCount { get; private set; }

    /// <summary>Raised with the trigger's hash when a trigger fires.</summary>
    public event Action<int>? TriggerFired;

    /// <summary>Stable 32-bit id of a parameter name (ordinal, case-sensitive).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var h = 2166136261u;
            for (var i = 0; i < name.Length; i++)
            {
                h = (h ^ name[i]) * 16777619u;
            }
            return (int)h;
        }
    }

    /// <summary>Number of layers (at least 1); layers added by raising it start at full weight.</summary>
    public int LayerCount
    {
        get => layerWeights.Count;
        set
        {
            var count = Math.Max(1, value);
            while (layerWeights.Count < count) layerWeights.Add(1f);
            if (layerWeights.Count > count) layerWeights.RemoveRange(count, layerWeights.Count - count);
        }
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < layerWeights.Count ? layerWeights[layer] : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer < 0 || layer >= layerWeights.Count)
        {
            World.Log.Error($"Invalid layer index {layer} on animator '{Name}'.");
            return;
        }
        layerWeights[layer] = Mathf.Clamp01(weight);
    }

    public float GetFloat(int id) => parameters.TryGetValue(id, out var p) ? p.Float : 0f;
    public float GetFloat(string name) => GetFloat(Key(name));
    public void SetFloat(int id, float value) => Set(id, AnimatorParameterKind.Float, value, (int)value, value != 0f);
    public void SetFloat(string name, float value) => SetFloat(Key(name), value);

    public int GetInteger(int id) => parameters.TryGetValue(id, out var p) ? p.Int : 0;
    public int GetInteger(string name) => GetInteger(Key(name));
    public void SetInteger(int id, int value) => Set(id, AnimatorParameterKind.Int, value, value, value != 0);
    public void SetInteger(string name, int value) => SetInteger(Key(name), value);

    public bool GetBool(int id) => parameters.TryGetValue(id, out var p) && p.Bool;
    public bool GetBool(string name) => GetBool(Key(name));
    public void SetBool(int id, bool value) => Set(id, AnimatorParameterKind.Bool, value ? 1f : 0f, value ? 1 : 0, value);
    public void SetBool(string name, bool value) => SetBool(Key(name), value);

    /// <summary>Sets a trigger; it fires in the next late phase unless reset first. Setting it twice fires once.</summary>
    public void SetTrigger(int id)
    {
        Set(id, AnimatorParameterKind.Trigger, 1f, 1, true);
        if (!pendingTriggers.Contains(id)) pendingTriggers.Add(id);
    }

    public void SetTrigger(string name) => SetTrigger(Key(name));

    public void ResetTrigger(int id)
    {
        if (parameters.TryGetValue(id, out var p) && p.Kind == AnimatorParameterKind.Trigger) parameters[id] = p with { Float = 0f, Int = 0, Bool = false };
        pendingTriggers.Remove(id);
    }

    public void ResetTrigger(string name) => ResetTrigger(Key(name));

    /// <summary>True while a trigger is set and has not fired yet.</summary>
    public bool IsTriggerSet(int id) => pendingTriggers.Contains(id);
    public bool IsTriggerSet(string name) => IsTriggerSet(Key(name));

    /// <summary>Animator time at which the trigger last fired, or null if it has not fired since the last rebind.</summary>
    public float? LastFired(int id) => parameters.TryGetValue(id, out var p) && p.FiredAt >= 0f ? p.FiredAt : null;
    public float? LastFired(string name) => LastFired(Key(name));

    /// <summary>
    /// A parameter as a number, in one look-up: a float as it is, an int converted, a bool or trigger as 1 or 0, an
    /// unset parameter as 0; no parameter (<paramref name="id"/> 0) as <paramref name="whenNone"/>.
    /// </summary>
    internal float ValueOf(int id, float whenNone)
    {
        if (id == 0) return whenNone;
        if (!parameters.TryGetValue(id, out var p)) return 0f;
        return p.Kind switch
        {
            AnimatorParameterKind.Float => p.Float,
            AnimatorParameterKind.Int => p.Int,
            AnimatorParameterKind.None => 0f,
            _ => p.Bool ? 1f : 0f,
        };
    }

    public AnimatorParameterKind GetParameterKind(int id) => parameters.TryGetValue(id, out var p) ? p.Kind : AnimatorParameterKind.None;

    /// <summary>The parameter name for a hash, when it was ever used by name.</summary>
    public string? GetParameterName(int id) => names.TryGetValue(id, out var n) ? n : null;

    /// <summary>Plays <paramref name="replacement"/> wherever <paramref name="clip"/> would play; none removes the override.</summary>
    public void SetClipOverride(string clip, string? replacement)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (replacement is null) clipOverrides.Remove(clip);
        else clipOverrides[clip] = replacement;
    }

    /// <summary>The clip that plays in the slot of <paramref name="clip"/>: its override or itself.</summary>
    public string ResolveClip(string clip) => clipOverrides.TryGetValue(clip, out var r) ? r : clip;

    public IReadOnlyDictionary<string, string> ClipOverrides => clipOverrides;

    public void ClearClipOverrides() => clipOverrides.Clear();

    /// <summary>Back to the start: parameters cleared, pending triggers dropped, clock at 0, layers at full weight; motion layers return to rest.</summary>
    public void Rebind()
    {
        parameters.Clear();
        pendingTriggers.Clear();
        for (var i = 0; i < layerWeights.Count; i++) layerWeights[i] = 1f;
        Time = 0f;
        DeltaTime = 0f;
        RebindCount++;
        for (var i = 0; i < motions.Count; i++) motions[i].ResetToRest();
    }

    protected override void OnEnabled()
    {
        // Motion layers on this object or below it that were enabled before the animator was added.
        var found = foundMotions ??= new List<ProceduralMotion>();
        found.Clear();
        SceneObject.GetComponentsInChildren(found);
        for (var i = 0; i < found.Count; i++)
        {
            if (found[i].Animator is null) found[i].Animator = this;
        }
        found.Clear();
    }

    public void LateUpdate()
    {
        DeltaTime = World.Time.DeltaTime * MathF.Max(0f, Speed);
        Time += DeltaTime;
        FirePendingTriggers();
        for (var i = 0; i < motions.Count; i++) motions[i].Evaluate(this);
    }

    internal void Bind(ProceduralMotion motion)
    {
        if (!motions.Contains(motion)) motions.Add(motion);
    }

    internal void Unbind(ProceduralMotion motion) => motions.Remove(motion);

    private void FirePendingTriggers()
    {
        // A handler may set triggers again; those fire in the next late phase.
        var count = pendingTriggers.Count;
        for (var i = 0; i < count && pendingTriggers.Count > 0; i++)
        {
            var id = pendingTriggers[0];
            pendingTriggers.RemoveAt(0);
            if (parameters.TryGetValue(id, out var p)) parameters[id] = p with { Float = 0f, Int = 0, Bool = false, FiredAt = Time };
            for (var m = 0; m < motions.Count; m++) motions[m].OnTrigger(id, Time);
            try { TriggerFired?.Invoke(id); }
            catch (Exception e) { World.Log.Exception(e); }
        }
    }

    private int Key(string name)
    {
        var id = StringToHash(name);
        names.TryAdd(id, name);
        return id;
    }

    private void Set(int id, AnimatorParameterKind kind, float f, int n, bool b)
    {
        var firedAt = parameters.TryGetValue(id, out var old) ? old.FiredAt : -1f;
        parameters[id] = new Parameter(kind, f, n, b, firedAt);
    }

    private readonly record struct Parameter(AnimatorParameterKind Kind, float Float, int Int, bool Bool, float FiredAt);
}
