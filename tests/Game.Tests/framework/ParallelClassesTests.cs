using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Corvel;
using Corvel.Tests.Framework;
using Engine;

namespace Game.Tests.Framework;

/// <summary>
/// Test classes outside the collections that run alone (static services, tweens) run in parallel with one another, so
/// none of them may reach a
/// mutable static of the game, the engine or the shared test code. What a class reaches: its own code (its lambdas
/// and iterators included) and, through the game's, the engine's and the tests' code, everything it calls, constructs,
/// hands on as a delegate or names as a type argument; a virtual call reaches every override, and a type constructed
/// or named reaches its constructors, overrides, interface methods and properties, as the runtime's libraries and
/// serializers may call those.
/// </summary>
public sealed class ParallelClassesTests
{
    // Process-wide statics that are safe to share between threads.
    private static readonly HashSet<string> SafeToShare = new(StringComparer.Ordinal)
    {
        "Engine.Rendering.Shader.Ids", // a concurrent dictionary
        "Engine.Storage.AtomicFile.Targets", // read and written under its own lock
        "Corvel.SaveJson.Options", // serializer options, read-only once first used
        "Corvel.SaveJson.CaptureGate", // the lock of the capture buffer
        "Corvel.SaveJson.Buffer", // written only under the capture lock
        "Corvel.SaveJson.writer", // written only under the capture lock
    };

    private static readonly Assembly Tests = typeof(ParallelClassesTests).Assembly;
    private static readonly Assembly[] Ours = [Tests, typeof(GameController).Assembly, typeof(World).Assembly];
    private static readonly Type[] OurTypes = Ours.SelectMany(a => a.GetTypes()).ToArray();
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    [Fact]
    public void No_class_that_runs_in_parallel_reaches_a_mutable_static()
    {
        var classes = Tests.GetTypes().Where(IsTestClass).ToList();
        // This class only reads the assemblies' metadata and code; it runs none of it.
        var parallel = classes.Where(c => !RunsOneAtATime(c) && c != typeof(ParallelClassesTests)).ToList();
        Assert.Contains(StaticServicesCollection.Name, AloneCollections);
        Assert.NotEmpty(parallel);

        var found = new List<string>();
        foreach (var c in parallel)
        {
            foreach (var (field, from) in StaticsReachedBy(c).Take(8)) found.Add($"{c.FullName} reaches {field} (in {from})");
        }
        Assert.True(found.Count == 0, "Classes that run in parallel reach mutable statics; put them in the static-services collection:\n" + string.Join("\n", found));

        // The search sees them where they are: a class that plays effects reaches the effects' registry.
        Assert.Contains(StaticsReachedBy(typeof(Game.Tests.Framework.Particles.ParticleServiceTests)), s => s.Field.StartsWith("Corvel.ParticlesController.", StringComparison.Ordinal));
    }

    private static bool IsTestClass(Type t) =>
        t.IsClass && !t.IsAbstract && !t.IsNested
        && t.GetMethods(BindingFlags.Public | BindingFlags.Instance).Any(m => m.IsDefined(typeof(FactAttribute), inherit: true));

    // The collections whose classes run alone, after those that run in parallel.
    private static readonly HashSet<string> AloneCollections = Tests.GetTypes()
        .SelectMany(t => t.GetCustomAttributesData())
        .Where(a => a.AttributeType == typeof(CollectionDefinitionAttribute)
            && a.NamedArguments.Any(n => n.MemberName == nameof(CollectionDefinitionAttribute.DisableParallelization) && (bool)n.TypedValue.Value!))
        .Select(a => (string)a.ConstructorArguments[0].Value!)
        .ToHashSet(StringComparer.Ordinal);

    private static bool RunsOneAtATime(Type t) =>
        t.GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute) && AloneCollections.Contains((string)a.ConstructorArguments[0].Value!));

    /// <summary>The mutable statics a test class reaches, each with a method that touches it.</summary>
    private static List<(string Field, string From)> StaticsReachedBy(Type testClass)
    {
        var found = new List<(string, string)>();
        var seen = new HashSet<MethodBase>();
        var typesSeen = new HashSet<Type>();
        var queue = new Queue<MethodBase>();

        void AddMethod(MethodBase m)
        {
            m = Definition(m);
            if (m.DeclaringType is null || !Ours.Contains(m.DeclaringType.Assembly)) return;
            if (seen.Add(m)) queue.Enqueue(m);
            if (m.DeclaringType.TypeInitializer is { } init && seen.Add(init)) queue.Enqueue(init);
        }

        // A type constructed or named: what code other than ours may call on it (its constructors, its overrides and
        // interface methods, its properties, as the runtime's libraries and serializers do).
        void AddType(Type t)
        {
            if (t.IsArray || t.IsByRef || t.IsPointer)
            {
                if (t.GetElementType() is { } e) AddType(e);
                return;
            }
            if (t.IsGenericType)
            {
                foreach (var a in t.GetGenericArguments()) AddType(a);
                t = t.GetGenericTypeDefinition();
            }
            if (t.IsGenericParameter || !Ours.Contains(t.Assembly) || !typesSeen.Add(t)) return;
            foreach (var m in t.GetMethods(All))
            {
                if (m.IsVirtual || m.IsSpecialName) AddMethod(m);
            }
            foreach (var c in t.GetConstructors(All)) AddMethod(c);
            if (t.TypeInitializer is { } init) AddMethod(init);
            if (t.BaseType is { } b) AddType(b);
        }

        void AddOverrides(MethodInfo m)
        {
            var declaring = Definition(m).DeclaringType!;
            foreach (var t in OurTypes)
            {
                if (t == declaring || !Derives(t, declaring)) continue;
                foreach (var candidate in t.GetMethods(All))
                {
                    if (candidate.Name == m.Name || candidate.Name.EndsWith("." + m.Name, StringComparison.Ordinal)) AddMethod(candidate);
                }
            }
        }

        // The class itself: the runner calls its tests, and they may call anything of it.
        foreach (var nested in testClass.GetNestedTypes(All).Append(testClass))
        {
            foreach (var m in nested.GetMethods(All)) AddMethod(m);
            foreach (var c in nested.GetConstructors(All)) AddMethod(c);
        }
        AddType(testClass);
        while (queue.Count > 0)
        {
            var method = queue.Dequeue();
            foreach (var (op, token) in Operands(method))
            {
                var module = method.Module;
                var typeArgs = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : null;
                var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
                if (op.OperandType == OperandType.InlineField)
                {
                    var field = module.ResolveField(token, typeArgs, methodArgs)!;
                    if (!field.IsStatic || field.DeclaringType is null) continue;
                    AddMethodsOfInitializer(field.DeclaringType, AddMethod);
                    if (IsMutable(field, testClass)) found.Add((Name(field), method.DeclaringType.Name + "." + method.Name));
                }
                else if (op.OperandType == OperandType.InlineMethod)
                {
                    var target = module.ResolveMethod(token, typeArgs, methodArgs)!;
                    AddMethod(target);
                    if (target.DeclaringType is { IsGenericType: true } d && !Ours.Contains(d.Assembly)) AddType(d); // List<T> of a type of ours
                    if (target is MethodInfo { IsGenericMethod: true } g) foreach (var a in g.GetGenericArguments()) AddType(a);
                    if (op == OpCodes.Newobj && target.DeclaringType is { } made) AddType(made);
                    if ((op == OpCodes.Callvirt || op == OpCodes.Ldvirtftn) && target is MethodInfo { IsVirtual: true } v && Ours.Contains(v.DeclaringType!.Assembly)) AddOverrides(v);
                }
                else if (op.OperandType == OperandType.InlineType || op.OperandType == OperandType.InlineTok)
                {
                    try { AddType(module.ResolveType(token, typeArgs, methodArgs)); }
                    catch (ArgumentException) { } // a member token of ldtoken
                }
            }
        }
        return found.Distinct().ToList();
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void AddMethodsOfInitializer(Type type, Action<MethodBase> add)
    {
        if (type.TypeInitializer is { } init) add(init);
    }

    private static bool Derives(Type t, Type baseOrInterface)
    {
        if (baseOrInterface.IsInterface) return t.GetInterfaces().Any(i => (i.IsGenericType ? i.GetGenericTypeDefinition() : i) == baseOrInterface);
        for (var b = t.BaseType; b is not null; b = b.BaseType)
        {
            if ((b.IsGenericType ? b.GetGenericTypeDefinition() : b) == baseOrInterface) return true;
        }
        return false;
    }

    private static MethodBase Definition(MethodBase m)
    {
        if (m is MethodInfo { IsGenericMethod: true, IsGenericMethodDefinition: false } g) m = g.GetGenericMethodDefinition();
        if (m.DeclaringType is { IsGenericType: true, IsGenericTypeDefinition: false } d)
        {
            m = MethodBase.GetMethodFromHandle(m.MethodHandle, d.GetGenericTypeDefinition().TypeHandle) ?? m;
        }
        return m;
    }

    private static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    private static bool IsMutable(FieldInfo f, Type testClass)
    {
        var declaring = f.DeclaringType!;
        if (!Ours.Contains(declaring.Assembly) || f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute))) return false;
        if (IsCompilerGenerated(declaring) || f.Name.Contains('<')) return false; // the compiler's caches of lambdas
        for (var t = declaring; t is not null; t = t.DeclaringType)
        {
            if (t == testClass) return false; // the class's own
        }
        if (SafeToShare.Contains(Name(f))) return false;
        // A read-only field of a value, a text or a delegate cannot change.
        return !(f.IsInitOnly && (f.FieldType.IsValueType || f.FieldType == typeof(string) || typeof(Delegate).IsAssignableFrom(f.FieldType)
            || f.FieldType == typeof(string[]) || f.FieldType.IsEnum));
    }

    private static bool IsCompilerGenerated(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.Contains('<');

    /// <summary>The opcodes of a method's body that take a token, with the token.</summary>
    private static IEnumerable<(OpCode Op, int Token)> Operands(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    yield return (op, BitConverter.ToInt32(il, i));
                    i += 4;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    var count = BitConverter.ToInt32(il, i);
                    i += 4 + 4 * count;
                    break;
                default: // InlineBrTarget, InlineI, InlineSig, InlineString, ShortInlineR
                    i += 4;
                    break;
            }
        }
    }
}
