/*
 * Checks that StoredRanges.Check corrects out-of-range values in an opened save, reports them in
 * the log and in the store's notice, and leaves other values alone. OpenWith writes a small valid
 * save containing one line under test, opens it and runs the check. The tests then compare the
 * value in memory, the recorded errors, the notice and the text on disk. Each test case works in
 * its own temporary folder, which Dispose removes.
 */
namespace Pitlane.Game.Tests.Progression;

using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;
using Pitlane.Game.Progression;

/// <summary>A hand-edited save can hold any number; values with a range are brought back into it when the file is opened.</summary>
public class StoredRangesTests : IDisposable
{
    private const string Header = "# pitlane progress v1";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pitlane-ranges-" + Guid.NewGuid().ToString("N"));
    private readonly LogRecorder _log;

    public StoredRangesTests()
    {
        Directory.CreateDirectory(_dir);
        Log.writeToConsole = false;
        _log = new LogRecorder();
    }

    public void Dispose()
    {
        _log.Dispose();
        Log.writeToConsole = true;
        // A folder that cannot be removed because of an I/O error is left behind instead of
        // failing a test that has already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The line under test comes after valid entries for firstaccess and GoldCoin. When it names
    /// one of those keys, the key appears twice and the later line has to win, as the GoldCoin=-500
    /// case relies on.
    /// </summary>
    private IntStore OpenWith(string line, out string text)
    {
        string path = Path.Combine(_dir, IntStore.FileName);
        text = $"{Header}\nfirstaccess=1\nGoldCoin=40\n{line}\n# end\n";
        File.WriteAllText(path, text);
        var store = new IntStore(path);
        StoredRanges.Check(store);
        return store;
    }

    /// <summary>
    /// Values below zero become 0 and values above the top become the top: 9 stars become 3, and
    /// level 99 becomes 30 on face 1, while 12 becomes 11 on face 3. The selected car is different:
    /// 15 goes back to car 0, not to the highest car.
    /// </summary>
    [Theory]
    [InlineData("GoldCoin", -500, 0)]
    [InlineData("experience", -7, 0)]
    [InlineData("playerlevel", int.MinValue, 0)]
    [InlineData("StarFace11", 9, 3)]
    [InlineData("StarFace412", -2, 0)]
    [InlineData("UnlockedFace1", 99, 30)]
    [InlineData("UnlockedFace3", 12, 11)]
    [InlineData("UnlockedFace2", -3, 0)]
    [InlineData("selectPlayercar", 15, 0)]
    [InlineData("selectPlayercar", -1, 0)]
    [InlineData("upgradeSpeed3", 12, 11)]
    [InlineData("UpgdradeTorque10", -4, 0)]
    [InlineData("UpgradeBrake0", int.MaxValue, 11)]
    [InlineData("adscheck", 7, 3)]
    public void ValueOutsideItsRangeIsPutRightNamedAndToldButTheFileIsNotRewritten(string key, int found, int used)
    {
        var store = OpenWith($"{key}={found}", out string text);

        Assert.Equal(used, store.Get(key));
        Assert.Equal(1, store.Get("firstaccess"));
        var line = Assert.Single(_log.Errors);
        Assert.Contains($"{key}={found}", line);
        Assert.EndsWith($"using {used}", line);
        Assert.Equal($"Your save held {key} = {found}, which is out of range; {used} is used.", store.notice);
        // The check corrects only the values in memory; the file keeps its text and the save
        // counter stays at 0 until something is set.
        Assert.Equal(text, File.ReadAllText(store.path));
        Assert.Equal(0, store.saves);

        // Whatever the game saves next keeps the value put right.
        store.Set("Face1", 3);
        Assert.Equal(used, new IntStore(store.path).Get(key));
    }

    /// <summary>
    /// The first cases sit exactly on a limit, which shows that both ends of a range belong to it.
    /// The last ones guard the key matching: StarFace1-1 starts like a star key, yet its 9 must not
    /// be cut to 3.
    /// </summary>
    [Theory]
    [InlineData("GoldCoin", int.MaxValue)]
    [InlineData("StarFace11", 3)]
    [InlineData("UnlockedFace1", 30)]
    [InlineData("UnlockedFace4", 11)]
    [InlineData("selectPlayercar", 10)]
    [InlineData("upgradeAcc5", 11)]
    [InlineData("adscheck", 0)]
    // Keys whose other values already mean something are not ranges.
    [InlineData("ControlSetting", 5)]
    [InlineData("graphic", 9)]
    [InlineData("music", 7)]
    [InlineData("Faceselection", 9)]
    [InlineData("Face1", 99)]
    [InlineData("UnlockedCar5", 3)]
    [InlineData("firstaccess", 2)]
    // Not composite keys of a range: a sign or leading zero after the prefix, an unknown key.
    [InlineData("StarFace1-1", 9)]
    [InlineData("upgradeSpeed03", 99)]
    [InlineData("somethingElse", -1)]
    public void ValuesInRangeOrWithoutOneStayAsTheyAre(string key, int value)
    {
        var store = OpenWith($"{key}={value}", out _);

        Assert.Equal(value, store.Get(key));
        Assert.Empty(_log.Errors);
        Assert.Null(store.notice);
    }

    [Fact]
    public void SeveralValuesOutOfRangeAreToldTogetherAfterADamagedSaveNotice()
    {
        string path = Path.Combine(_dir, IntStore.FileName);
        // The main file breaks off without its end line, so the store opens the backup instead.
        // The backup holds two bad values, -5 and 4, and a playerlevel of 2 that must pass
        // untouched.
        File.WriteAllText(path + ".bak", $"{Header}\nGoldCoin=-5\nStarFace21=4\nplayerlevel=2\n# end\n");
        File.WriteAllText(path, Header + "\nGold");
        var store = new IntStore(path);
        StoredRanges.Check(store);

        Assert.Equal((0, 3, 2), (store.Get("GoldCoin"), store.Get("StarFace21"), store.Get("playerlevel")));
        Assert.Equal(3, _log.Errors.Count()); // the damaged file, then one line for each value
        // The damage message stays first and the range message follows on a new line. With more
        // than one bad value, it gives the count and names only the first.
        Assert.Equal("Your save was damaged, so it was replaced by the last good copy.\n" +
            "Your save held 2 values out of range (GoldCoin = -5 and 1 more); they were put in range.", store.notice);
    }
}
