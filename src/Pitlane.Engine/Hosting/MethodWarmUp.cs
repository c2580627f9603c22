namespace Pitlane.Engine.Hosting;

using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

/// <summary>
/// Compiles the game's methods on a thread of its own while the game starts. Otherwise each one is
/// compiled on the main thread the first time it runs, and a first happening in a race (the first
/// touch between two cars: contacts, islands, a crash sound) compiles a hundred methods in one frame,
/// a stall longer than the sound's lead. Of generic code over value types (never compiled ahead) the
/// members the game's code calls are compiled, for the types it calls them on; other generic code
/// is left to its first call. Nothing runs: no method is called and no static constructor is triggered.
/// In an assembly compiled ahead of time only the few methods its file has no code for (vectorised
/// physics, say) are prepared, found from the file's table rather than by listing every method:
/// preparing the others would only load their code early, and the runtime's tables for them and
/// for the listing took about 10 MB. Every member of every generic type over a struct that a field
/// holds took another 4 MB, for about 1900 methods of which a race calls a few dozen.
/// </summary>
public static class MethodWarmUp
{
    private static volatile bool _done;

    /// <summary>Methods compiled and milliseconds taken by the last warm-up, once it is done (for diagnostics).</summary>
    public static int prepared { get; private set; }
    public static double milliseconds { get; private set; }
    public static bool done => _done;

    /// <summary>Starts compiling the methods of <paramref name="assemblies"/>, and their calls into generic code over value types, on a background thread.</summary>
    public static Thread Start(params Assembly[] assemblies) => Start(assemblies, assemblies);

    /// <summary>
    /// Starts compiling the methods of <paramref name="assemblies"/> on a background thread, and
    /// the calls into generic code over value types of those of them in <paramref name="genericCallsOf"/>.
    /// </summary>
    public static Thread Start(Assembly[] assemblies, Assembly[] genericCallsOf)
    {
        var thread = new Thread(() => Run(assemblies, genericCallsOf)) { IsBackground = true, Name = "Method warm-up" };
        thread.Start();
        return thread;
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.Instance | BindingFlags.Static;

    private static void Run(Assembly[] assemblies, Assembly[] genericCallsOf)
    {
        _done = false;
        long start = Stopwatch.GetTimestamp();
        int count = 0;
        foreach (var assembly in assemblies)
        {
            var precompiled = PrecompiledMethods.Read(assembly);
            if (precompiled == null)
            {
                foreach (var type in TypesOf(assembly))
                {
                    try
                    {
                        if (!type.ContainsGenericParameters) count += PrepareDeclared(type);
                    }
                    catch (Exception)
                    {
                        // A type that will not load here is compiled on first use, as without the warm-up.
                    }
                }
            }
            else
            {
                foreach (var method in precompiled.WithoutCode())
                {
                    if (method.DeclaringType is not { ContainsGenericParameters: false } || (method.IsConstructor && method.IsStatic)) continue;
                    count += Prepare(method);
                }
            }
            if (Array.IndexOf(genericCallsOf, assembly) >= 0)
                foreach (var method in GenericCallsOverValueTypes(assembly)) count += Prepare(method);
        }
        prepared = count;
        milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _done = true;
    }

    /// <summary>
    /// The methods <paramref name="assembly"/>'s code calls on generic types with a value type among
    /// their arguments (a list of structs, a dictionary keyed by one), and generic methods it calls
    /// with one: every such call names its target in the assembly's references.
    /// </summary>
    private static IEnumerable<MethodBase> GenericCallsOverValueTypes(Assembly assembly)
    {
        if (GenericReferences.OverValueTypes(assembly) is not var (members, methods)) yield break;
        var module = assembly.ManifestModule;
        foreach (var tokens in new[] { members, methods })
            foreach (int token in tokens)
                if (Resolve(module, token) is MethodBase method && OverValueTypes(method)) yield return method;
    }

    private static MemberInfo? Resolve(Module module, int token)
    {
        try { return module.ResolveMember(token); }
        catch (Exception)
        {
            // A reference inside generic code (to List<T> of its own T, say) names no one type, and
            // one that will not load is compiled on first use.
            return null;
        }
    }

    private static bool OverValueTypes(MethodBase method)
    {
        if (method.ContainsGenericParameters || method.IsAbstract) return false;
        var type = method.DeclaringType;
        if (type != null && type.IsConstructedGenericType && Array.Exists(type.GetGenericArguments(), a => a.IsValueType)) return true;
        return method.IsGenericMethod && Array.Exists(method.GetGenericArguments(), a => a.IsValueType);
    }

    /// <summary>The type arguments of the method's type, then its own.</summary>
    private static RuntimeTypeHandle[] InstantiationOf(MethodBase method)
    {
        var typeArguments = method.DeclaringType is { IsConstructedGenericType: true } t ? t.GetGenericArguments() : Type.EmptyTypes;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes;
        return Array.ConvertAll([.. typeArguments, .. methodArguments], a => a.TypeHandle);
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return Array.FindAll(e.Types, t => t != null)!; }
    }

    private static int PrepareDeclared(Type type)
    {
        int count = 0;
        foreach (var method in type.GetMethods(Declared)) count += Prepare(method);
        foreach (var ctor in type.GetConstructors(Declared))
            if (!ctor.IsStatic) count += Prepare(ctor);
        return count;
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.IsGenericMethodDefinition) return 0;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        var impl = method.MethodImplementationFlags;
        if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        try
        {
            // Code shared between instantiations is told which one it is for.
            var type = method.DeclaringType;
            if (type is { IsConstructedGenericType: true } || method.IsGenericMethod)
                RuntimeHelpers.PrepareMethod(method.MethodHandle, InstantiationOf(method));
            else RuntimeHelpers.PrepareMethod(method.MethodHandle);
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
