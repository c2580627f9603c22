/*
 * Tests that ContentCache makes content once per name, reads it back from disk on later calls, and
 * makes it again when the file cannot be used. Each test works in its own temporary folder, which
 * holds a content folder with one subfolder per game build. Most tests fill the cache through Get,
 * find the file with PathFor, and then damage it or age the folders around it before calling Get
 * again. The pruning tests build old folders with back-dated write times, so which ones survive
 * depends on those times and on whether a build holds its folder in use.
 */
namespace Pitlane.Game.Tests.Flows;

using Pitlane.Game.Content;

/// <summary>Content made by code kept on disk between runs: read back when whole, made again when not.</summary>
public class ContentCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a new Guid and
    /// starts with an empty cache.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never writes here, such as the one with a file in the way, leaves no folder,
        // and deleting a missing one would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Gives the same 1000 values in a new array on each call, so the asserts compare contents, not
    /// references.
    /// </summary>
    private static float[] Tone() => Enumerable.Range(0, 1000).Select(i => MathF.Sin(i * 0.1f)).ToArray();

    [Fact]
    public void TheSecondRunReadsWhatTheFirstMade()
    {
        int made = 0;
        var first = ContentCache.Get("Test Tone", () => { made++; return Tone(); }, _folder);
        var second = ContentCache.Get("Test Tone", () => { made++; return Tone(); }, _folder);
        // The counter runs across both factories: 1 means that the second call was answered from
        // disk without running its factory.
        Assert.Equal(1, made);
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Each row pairs a name for the failure message with an action that spoils a good file in
    /// place. Flipping bits with ^= guarantees a different byte whatever was there, and keeps the
    /// file length, so a length check alone would not notice it.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "cut short", path => { var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..^7]); } },
        { "a sample changed", path => { var b = File.ReadAllBytes(path); b[^5] ^= 0x40; File.WriteAllBytes(path, b); } },
        { "empty", path => File.WriteAllBytes(path, Array.Empty<byte>()) },
        { "not a clip", path => File.WriteAllText(path, "hello") },
        { "another format version", path => { var b = File.ReadAllBytes(path); b[4] = 99; File.WriteAllBytes(path, b); } },
        { "another game build", path => { var b = File.ReadAllBytes(path); b[10] ^= 0xFF; File.WriteAllBytes(path, b); } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsMadeAgainAndRewritten(string what, Action<string> damage)
    {
        ContentCache.Get("Test Tone", Tone, _folder);
        string path = ContentCache.PathFor("Test Tone", _folder);
        damage(path);
        // Read directly first, because Get would replace the damaged file and hide whether it was
        // refused.
        Assert.Null(ContentCache.TryRead<float>(path, "Test Tone"));

        int made = 0;
        var samples = ContentCache.Get("Test Tone", () => { made++; return Tone(); }, _folder);
        // Assert.Equal takes no message here, so the count is checked with Assert.True to name the
        // damage in a failure.
        Assert.True(made == 1, what);
        Assert.Equal(Tone(), samples);
        // Proves that the remade tone also reached the disk; the samples from Get alone could have
        // come straight from the factory.
        Assert.Equal(Tone(), ContentCache.TryRead<float>(path, "Test Tone"));
    }

    [Fact]
    public void AFileOfAnotherItemOrElementTypeIsNotTaken()
    {
        // The file itself is whole. It is refused because the name or the element type asked for
        // differs from the one it was saved with.
        ContentCache.Get("Test Tone", Tone, _folder);
        string path = ContentCache.PathFor("Test Tone", _folder);
        Assert.Null(ContentCache.TryRead<float>(path, "Other Tone"));
        Assert.Null(ContentCache.TryRead<double>(path, "Test Tone"));
    }

    [Fact]
    public void OnlyTheNewestBuildsKeepTheirFolders()
    {
        // PathFor gives content folder, build folder, file; taking the directory name twice strips
        // the last two.
        string content = Path.GetDirectoryName(Path.GetDirectoryName(ContentCache.PathFor("Test Tone", _folder)))!;
        for (int i = 0; i < ContentCache.BuildsKept + 2; i++)
        {
            var old = Directory.CreateDirectory(Path.Combine(content, "oldbuild" + i));
            // A higher i is newer: oldbuild0 is 10 days old, oldbuild1 9 days, and so on.
            Directory.SetLastWriteTimeUtc(old.FullName, DateTime.UtcNow.AddDays(-10 + i));
        }
        ContentCache.Get("Test Tone", Tone, _folder);
        var left = Directory.GetDirectories(content).Select(Path.GetFileName).ToArray();
        // The total includes this build's own folder, so one fewer than BuildsKept of the old
        // folders remain.
        Assert.Equal(ContentCache.BuildsKept, left.Length);
        Assert.Contains(Path.GetFileName(Path.GetDirectoryName(ContentCache.PathFor("Test Tone", _folder))), left);
        Assert.Contains("oldbuild" + (ContentCache.BuildsKept + 1), left); // the newest of the others stays
    }

    /// <summary>The cache's build folders, this build's first, and <paramref name="count"/> other builds' made long ago, oldest first.</summary>
    private (string content, string own, string[] old) OldBuilds(int count)
    {
        // Only the path is needed here; the first Get call of the test is what fills this build's
        // folder.
        string own = Path.GetDirectoryName(ContentCache.PathFor("Test Tone", _folder))!;
        string content = Path.GetDirectoryName(own)!;
        var old = new string[count];
        for (int i = 0; i < count; i++)
        {
            old[i] = Directory.CreateDirectory(Path.Combine(content, "oldbuild" + i)).FullName;
            File.WriteAllText(Path.Combine(old[i], "tone.bin"), "made by an old build");
            // Set after the file is written, since adding a file to a folder renews the folder's
            // own write time.
            Directory.SetLastWriteTimeUtc(old[i], DateTime.UtcNow.AddDays(-10 + i));
        }
        return (content, own, old);
    }

    [Fact]
    public void AFolderAnotherRunningBuildUsesIsNotPrunedAndGoesOnceItStops()
    {
        var (content, own, old) = OldBuilds(ContentCache.BuildsKept + 2);
        // The oldest build is still running beside this one.
        var running = ContentCache.HoldInUse(old[0]);
        Assert.NotNull(running);
        // Both times go back 20 days, past the other builds' 10 at most, so by age this folder
        // would be the first to go and only the hold can save it.
        File.SetLastWriteTimeUtc(Path.Combine(old[0], ContentCache.InUseFile), DateTime.UtcNow.AddDays(-20));
        Directory.SetLastWriteTimeUtc(old[0], DateTime.UtcNow.AddDays(-20));
        ContentCache.Get("Test Tone", Tone, _folder);
        Assert.True(File.Exists(Path.Combine(old[0], "tone.bin")), "the running build's content was deleted");
        // Besides it, only the newest builds stay.
        Assert.Equal(ContentCache.BuildsKept + 1, Directory.GetDirectories(content).Length);

        running.Dispose();
        // With the folder and its tone still there, Get would simply read the tone back. Removing
        // it makes the second call start like a new build, now that the hold is released.
        Directory.Delete(own, true); // the next new build makes its folder
        ContentCache.Get("Test Tone", Tone, _folder);
        Assert.False(Directory.Exists(old[0]), "a folder no game uses any more is kept for ever");
        Assert.Equal(ContentCache.BuildsKept, Directory.GetDirectories(content).Length);
    }

    [Fact]
    public void TheBuildsUsedLastAreKeptNotTheOnesWrittenLast()
    {
        var (content, _, old) = OldBuilds(ContentCache.BuildsKept + 1);
        // The oldest folder was written long ago but a game of that build ran an hour ago.
        ContentCache.HoldInUse(old[0])!.Dispose();
        // The in-use file outlasts the disposed hold, and its time tells when the build last ran.
        // One hour is newer than the other old builds' times, which are days back.
        File.SetLastWriteTimeUtc(Path.Combine(old[0], ContentCache.InUseFile), DateTime.UtcNow.AddHours(-1));
        ContentCache.Get("Test Tone", Tone, _folder);
        var left = Directory.GetDirectories(content).Select(Path.GetFileName).ToArray();
        Assert.Contains("oldbuild0", left);
        Assert.Equal(ContentCache.BuildsKept, left.Length);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenStillGivesTheSound()
    {
        // A plain file stands where the cache folder should be, so no folder can be made below it;
        // Get must still return the factory's samples.
        string file = Path.Combine(Path.GetTempPath(), "pitlane-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "in the way");
        try
        {
            Assert.Equal(Tone(), ContentCache.Get("Test Tone", Tone, file));
        }
        finally { File.Delete(file); }
    }
}
