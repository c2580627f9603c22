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
/// In an assembly compiled ahead of time only the few methods its file has no code for (vectorised
/// physics, say) are prepared, found from the file's table rather than by listing every method:
/// preparing the others would only load their code early, and the runtime's tables for them and
/// for the listing took about 10 MB.
/// </summary>
public static class MethodWarmUp
{
    private static volatile bool _done;

    /// <summary>Methods compiled and milliseconds taken by the last warm-up, once it is done (for diagnostics).</summary>
    public static int prepared { get; private set; }
    public static double milliseconds { get; private set; }
    public static bool done => _done;

    /// <summary>Starts compiling the methods of <paramref name="assemblies"/> on a background thread.</summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Run(assemblies)) { IsBackground = true, Name = "Method warm-up" };
        thread.Start();
        return thread;
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.Instance | BindingFlags.Static;

    private static void Run(Assembly[] assemblies)
    {
        _done = false;
        long start = Stopwatch.GetTimestamp();
        var generics = new HashSet<Type>();
        int count = 0;
        foreach (var assembly in assemblies)
        {
            var precompiled = PrecompiledMethods.Read(assembly);
            foreach (var type in TypesOf(assembly))
            {
                try
                {
                    foreach (var field in type.GetFields(Declared)) NoteGenericUse(field.FieldType, generics);
                    if (precompiled == null && !type.ContainsGenericParameters) count += PrepareDeclared(type, null);
                }
                catch (Exception)
                {
                    // A type that will not load here is compiled on first use, as without the warm-up.
                }
            }
            if (precompiled == null) continue;
            foreach (var method in precompiled.WithoutCode())
            {
                if (method.DeclaringType is not { ContainsGenericParameters: false } || (method.IsConstructor && method.IsStatic)) continue;
                count += Prepare(method, null);
            }
        }
        foreach (var type in generics)
        {
            try { count += PrepareDeclared(type, Array.ConvertAll(type.GetGenericArguments(), t => t.TypeHandle)); }
            catch (Exception) { }
        }
        prepared = count;
        milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _done = true;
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

    private static int PrepareDeclared(Type type, RuntimeTypeHandle[]? instantiation)
    {
        int count = 0;
        foreach (var method in type.GetMethods(Declared)) count += Prepare(method, instantiation);
        foreach (var ctor in type.GetConstructors(Declared))
            if (!ctor.IsStatic) count += Prepare(ctor, instantiation);
        return count;
    }

    private static int Prepare(MethodBase method, RuntimeTypeHandle[]? instantiation)
    {
        if (method.IsAbstract || method.IsGenericMethodDefinition) return 0;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        var impl = method.MethodImplementationFlags;
        if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        try
        {
            if (instantiation == null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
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
