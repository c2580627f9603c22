namespace Pitlane.Engine.Tests.Hosting;

using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Pitlane.Engine.Hosting;

/// <summary>The references read from the tables by hand are those the runtime's own metadata reader finds.</summary>
public class GenericReferencesTests
{
    public static TheoryData<string> Assemblies => new()
    {
        typeof(GenericReferencesTests).Assembly.GetName().Name!, // built here, no code compiled ahead
        typeof(Jitter2.World).Assembly.GetName().Name!,          // a package's
        typeof(MethodWarmUp).Assembly.GetName().Name!,           // the engine's
        typeof(System.Linq.Enumerable).Assembly.GetName().Name!, // the runtime's, compiled ahead
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void FindsEveryReferenceToAMemberOfAConstructedType(string name)
    {
        var assembly = AppDomain.CurrentDomain.GetAssemblies().First(a => a.GetName().Name == name);
        using var file = new PEReader(File.OpenRead(assembly.Location));
        var reader = file.GetMetadataReader();
        var expected = reader.MemberReferences
            .Where(r => reader.GetMemberReference(r).Parent.Kind == HandleKind.TypeSpecification)
            .Select(r => MetadataTokens.GetToken(r))
            .ToList();

        var found = GenericReferences.MemberReferencesOnConstructedTypes(assembly);

        Assert.NotEmpty(expected);
        Assert.Equal(expected, found);
    }
}
