/*
 * Turns progress into eased progress, either by a fixed formula chosen through Type or by an
 * authored curve found through the hash of its name. GetFunction hands out shared objects built
 * once by CreateFunctions; they and the static Interpolate both end in Evaluate. Named lookups
 * read the list and the hash map that Init fills. Before Init or after UnloadStatic they report an
 * error and return the linear default. This state is static, so all callers share one set.
 */
using Engine.Diagnostics;

namespace Corvel;

/// <summary>
/// The easing set: 31 fixed functions of normalised progress (single precision) and the named custom
/// easings registered at start-up, looked up by the hash of their name.
/// </summary>
public static class Ease
{
    /// <summary>
    /// The values double as indexes into functions, so they must run from 0 without gaps. A new
    /// member also needs a case in Evaluate, or it falls through to linear, and a higher
    /// TYPES_COUNT.
    /// </summary>
    public enum Type
    {
        Linear = 0,
        QuadIn = 1,
        QuadOut = 2,
        QuadOutIn = 3,
        CubicIn = 4,
        CubicOut = 5,
        CubicInOut = 6,
        QuartIn = 7,
        QuartOut = 8,
        QuartInOut = 9,
        QuintIn = 10,
        QuintOut = 11,
        QuintInOut = 12,
        SineIn = 13,
        SineOut = 14,
        SineInOut = 15,
        CircIn = 16,
        CircOut = 17,
        CircInOut = 18,
        ExpoIn = 19,
        ExpoOut = 20,
        ExpoInOut = 21,
        ElasticIn = 22,
        ElasticOut = 23,
        ElastinInOut = 24,
        BackIn = 25,
        BackOut = 26,
        BackInOut = 27,
        BounceIn = 28,
        BounceOut = 29,
        BounceInOut = 30,
    }

    /// <summary>
    /// Sizes the functions array, so it must be the highest Type value plus one.
    /// </summary>
    public const int TYPES_COUNT = 31;

    public const string DEFAULT_CUSTOM_EASING_NAME = "default";

    private const float PI = MathF.PI;
    private const float HALF_PI = MathF.PI / 2f;
    /// <summary>
    /// 6.5 times pi is three and a quarter sine cycles. The sine is 1 there, which lets ElasticIn
    /// end at 1.
    /// </summary>
    private const float ELASTIC = 13f * MathF.PI / 2f;

    private static readonly IEasingFunction[] functions = CreateFunctions();

    private static readonly CustomEasingFunction defaultCustomEasing =
        new(DEFAULT_CUSTOM_EASING_NAME, Engine.AnimationCurve.Linear(0f, 0f, 1f, 1f), 1f);

    private static CustomEasingFunction[] customEasingFunctions = [];
    /// <summary>
    /// Maps a name hash to an index in customEasingFunctions. The two are replaced together, since
    /// an index only fits the list it was made for.
    /// </summary>
    private static Dictionary<int, int> customEasingsByHash = new();
    private static Log? log;

    /// <summary>The default custom easing, a straight line from (0, 0) to (1, 1).</summary>
    public static CustomEasingFunction DefaultCustomEasing => defaultCustomEasing;

    public static IReadOnlyList<CustomEasingFunction> CustomEasingFunctions => customEasingFunctions;

    /// <summary>
    /// Registers the custom easings (replacing any earlier set); the first entry with a given name hash
    /// wins. Missing-easing errors go to <paramref name="errorLog"/>, or to the tween service's log.
    /// </summary>
    /// <summary>Forgets the authored easings and the log they were checked against.</summary>
    public static void UnloadStatic()
    {
        customEasingFunctions = [];
        customEasingsByHash = new();
        log = null;
    }

    /// <summary>
    /// Builds the new list and map in locals and swaps them in at the end. A null list leaves no
    /// custom easings. An entry whose hash is already taken stays in the list but cannot be found
    /// by name.
    /// </summary>
    public static void Init(IReadOnlyList<CustomEasingFunction?>? easingFunctions, Log? errorLog = null)
    {
        log = errorLog;
        var list = new List<CustomEasingFunction>();
        var map = new Dictionary<int, int>();
        if (easingFunctions is not null)
        {
            for (var i = 0; i < easingFunctions.Count; i++)
            {
                var function = easingFunctions[i];
                if (function?.name is null) continue;
                list.Add(function);
                // Uses the position in list, not i, because skipped entries shift it: in [null,
                // a], a has i = 1 but index 0.
                map.TryAdd(SaveNameHash.Hash(function.name), list.Count - 1);
            }
        }
        customEasingFunctions = [.. list];
        customEasingsByHash = map;
    }

    public static IEasingFunction GetFunction(Type ease)
    {
        var index = (int)ease;
        // As unsigned, a negative index becomes huge, so one comparison covers both ends:
        // (Type)(-1) and (Type)31 both give linear.
        return (uint)index < (uint)functions.Length ? functions[index] : functions[0];
    }

    public static float Interpolate(float p, Type ease) => Evaluate(ease, p);

    /// <summary>The custom easing of that name, or the linear "default" one (with an error) when it is missing.</summary>
    public static CustomEasingFunction GetCustomEasingFunction(string name)
    {
        if (customEasingsByHash.TryGetValue(SaveNameHash.Hash(name ?? ""), out var index)) return customEasingFunctions[index];
        Log()?.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Tween]: Custom easing {0} is missing!", name));
        return defaultCustomEasing;
    }

    /// <summary>
    /// For callers that keep the hash; it must come from SaveNameHash.Hash, as the map's keys do.
    /// </summary>
    public static CustomEasingFunction GetCustomEasingFunction(int hash)
    {
        if (customEasingsByHash.TryGetValue(hash, out var index)) return customEasingFunctions[index];
        Log()?.Error("[Tween]: Custom easing is missing!");
        return defaultCustomEasing;
    }

    /// <summary>
    /// Chosen at each call: the log given to Init, else that of the running tween service. With
    /// neither, the error is dropped and the caller still gets the default easing.
    /// </summary>
    private static Log? Log() => log ?? Tween.instance?.World.Log;

    private static IEasingFunction[] CreateFunctions()
    {
        var result = new IEasingFunction[TYPES_COUNT];
        for (var i = 0; i < result.Length; i++) result[i] = new BuiltInEasing((Type)i);
        return result;
    }

    /// <summary>
    /// p is used as given, without clamping. The circular formulas need p from 0 to 1, as outside
    /// it a root can turn negative and give NaN: CircIn at 1.5 takes the root of -1.25.
    /// </summary>
    private static float Evaluate(Type ease, float p)
    {
        float f;
        switch (ease)
        {
            case Type.Linear: return p;
            case Type.QuadIn: return p * p;
            case Type.QuadOut: return -(p * (p - 2f));
            // Slow at both ends and fastest in the middle: 0.25 gives 0.125 and 0.75 gives 0.875.
            case Type.QuadOutIn: return p < 0.5f ? 2f * p * p : -2f * p * p + 4f * p - 1f;
            case Type.CubicIn: return p * p * p;
            case Type.CubicOut:
                f = p - 1f;
                return f * f * f + 1f;
            case Type.CubicInOut:
                if (p < 0.5f) return 4f * p * p * p;
                // f runs from -1 to 0 over the second half, so the cube climbs to 0 and the result
                // to 1: p = 0.75 gives f = -0.5 and 0.9375.
                f = 2f * p - 2f;
                return 0.5f * f * f * f + 1f;
            case Type.QuartIn: return p * p * p * p;
            case Type.QuartOut:
                f = p - 1f;
                // The factor (1 - p) is -f, which makes the product negative although the power is
                // even: p = 0.5 gives 1 - 0.0625 = 0.9375.
                return f * f * f * (1f - p) + 1f;
            case Type.QuartInOut:
                if (p < 0.5f) return 8f * p * p * p * p;
                f = p - 1f;
                return -8f * f * f * f * f + 1f;
            case Type.QuintIn: return p * p * p * p * p;
            case Type.QuintOut:
                f = p - 1f;
                return f * f * f * f * f + 1f;
            case Type.QuintInOut:
                if (p < 0.5f) return 16f * p * p * p * p * p;
                f = 2f * p - 2f;
                return 0.5f * f * f * f * f * f + 1f;
            case Type.SineIn: return MathF.Sin((p - 1f) * HALF_PI) + 1f;
            case Type.SineOut: return MathF.Sin(p * HALF_PI);
            case Type.SineInOut: return 0.5f * (1f - MathF.Cos(p * PI));
            case Type.CircIn: return 1f - MathF.Sqrt(1f - p * p);
            case Type.CircOut: return MathF.Sqrt((2f - p) * p);
            case Type.CircInOut:
                if (p < 0.5f) return 0.5f * (1f - MathF.Sqrt(1f - 4f * (p * p)));
                return 0.5f * (MathF.Sqrt(-(2f * p - 3f) * (2f * p - 1f)) + 1f);
            // The power is still about 0.001 at p = 0, so that end is returned exactly; ExpoOut
            // does the same at p = 1.
            case Type.ExpoIn: return p == 0f ? p : MathF.Pow(2f, 10f * (p - 1f));
            case Type.ExpoOut: return p == 1f ? p : 1f - MathF.Pow(2f, -10f * p);
            case Type.ExpoInOut:
                if (p == 0f || p == 1f) return p;
                if (p < 0.5f) return 0.5f * MathF.Pow(2f, 20f * p - 10f);
                return -0.5f * MathF.Pow(2f, -20f * p + 10f) + 1f;
            case Type.ElasticIn: return MathF.Sin(ELASTIC * p) * MathF.Pow(2f, 10f * (p - 1f));
            case Type.ElasticOut: return MathF.Sin(-ELASTIC * (p + 1f)) * MathF.Pow(2f, -10f * p) + 1f;
            case Type.ElastinInOut:
                if (p < 0.5f) return 0.5f * MathF.Sin(ELASTIC * (2f * p)) * MathF.Pow(2f, 10f * (2f * p - 1f));
                return 0.5f * (MathF.Sin(-ELASTIC * (2f * p - 1f + 1f)) * MathF.Pow(2f, -10f * (2f * p - 1f)) + 2f);
            // Dips below zero before rising: p = 0.5 gives 0.125 - 0.5 = -0.375. BackOut mirrors
            // this and reaches 1.375 there.
            case Type.BackIn: return p * p * p - p * MathF.Sin(p * PI);
            case Type.BackOut:
                f = 1f - p;
                return 1f - (f * f * f - f * MathF.Sin(f * PI));
            case Type.BackInOut:
                if (p < 0.5f)
                {
                    f = 2f * p;
                    return 0.5f * (f * f * f - f * MathF.Sin(f * PI));
                }
                f = 1f - (2f * p - 1f);
                return 0.5f * (1f - (f * f * f - f * MathF.Sin(f * PI))) + 0.5f;
            case Type.BounceIn: return 1f - BounceOut(1f - p);
            case Type.BounceOut: return BounceOut(p);
            case Type.BounceInOut:
                // Each half stretches its part of p to 0..1, then halves the result; the two meet
                // at 0.5.
                if (p < 0.5f) return 0.5f * (1f - BounceOut(1f - 2f * p));
                return 0.5f * BounceOut(2f * p - 1f) + 0.5f;
            default: return p;
        }
    }

    /// <summary>
    /// Four parabolas that each reach 1 where the next begins, at 4/11, 8/11 and 0.9, so the curve
    /// has no jumps. The second one falls to 0.7 in between.
    /// </summary>
    private static float BounceOut(float p)
    {
        if (p < 0.36363637f) return p * 121f * p * 0.0625f;
        if (p < 0.72727275f) return 9.075f * p * p - 9.9f * p + 3.4f;
        if (p < 0.9f) return 12.066481f * p * p - 19.635458f * p + 8.898061f;
        return 10.8f * p * p - 20.52f * p + 10.72f;
    }

    private sealed class BuiltInEasing(Type type) : IEasingFunction
    {
        public float Interpolate(float p) => Evaluate(type, p);
    }
}
