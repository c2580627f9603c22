/*
 * Tests that KeptCheck gives back a saved pass or fail only while the facts and the listed files
 * are as they were when it was saved. TrySave writes the answer, and TryLoad returns it, or null
 * when there is no answer to rely on, so null and false mean different things. Each test saves
 * first, then changes the facts, a driver file or the kept text, and loads again. The driver is a
 * small text file in a temporary folder.
 */
namespace Pitlane.Game.Tests.Flows;

using Pitlane.Game.Content;

/// <summary>A slow check's answer kept for the next run: taken only for the same facts and unchanged files, and never from a damaged file.</summary>
public class KeptCheckTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-kept-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The last fact contains a line break, which a format made of lines must not mistake for the
    /// end of an entry.
    /// </summary>
    private readonly string[] _facts = ["display :0", "server X 1", "env MESA_GL_VERSION_OVERRIDE=4.5", "odd one\nwith a line break"];

    public KeptCheckTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Lib, "driver");
    }

    public void Dispose() => Directory.Delete(_folder, true);

    private string Lib => Path.Combine(_folder, "libdriver.so");
    /// <summary>
    /// The constructor does not make the "check" folder, so TrySave has to.
    /// </summary>
    private string Kept => Path.Combine(_folder, "check", "kept.txt");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheNextRunReadsTheAnswerBack(bool passed)
    {
        // Naming a file twice, or one that does not exist, must not stop the answer from being
        // kept.
        KeptCheck.TrySave(Kept, passed, _facts, [Lib, Lib, Path.Combine(_folder, "missing.so")]);
        Assert.Equal(passed, KeptCheck.TryLoad(Kept, _facts));
        // A copied array must match too, as facts are compared by content and not by reference.
        Assert.Equal(passed, KeptCheck.TryLoad(Kept, (string[])_facts.Clone()));
    }

    /// <summary>
    /// Each change returns the facts to load with, and some also alter the driver on disk. Touching
    /// it moves only the write time by 5 s and leaves the text alone, so the time by itself must be
    /// enough to drop the answer.
    /// </summary>
    public static TheoryData<string, Func<string[], string, string[]>> Changes => new()
    {
        { "a fact changed", (facts, _) => facts.Select(f => f.Replace("4.5", "2.1")).ToArray() },
        { "a fact more", (facts, _) => facts.Append("env LIBGL_ALWAYS_SOFTWARE=1").ToArray() },
        { "a fact fewer", (facts, _) => facts[..^1] },
        { "two facts run together", (facts, _) => [.. facts[..^2], facts[^2] + facts[^1]] },
        { "the driver rewritten", (facts, lib) => { File.WriteAllText(lib, "driver, another build"); return facts; } },
        { "the driver touched", (facts, lib) => { File.SetLastWriteTimeUtc(lib, File.GetLastWriteTimeUtc(lib).AddSeconds(-5)); return facts; } },
        { "the driver gone", (facts, lib) => { File.Delete(lib); return facts; } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnAnswerHoldsOnlyForTheSameFactsAndFiles(string what, Func<string[], string, string[]> change)
    {
        KeptCheck.TrySave(Kept, true, _facts, [Lib]);
        var now = change(_facts, Lib);
        Assert.True(KeptCheck.TryLoad(Kept, now) == null, what);
    }

    /// <summary>
    /// Each entry edits the kept text. "a file left out" cuts the last line whole: "a\nb\nc\n"
    /// becomes "a\nb\n", so the text still ends in a line break and looks complete.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damage => new()
    {
        { "cut short", text => text[..^9] },
        { "the last line break gone", text => text[..^1] },
        { "a file left out", text => text[..(text.TrimEnd('\n').LastIndexOf('\n') + 1)] },
        { "failed made passed", text => text.Replace("failed", "passed") },
        { "the key changed", text => text.Replace("\n" + text.Split('\n')[2], "\n" + new string('0', 16)) },
        { "empty", _ => "" },
        { "not an answer", _ => "hello\n" },
        { "another format", text => text.Replace("check 2", "check 3") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsNoAnswerAndIsRewritten(string what, Func<string, string> damage)
    {
        // Saved as failed so that the row turning "failed" into "passed" has something to change,
        // and with two files so that one is still listed when the last line is cut.
        KeptCheck.TrySave(Kept, false, _facts, [Lib, Path.Combine(_folder, "libother.so")]);
        File.WriteAllText(Kept, damage(File.ReadAllText(Kept)));
        Assert.True(KeptCheck.TryLoad(Kept, _facts) == null, what);

        // Saves the opposite answer, so reading true proves that the file was rewritten.
        KeptCheck.TrySave(Kept, true, _facts, [Lib]);
        Assert.True(KeptCheck.TryLoad(Kept, _facts) == true, what);
    }

    [Fact]
    public void NoFolderKeepsNothing()
    {
        // A null or empty path means there is nowhere to keep an answer: saving does nothing and
        // loading gives null, without an exception.
        KeptCheck.TrySave(null, true, _facts, [Lib]);
        KeptCheck.TrySave("", true, _facts, [Lib]);
        Assert.Null(KeptCheck.TryLoad(null, _facts));
        Assert.Null(KeptCheck.TryLoad("", _facts));
        Assert.Null(KeptCheck.TryLoad(Path.Combine(_folder, "none.txt"), _facts));
        // A folder that cannot be made (a file is in its way) is no error either.
        KeptCheck.TrySave(Path.Combine(Lib, "kept.txt"), true, _facts, [Lib]);
        Assert.Null(KeptCheck.TryLoad(Path.Combine(Lib, "kept.txt"), _facts));
    }
}
