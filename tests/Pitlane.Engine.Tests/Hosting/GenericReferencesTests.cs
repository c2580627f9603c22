namespace Pitlane.Engine.Tests.Hosting;

using System.Reflection;
using Pitlane.Engine.Hosting;

/// <summary>
/// The references read from the tables by hand are exactly those that, resolved by reflection,
/// name generic code over a value type: none missed (a first call would compile it in the race),
/// none more (each resolved costs the runtime memory).
/// </summary>
public class GenericReferencesTests
{
    private const int MemberReferences = 0x0A000000, MethodInstantiations = 0x2B000000;

    public static TheoryData<string> Assemblies => new()
    {
        typeof(GenericReferencesTests).Assembly.GetName().Name!, // built here, no code compiled ahead
        typeof(Jitter2.World).Assembly.GetName().Name!,          // a package's
        typeof(MethodWarmUp).Assembly.GetName().Name!,           // the engine's
        typeof(System.Linq.Enumerable).Assembly.GetName().Name!, // the runtime's, compiled ahead
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void FindsTheReferencesToGenericCodeOverValueTypes(string name)
    {
        var assembly = AppDomain.CurrentDomain.GetAssemblies().First(a => a.GetName().Name == name);
        var module = assembly.ManifestModule;

        var read = GenericReferences.OverValueTypes(assembly);

        Assert.NotNull(read);
        var (members, methods) = read.Value;
        Assert.Equal(Expected(module, MemberReferences, m => m.DeclaringType is { IsConstructedGenericType: true } t ? t.GetGenericArguments() : null),
            members.Where(t => Resolves(module, t)));
        Assert.Equal(Expected(module, MethodInstantiations, m => m is MethodInfo { IsGenericMethod: true } g ? g.GetGenericArguments() : null),
            methods.Where(t => Resolves(module, t)));
        Assert.NotEmpty(members);
    }

    /// <summary>Every row of a table whose member resolves and has a value type among the arguments <paramref name="arguments"/> gives it.</summary>
    private static List<int> Expected(Module module, int table, Func<MemberInfo, Type[]> arguments)
    {
        var found = new List<int>();
        for (int row = 1; ; row++)
        {
            MemberInfo member;
            try { member = module.ResolveMember(table | row)!; }
            catch (ArgumentOutOfRangeException) { return found; }
            catch (Exception) { continue; }
            if (arguments(member) is { } args && args.Any(a => a.IsValueType)) found.Add(table | row);
        }
    }

    private static bool Resolves(Module module, int token)
    {
        try { return module.ResolveMember(token) != null; }
        catch (Exception e) when (e is not ArgumentOutOfRangeException) { return false; }
    }
}
