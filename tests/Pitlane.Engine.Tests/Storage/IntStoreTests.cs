/*
 * Checks the store that keeps integer progress values in a text file of a header, key=value lines
 * and an end trailer. The tests write through one IntStore and open a second on the same path,
 * which stands for a restart of the game. Damage is made by overwriting the files between the two,
 * and recovery is judged by the values read, the notice for the player, the logged errors and what
 * is left on disk. Faults that make saving or reading impossible must leave the store working from
 * memory.
 */
namespace Pitlane.Engine.Tests.Storage;

using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;

public class IntStoreTests : IDisposable
{
    private const string Header = "# pitlane progress v1";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pitlane-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects what the stores log during a test; its error list is how the tests tell a silent
    /// recovery from a reported one.
    /// </summary>
    private readonly LogRecorder _log = new();

    /// <summary>
    /// Worked out on each use, since a field initialiser could not read _dir.
    /// </summary>
    private string File_ => Path.Combine(_dir, IntStore.FileName);

    public IntStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ValuesSurviveARestartAndMissingKeysReadZero()
    {
        var store = new IntStore(File_);
        store.Set("GoldCoin", 250);
        // Set twice so that the reopened store shows the later value wins.
        store.Set("GoldCoin", 1250);
        store.Set("negative", -7);
        store.Set("max", int.MaxValue);
        store.Set("min", int.MinValue);
        store.Set("with space ü", 3);

        var reopened = new IntStore(File_);
        Assert.Equal(1250, reopened.Get("GoldCoin"));
        Assert.Equal(-7, reopened.Get("negative"));
        Assert.Equal(int.MaxValue, reopened.Get("max"));
        Assert.Equal(int.MinValue, reopened.Get("min"));
        Assert.Equal(3, reopened.Get("with space ü"));
        Assert.Equal(0, reopened.Get("neverWritten"));
        // Reading a null key gives 0 like any missing key, and the check on the error list below
        // shows that it is not logged.
        Assert.Equal(0, reopened.Get(null));
        Assert.Empty(_log.Errors);
        Assert.False(File.Exists(File_ + ".tmp"));
    }

    /// <summary>
    /// An equals sign or a line break in a key would change how its line is read back, and an empty
    /// or null key leaves nothing before the equals sign.
    /// </summary>
    [Theory]
    [InlineData("a=b")]
    [InlineData("line\nbreak")]
    [InlineData("")]
    [InlineData(null)]
    public void KeysTheFileCannotHoldAreRefusedAndTheFileStaysReadable(string key)
    {
        var store = new IntStore(File_);
        store.Set("GoldCoin", 5);
        store.Set(key, 9);

        Assert.Single(_log.Errors);
        var reopened = new IntStore(File_);
        Assert.Equal(5, reopened.Get("GoldCoin"));
        Assert.Single(reopened.values);
        // Still the one error from the refused Set: reopening adds none, so the file was not
        // harmed.
        Assert.Single(_log.Errors);
    }

    // The file after two saves: GoldCoin 250 then 900, playerlevel 2 in between. The main file
    // holds 900, the backup 250. Each case leaves what a crash or a damaged disk could leave.
    [Theory]
    [InlineData("leftover partial temp file", 900, 2, false)]
    [InlineData("leftover complete temp file", 900, 2, false)]
    [InlineData("backup torn while being copied", 900, 2, false)]
    [InlineData("missing trailer", 900, 2, true)]
    [InlineData("cut after a complete line", 900, 2, true)]
    [InlineData("cut inside a number", 250, 2, true)]
    [InlineData("garbage lines", 900, 2, true)]
    [InlineData("out-of-range and non-numeric values", 900, 2, true)]
    [InlineData("empty file", 250, 2, true)]
    [InlineData("unknown header", 900, 2, true)]
    [InlineData("progress file missing, backup left", 250, 2, true)]
    public void DamageNeverLosesTheLastGoodProgress(string damage, int coins, int level, bool reported)
    {
        var store = new IntStore(File_);
        store.Set("GoldCoin", 250);
        store.Set("playerlevel", 2);
        // Each Set saves, and the file before it becomes the backup. This third save therefore
        // leaves 250 with level 2 in the backup, which is what the cases falling back to it
        // expect.
        store.Set("GoldCoin", 900);
        Damage(damage);

        var reopened = new IntStore(File_);

        Assert.Equal(coins, reopened.Get("GoldCoin"));
        Assert.Equal(level, reopened.Get("playerlevel"));
        // Exactly two keys: entries with unusable values, such as music or vfx in one of the
        // cases, must not turn up as zeros.
        Assert.Equal(2, reopened.values.Count);
        // What the log says, the player is told too; a silent recovery tells nobody.
        Assert.Equal(reported, reopened.notice != null);
        Assert.False(reopened.notKept);
        if (reported)
        {
            // One error per recovery, naming the file, however many lines were bad.
            var line = Assert.Single(_log.Errors);
            Assert.Contains(File_, line);
            Assert.True(line.Contains("damaged") || line.Contains("missing"), line);
        }
        else
        {
            Assert.Empty(_log.Errors);
        }

        // The recovered progress is on disk again: the next start reads it without complaint,
        // and the damaged file is kept for whoever wants to look at it.
        var third = new IntStore(File_);
        // Reads what the recovery wrote back. Without that write, this start would meet the same
        // damage and log a second error.
        Assert.Equal(coins, third.Get("GoldCoin"));
        Assert.Equal(reported ? 1 : 0, _log.Errors.Count());
        // A missing file leaves nothing to set aside, so that case is exempt.
        if (reported && damage != "progress file missing, backup left") Assert.True(File.Exists(File_ + ".damaged"));
        // Saving has to work normally after a recovery, not just reading.
        third.Set("GoldCoin", 901);
        Assert.Equal(901, new IntStore(File_).Get("GoldCoin"));
    }

    /// <summary>
    /// Puts the files into the state named by the case. The text must match the InlineData exactly;
    /// an unknown name throws, so a typo cannot pass as an undamaged file.
    /// </summary>
    private void Damage(string damage)
    {
        switch (damage)
        {
            case "leftover partial temp file":
                File.WriteAllText(File_ + ".tmp", Header + "\nGoldCoin=1");
                break;
            case "leftover complete temp file":
                // Complete and well formed, but never moved into place, so its 12345 must not win
                // over the 900 in the main file.
                File.WriteAllText(File_ + ".tmp", Header + "\nGoldCoin=12345\nplayerlevel=2\n# end\n");
                break;
            case "backup torn while being copied":
                File.WriteAllText(File_ + ".bak", Header + "\nGoldC");
                break;
            case "missing trailer":
                File.WriteAllText(File_, Header + "\nGoldCoin=900\nplayerlevel=2\n");
                break;
            case "cut after a complete line":
                // The cut is in the trailer, after the line break that ends GoldCoin=900, so that
                // value is known to be whole.
                File.WriteAllText(File_, Header + "\nplayerlevel=2\nGoldCoin=900\n# e");
                break;
            case "cut inside a number":
                // The last line has no line break, so 9 may be the start of a longer number, here
                // 900. It must not be believed, and 250 comes from the backup.
                File.WriteAllText(File_, Header + "\nplayerlevel=2\nGoldCoin=9");
                break;
            case "garbage lines":
                File.WriteAllText(File_, Header + "\nGoldCoin=900\n\u0000\u0000\u00ff@@\nnot a line\nplayerlevel=2\n# end\n");
                break;
            case "out-of-range and non-numeric values":
                // 99999999999 is above the int limit of 2147483647, abc is no number and graphic
                // has no value. These three are dropped while the good lines around them count.
                File.WriteAllText(File_, Header + "\nGoldCoin=900\nmusic=99999999999\nvfx=abc\ngraphic=\nplayerlevel=2\n# end\n");
                break;
            case "empty file":
                File.WriteAllBytes(File_, []);
                break;
            case "unknown header":
                // The header is not recognised, yet the lines below it are still readable and
                // their values are kept.
                File.WriteAllText(File_, "#pitlane\nGoldCoin=900\nplayerlevel=2\n# end\n");
                break;
            case "progress file missing, backup left":
                File.Delete(File_);
                break;
            default:
                throw new ArgumentException(damage);
        }
    }

    [Fact]
    public void DamagedFileWithoutBackupKeepsItsReadableLines()
    {
        File.WriteAllText(File_, Header + "\nGoldCoin=900\n@@@\nplayerlevel=2\nStarFace11=3");
        var store = new IntStore(File_);
        Assert.Equal(900, store.Get("GoldCoin"));
        Assert.Equal(2, store.Get("playerlevel"));
        // The last line is not ended by a line break, so its 3 could be a cut number and reads as
        // missing.
        Assert.Equal(0, store.Get("StarFace11"));
        Assert.Contains("no previous copy", Assert.Single(_log.Errors));
    }

    [Fact]
    public void UnwritableFolderSaysSoOnceAndKeepsValuesInMemory()
    {
        // A regular file where the folder should be: no one, not even an administrator, can write there.
        string blocker = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, IntStore.FileName);

        var store = new IntStore(path);
        store.Set("GoldCoin", 250);
        store.Set("GoldCoin", 300);

        Assert.Equal(300, store.Get("GoldCoin"));
        // Both saves fail, but only the first is logged and shown, so a player is not told again
        // at every change.
        var line = Assert.Single(_log.Errors);
        Assert.Contains("Could not save progress to " + path, line);
        Assert.True(store.notKept);
        Assert.Equal(1, store.notices);
        Assert.Contains("a file is in the way of the data folder", store.notice);

        // With the blocking file gone, the next Set can create the folder and save. It has to
        // clear notKept and replace the old notice.
        File.Delete(blocker);
        store.Set("GoldCoin", 301);
        Assert.False(store.notKept);
        Assert.Equal("Progress is being saved again.", store.notice);
        Assert.Equal(301, new IntStore(path).Get("GoldCoin"));
    }

    // A progress file that is there but cannot be read at all is not damage: it is left exactly as
    // it is (not set aside, not saved over) and the game plays from memory, saying what is wrong.
    // Root reads any file, so the permission and disk faults come through the store's reader.
    [Theory]
    [InlineData("folder", "there is a folder where the save file should be", "is a folder")]
    [InlineData("no permission", "cannot be read (no permission)", "cannot be read")]
    [InlineData("disk error", "cannot be read (the disk reported an error)", "cannot be read")]
    public void UnreadableProgressIsLeftAloneAndPlayedFromMemory(string fault, string told, string logged)
    {
        // A good backup is there on purpose: the store must neither load its 5 in place of the
        // unreadable file nor overwrite it.
        File.WriteAllText(File_ + ".bak", Header + "\nGoldCoin=5\n# end\n");
        IntStore store;
        if (fault == "folder")
        {
            Directory.CreateDirectory(File_);
            store = new IntStore(File_);
        }
        else
        {
            File.WriteAllText(File_, Header + "\nGoldCoin=900\n# end\n");
            Exception e = fault == "no permission" ? new UnauthorizedAccessException("denied") : new IOException("I/O error");
            // The replacement reader fails for the progress file only; other paths, such as the
            // backup, are read normally.
            store = new IntStore(File_, f => f == File_ ? throw e : File.ReadAllLines(f));
        }

        store.Set("GoldCoin", 250);
        Assert.Equal(250, store.Get("GoldCoin"));
        Assert.True(store.notKept);
        Assert.Contains(told, store.notice);
        Assert.Contains("nothing will be saved", store.notice);
        var line = Assert.Single(_log.Errors);
        Assert.Contains(logged, line);
        // These words belong to the recovery messages. Using them here would suggest that the file
        // had been repaired or replaced.
        Assert.DoesNotContain("damaged", line);
        Assert.DoesNotContain("missing", line);

        if (fault == "folder") Assert.True(Directory.Exists(File_));
        else Assert.Equal(Header + "\nGoldCoin=900\n# end\n", File.ReadAllText(File_));
        Assert.Equal(Header + "\nGoldCoin=5\n# end\n", File.ReadAllText(File_ + ".bak"));
        Assert.False(File.Exists(File_ + ".damaged") || File.Exists(File_ + ".tmp"));
        // Counts saves because an untouched file alone would not rule out a save that wrote the
        // same content.
        Assert.Equal(0, store.saves);
    }

    [Theory]
    // PITLANE_DATA_DIR, XDG_DATA_HOME, home folder -> progress folder (null: none, never the current folder)
    [InlineData("/chosen", "/xdg", "/home/p", "/chosen")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/pitlane")]
    [InlineData(null, "relative", "/home/p", "/home/p/.local/share/pitlane")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/pitlane")]
    [InlineData(null, null, "", null)]
    [InlineData(null, "", "relative", null)]
    public void DefaultFolderIsNeverOneThePlayerDidNotChoose(string dataDir, string xdg, string home, string expected)
    {
        var variables = new Dictionary<string, string> { ["PITLANE_DATA_DIR"] = dataDir, ["XDG_DATA_HOME"] = xdg };
        // The variables come through a function, so the process environment is not touched. A name
        // mapped to null reads as unset. A relative XDG_DATA_HOME is passed over for the home
        // folder, and with no absolute home either the result is null.
        Assert.Equal(expected, IntStore.DefaultFolder(name => variables.GetValueOrDefault(name), home));
    }

    [Fact]
    public void StoreWithNowhereToGoSaysSoAndWritesNothing()
    {
        var store = IntStore.Unkept("Progress is not being kept.");
        store.Set("GoldCoin", 5);
        Assert.Equal(5, store.Get("GoldCoin"));
        Assert.True(store.notKept);
        Assert.Equal("Progress is not being kept.", store.notice);
        // Looks for folders as well as files, since even an empty data folder would be a trace.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void InMemoryStoreWritesNothing()
    {
        // A null path means memory only. Unlike a store whose saving failed, this one logs no
        // error.
        var store = new IntStore(null);
        store.Set("GoldCoin", 5);
        Assert.Equal(5, store.Get("GoldCoin"));
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.Empty(_log.Errors);
    }
}
