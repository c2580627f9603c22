/*
 * Checks how files are replaced on disk when several writers compete, and how temporary files left
 * by interrupted writes are cleared away. Each test works in its own folder under the system's
 * temporary path, removed in Dispose.
 */
namespace Pitlane.Engine.Tests.Storage;

using System.Text;
using Pitlane.Engine.Storage;

public class DurableFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pitlane-durable-" + Guid.NewGuid().ToString("N"));

    public DurableFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TwoWritersOnOneFileNeverTripOverEachOthersTemporaryFile()
    {
        // Two copies of the game saving into one folder, as two threads: with one shared temporary
        // name one write truncates or renames the other's, and that save fails.
        string path = Path.Combine(_dir, IntStore.FileName);
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        byte[][] contents = { Encoding.UTF8.GetBytes("first copy\n"), Encoding.UTF8.GetBytes("second copy\n") };
        var writers = contents.Select(bytes => new Thread(() =>
        {
            // Exceptions are collected because one escaping a thread would end the test process.
            // 300 rounds give the two writers many chances to collide.
            for (int i = 0; i < 300; i++)
                try { DurableFile.Replace(path, bytes, keepBackup: true); }
                catch (Exception e) { failures.Add(e); }
        })).ToList();
        writers.ForEach(t => t.Start());
        writers.ForEach(t => t.Join());

        Assert.Empty(failures);
        // Either writer may finish last, but the file must hold one whole text, never a mixture.
        Assert.Contains(File.ReadAllText(path), new[] { "first copy\n", "second copy\n" });
        Assert.Contains(File.ReadAllText(path + ".bak"), new[] { "first copy\n", "second copy\n" });
        // Also shows that no temporary file stays behind.
        Assert.Equal(new[] { IntStore.FileName, IntStore.FileName + ".bak" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void OpeningTheStoreRemovesOldTemporaryFilesButNotAWriteInProgressNorOtherFiles()
    {
        string path = Path.Combine(_dir, IntStore.FileName);
        File.WriteAllText(path, "# pitlane progress v1\nGoldCoin=5\n# end\n");
        string[] old = { path + ".4711-1.tmp", path + ".4711-2.tmp", path + ".bak.4711-3.tmp", path + ".tmp" };
        // The first stays because it is recent. The others are aged, but their names lack the
        // number-number form after this store's file name, or belong to another file.
        string[] kept = { path + ".4712-1.tmp", path + ".notes.tmp", path + ".-1.tmp", Path.Combine(_dir, "other.txt.4711-1.tmp") };
        foreach (var f in old.Concat(kept)) File.WriteAllText(f, "x");
        // Skip(1) leaves the first kept file with its fresh write time, as a write in progress
        // would have. The extra minute puts the rest clearly past the age limit.
        foreach (var f in old.Concat(kept.Skip(1))) File.SetLastWriteTimeUtc(f, DateTime.UtcNow - DurableFile.LeftOverAge - TimeSpan.FromMinutes(1));

        Assert.Equal(5, new IntStore(path).Get("GoldCoin"));

        Assert.All(old, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }
}
