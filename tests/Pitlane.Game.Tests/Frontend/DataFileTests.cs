/*
 * Pins the preference key strings in DataFile, since saved games are found again only under
 * exactly these strings. The Keys table is the reference: reflection compares DataFile's fields
 * with it, and the fresh-installation test reads each key from an empty store. Other tests join a
 * key and a number, as is done for levels and cars, and follow the result into the store's file.
 * PlayerPrefs is static, so each test that uses it opens its own store first and Dispose detaches
 * it.
 */
namespace Pitlane.Game.Tests.Frontend;

using System.Reflection;
using Pitlane.Engine.Storage;
using Pitlane.Game.Race;

public class DataFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pitlane-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Detached before the folder goes, so later tests do not work on a store whose file was
        // deleted.
        PlayerPrefs.Open(null);
        // The reflection tests never create the folder; the exception for a missing directory is
        // an IOException and is ignored here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Field, stored string, in declaration order. Several stored strings differ from the field on purpose.
    public static readonly (string field, string key)[] Keys =
    [
        ("GoldCoin", "GoldCoin"), ("exprience", "experience"), ("Playerlevel", "playerlevel"),
        ("ControlSetting", "ControlSetting"), ("graphic", "graphic"), ("UnlockedCar", "UnlockedCar"),
        ("UpgradeSpeed", "upgradeSpeed"), ("upgradeAcc", "UpgradeAcc"), ("Upgradebrake", "UpgradeBrake"),
        ("UpgradeControlling", "UpgdradeTorque"), ("selectplayerCar", "selectPlayercar"), ("RacingFaceselect", "Faceselection"),
        ("Face1", "Face1"), ("Face2", "Face2"), ("Face3", "Face3"), ("Face4", "Face4"),
        ("Unlockedface1", "UnlockedFace1"), ("Unlockedface2", "UnlockedFace2"), ("Unlockedface3", "UnlockedFace3"), ("Unlockedface4", "UnlockedFace4"),
        ("StarFace1", "StarFace1"), ("StarFace2", "StarFace2"), ("StarFace3", "StarFace3"), ("StarFace4", "StarFace4"),
        ("Music", "music"), ("Vfx", "vfx"),
    ];

    /// <summary>
    /// One row per key, so a changed string is reported under its own field name.
    /// </summary>
    public static TheoryData<string, string> KeyRows()
    {
        var data = new TheoryData<string, string>();
        foreach (var (f, k) in Keys) data.Add(f, k);
        return data;
    }

    [Theory]
    [MemberData(nameof(KeyRows))]
    public void FieldHoldsItsStoredString(string field, string key)
    {
        var info = typeof(DataFile).GetField(field, BindingFlags.Public | BindingFlags.Static);
        Assert.NotNull(info);
        Assert.Equal(typeof(string), info.FieldType);
        Assert.Equal(key, info.GetValue(null));
    }

    [Fact]
    public void ClassHoldsExactlyTheKeysInOrderAndNothingElse()
    {
        var t = typeof(DataFile);
        // Reflection has no flag for a static class; it shows as both abstract and sealed.
        Assert.True(t.IsAbstract && t.IsSealed, "DataFile is a static class");
        // Private and instance fields are asked for as well, so an added field of any kind breaks
        // the comparison. The comparison is by sequence, so order counts too.
        var fields = t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance);
        Assert.Equal(Keys.Select(k => k.field), fields.Select(f => f.Name));
        Assert.Empty(t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly));
        // Two fields with the same string would overwrite each other's values.
        Assert.Equal(Keys.Length, Keys.Select(k => k.key).Distinct().Count());
    }

    /// <summary>
    /// Rows give the field, the number and the joined key. The stored spelling counts, not the
    /// field's: UpgradeControlling with 10 becomes "UpgdradeTorque10".
    /// </summary>
    [Theory]
    [InlineData("StarFace1", 12, "StarFace112")]
    [InlineData("StarFace1", 1, "StarFace11")]
    [InlineData("StarFace2", 10, "StarFace210")]
    [InlineData("UnlockedCar", 0, "UnlockedCar0")]
    [InlineData("UpgradeSpeed", 3, "upgradeSpeed3")]
    [InlineData("UpgradeControlling", 10, "UpgdradeTorque10")]
    public void CompositeKeysReachTheFileAsPrefixAndDigits(string field, int number, string stored)
    {
        string prefix = (string)typeof(DataFile).GetField(field).GetValue(null);
        string path = Path.Combine(_dir, IntStore.FileName);
        PlayerPrefs.Open(new IntStore(path));
        PlayerPrefs.SetInt(prefix + number, 3);

        // A second store on the same path has to read the file, so the value cannot come from the
        // first one's memory.
        PlayerPrefs.Open(new IntStore(path));
        Assert.Equal(3, PlayerPrefs.GetInt(stored));
        Assert.Contains(stored + "=3", File.ReadAllLines(path));
    }

    [Fact]
    public void CompositeKeysOfNeighbouringLevelsNeverShareAValue()
    {
        // Stars of face 1 level 12 must not show on face 1 level 1 or face 2 level 10.
        PlayerPrefs.Open(new IntStore(Path.Combine(_dir, IntStore.FileName)));
        // The keys have no separator: this one is "StarFace112", beside "StarFace11" for level 1
        // and "StarFace210" for face 2 level 10. They stay apart only if the whole string is
        // compared.
        PlayerPrefs.SetInt(DataFile.StarFace1 + 12, 3);
        Assert.Equal(0, PlayerPrefs.GetInt(DataFile.StarFace1 + 1));
        Assert.Equal(0, PlayerPrefs.GetInt(DataFile.StarFace2 + 10));
        Assert.Equal(3, PlayerPrefs.GetInt(DataFile.StarFace1 + 12));
    }

    [Fact]
    public void FreshInstallationReadsZeroUnderEveryKey()
    {
        PlayerPrefs.Open(new IntStore(Path.Combine(_dir, IntStore.FileName)));
        foreach (var (_, key) in Keys)
        {
            Assert.Equal(0, PlayerPrefs.GetInt(key));
            // Also tries numbered forms such as "UnlockedCar0" and "UnlockedCar10", which must
            // read 0 as well.
            Assert.Equal(0, PlayerPrefs.GetInt(key + 0));
            Assert.Equal(0, PlayerPrefs.GetInt(key + 10));
        }
        Assert.Equal(0, PlayerPrefs.GetInt("adscheck"));
        Assert.Equal(0, PlayerPrefs.GetInt("firstaccess"));
        // Reading alone must not create the store's file.
        Assert.False(File.Exists(Path.Combine(_dir, IntStore.FileName)));
    }
}
