/*
 * Checks the table that PrecompiledMethods reads from an assembly against the runtime's own
 * behaviour. An assembly with no code compiled ahead must give null; for the core library, `Has`
 * is compared with the JIT's count of compiled methods, and `WithoutCode` with a row-by-row scan
 * that uses `Has`.
 */
namespace Pitlane.Engine.Tests.Hosting;

using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;
using Pitlane.Engine.Hosting;

/// <summary>The runtime's own library is compiled ahead of time, but for its cold corners: its table must say which is which.</summary>
public class PrecompiledMethodsTests
{
    [Fact]
    public void AnAssemblyWithoutCodeCompiledAheadHasNoTable() =>
        Assert.Null(PrecompiledMethods.Read(typeof(PrecompiledMethodsTests).Assembly));

    [Fact]
    public void TheTableSaysWhichMethodsTheRuntimeStillHasToCompile()
    {
        var table = PrecompiledMethods.Read(typeof(object).Assembly);
        Assert.NotNull(table);

        var compiledAhead = typeof(Version).GetMethod(nameof(Version.CompareTo), new[] { typeof(Version) })!;
        Assert.True(table.Has(compiledAhead));
        // Some of decimal's rarely used members are left to the runtime.
        var leftOut = typeof(decimal).GetMethods(System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Public |
                System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static)
            .First(m => !m.IsAbstract && !m.IsGenericMethodDefinition && !table.Has(m));
        Assert.False(table.Has(typeof(PrecompiledMethodsTests).GetMethod(nameof(AnAssemblyWithoutCodeCompiledAheadHasNoTable))!), "a method of another assembly");

        // The count covers this thread alone, so tests running in parallel don't disturb it.
        // Preparing a method that already has native code leaves it unchanged, while preparing one
        // the table leaves out must raise it.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        RuntimeHelpers.PrepareMethod(compiledAhead.MethodHandle);
        Assert.Equal(before, JitInfo.GetCompiledMethodCount(currentThread: true));
        RuntimeHelpers.PrepareMethod(leftOut.MethodHandle);
        Assert.True(JitInfo.GetCompiledMethodCount(currentThread: true) > before, "the left-out method was compiled when prepared");
    }

    [Fact]
    public void MethodsWithoutCodeAreTheRowsTheTableLeavesOut()
    {
        var corelib = typeof(object).Assembly;
        var table = PrecompiledMethods.Read(corelib)!;
        const int Rows = 2000;
        var expected = new List<int>();
        for (int row = 1; row <= Rows; row++)
        {
            MethodBase method;
            // A method definition's token has 0x06 in its top byte and its row, counted from 1, in
            // the lower 24 bits: row 5 is 0x06000005.
            try { method = corelib.ManifestModule.ResolveMethod(0x06000000 | row); }
            catch (TypeLoadException) { continue; }
            if (method != null && !table.Has(method)) expected.Add(method.MetadataToken);
        }
        // TakeWhile stops at the first token past row 2000, so this relies on `WithoutCode`
        // returning methods in row order; the comparison below checks that order as well.
        var found = table.WithoutCode().Select(m => m.MetadataToken).TakeWhile(t => (t & 0xFFFFFF) <= Rows).ToList();
        Assert.NotEmpty(expected);
        Assert.Equal(expected, found);
    }
}
