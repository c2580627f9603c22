namespace Pitlane.Engine.Hosting;

using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

/// <summary>
/// Compiles the game's methods on a thread of its own while the game starts. Otherwise each one is
/// compiled on the main thread the first time it runs, and a first happening in a race (the first
/// touch between two cars: contacts, islands, a crash sound) compiles a hundred methods in one frame,
/// a stall longer than the sound's lead. Methods of generic types are compiled for the value types
/// the game's fields use them with (those are never precompiled); other generic code is left to its
/// first call. Nothing runs: no method is called and no static constructor is triggered.
/// In an assembly compiled ahead of time nearly every method already has its code, and preparing
/// it anyway only loads it early (about 8 MB of the runtime's tables for the game's); so when the
/// caller can keep a list between runs, the first run of a build prepares them all and lists the
/// few the compiler still had to compile (vectorised physics, say), and later runs prepare those alone.
/// </summary>
public static class MethodWarmUp
{
    private static volatile bool _done;

    /// <summary>Methods compiled and milliseconds taken by the last warm-up, once it is done (for diagnostics).</summary>
    public static int prepared { get; private set; }
    public static double milliseconds { get; private set; }
    public static bool done => _done;

    /// <summary>Starts compiling the methods of <paramref name="assemblies"/> on a background thread.</summary>
    public static Thread Start(params Assembly[] assemblies) => Start(null, assemblies);

    /// <summary>
    /// As <see cref="Start(Assembly[])"/>, with <paramref name="remember"/> keeping a list between
    /// runs: given an item name and a way to make the list, it returns the list kept under that
    /// name, or makes, keeps and returns it.
    /// </summary>
    public static Thread Start(Func<string, Func<long[]>, long[]>? remember, params Assembly[] assemblies) =>
        Start(remember, IsPrecompiled, assemblies);

    internal static Thread Start(Func<string, Func<long[]>, long[]>? remember, Func<Assembly, bool> precompiled, Assembly[] assemblies)
    {
        var thread = new Thread(() => Run(assemblies, remember, precompiled)) { IsBackground = true, Name = "Method warm-up" };
        thread.Start();
        return thread;
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.Instance | BindingFlags.Static;

    private static void Run(Assembly[] assemblies, Func<string, Func<long[]>, long[]>? remember, Func<Assembly, bool> precompiled)
    {
        _done = false;
        long start = Stopwatch.GetTimestamp();
        var generics = new HashSet<Type>();
        var ahead = new List<Assembly>();
        int count = 0;
        foreach (var assembly in assemblies)
        {
            bool all = remember == null || !Precompiled(assembly, precompiled);
            if (!all) ahead.Add(assembly);
            count += PreparePlain(assembly, all, generics, null);
        }
        if (ahead.Count > 0)
        {
            bool listedNow = false;
            var needed = remember!(ListName(ahead), () =>
            {
                listedNow = true;
                var list = new List<long>();
                for (int i = 0; i < ahead.Count; i++) count += PreparePlain(ahead[i], true, null, (i, list));
                return list.ToArray();
            });
            if (!listedNow) count += PrepareListed(ahead, needed);
        }
        foreach (var type in generics)
        {
            try { count += PrepareDeclared(type, Array.ConvertAll(type.GetGenericArguments(), t => t.TypeHandle), null); }
            catch (Exception) { }
        }
        prepared = count;
        milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _done = true;
    }

    /// <summary>
    /// Notes the generic uses of <paramref name="assembly"/>'s fields (when <paramref name="generics"/>
    /// is given) and, when <paramref name="prepare"/>, prepares its methods, listing in
    /// <paramref name="listing"/> those the compiler had to compile, under the assembly's number.
    /// </summary>
    private static int PreparePlain(Assembly assembly, bool prepare, HashSet<Type>? generics, (int index, List<long> list)? listing)
    {
        int count = 0;
        foreach (var type in TypesOf(assembly))
        {
            try
            {
                if (generics != null)
                    foreach (var field in type.GetFields(Declared)) NoteGenericUse(field.FieldType, generics);
                if (prepare && !type.ContainsGenericParameters) count += PrepareDeclared(type, null, listing);
            }
            catch (Exception)
            {
                // A type that will not load here is compiled on first use, as without the warm-up.
            }
        }
        return count;
    }

    /// <summary>Prepares the listed methods: each entry is an assembly's number above its method's metadata token.</summary>
    private static int PrepareListed(List<Assembly> ahead, long[] needed)
    {
        int count = 0;
        foreach (long entry in needed)
        {
            int index = (int)(entry >> 32);
            if ((uint)index >= (uint)ahead.Count) continue;
            try
            {
                // A list from another build names what is not there or not a method: it is only left out.
                if (ahead[index].ManifestModule.ResolveMethod((int)entry) is { } method && method.DeclaringType is { ContainsGenericParameters: false })
                    count += Prepare(method, null, null);
            }
            catch (Exception) { }
        }
        return count;
    }

    /// <summary>The list's name: it holds for these very builds of the assemblies, in this order.</summary>
    private static string ListName(List<Assembly> ahead)
    {
        ulong hash = 14695981039346656037UL;
        foreach (var assembly in ahead)
            foreach (byte b in assembly.ManifestModule.ModuleVersionId.ToByteArray()) hash = (hash ^ b) * 1099511628211UL;
        return "method-warm-up-" + hash.ToString("x16");
    }

    private static bool Precompiled(Assembly assembly, Func<Assembly, bool> precompiled)
    {
        try { return precompiled(assembly); }
        catch (Exception) { return false; }
    }

    /// <summary>Whether the assembly's file carries code compiled ahead of time.</summary>
    internal static bool IsPrecompiled(Assembly assembly)
    {
        if (string.IsNullOrEmpty(assembly.Location)) return false;
        using var stream = File.OpenRead(assembly.Location);
        using var reader = new System.Reflection.PortableExecutable.PEReader(stream);
        return reader.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return Array.FindAll(e.Types, t => t != null)!; }
    }

    /// <summary>Keeps a closed generic type with a value-type argument (a list of structs, a dictionary keyed by one).</summary>
    private static void NoteGenericUse(Type? type, HashSet<Type> generics)
    {
        if (type != null && (type.IsArray || type.IsByRef || type.IsPointer)) type = type.GetElementType();
        if (type == null || !type.IsConstructedGenericType || type.ContainsGenericParameters) return;
        var args = type.GetGenericArguments();
        if (Array.Exists(args, a => a.IsValueType)) generics.Add(type);
        foreach (var a in args) NoteGenericUse(a, generics);
    }

    private static int PrepareDeclared(Type type, RuntimeTypeHandle[]? instantiation, (int index, List<long> list)? listing)
    {
        int count = 0;
        foreach (var method in type.GetMethods(Declared)) count += Prepare(method, instantiation, listing);
        foreach (var ctor in type.GetConstructors(Declared))
            if (!ctor.IsStatic) count += Prepare(ctor, instantiation, listing);
        return count;
    }

    private static int Prepare(MethodBase method, RuntimeTypeHandle[]? instantiation, (int index, List<long> list)? listing)
    {
        if (method.IsAbstract || method.IsGenericMethodDefinition) return 0;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        var impl = method.MethodImplementationFlags;
        if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        try
        {
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            if (instantiation == null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            if (listing is var (index, list) && System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) > compiled)
                list.Add(((long)index << 32) | (uint)method.MetadataToken);
            return 1;
        }
        catch (Exception)
        {
            // Whatever cannot be compiled ahead (a method only native code may call, say) is
            // compiled on first use as before; the warm-up must never stop the game.
            return 0;
        }
    }
}
