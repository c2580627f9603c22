/*
 * Checks how stored progress becomes open level buttons, star tallies and star icons, and how
 * choosing a level stores it and starts the race scene. The tests write integers to the store
 * first and build the component afterwards, since a component is judged by what it shows after its
 * first frame. NewUnlock builds a level menu with real buttons and labels, and OpenCount reduces a
 * button list to one number that can be compared with the stored level. The host, the in-memory
 * store and the log recorder come from the base class.
 */
namespace Pitlane.Game.Tests.Progression;

using Pitlane.Engine.Core;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;

public class LevelProgressTests : ProgressionScene
{
    /// <summary>
    /// The object is created inactive, so the button lists and labels are filled before the
    /// component wakes, and the single frame then lets it start. With the default sizes the most
    /// stars are 30 x 3 = 90 for face 1 and 11 x 3 = 33 for each other face, 189 together.
    /// </summary>
    private UnlockSystem NewUnlock(int face1 = 30, int others = 11)
    {
        var go = new GameObject("unlock", null, false);
        var unlock = go.AddComponent<UnlockSystem>();
        Fill(unlock.Face1Button, face1);
        Fill(unlock.Face2Button, others);
        Fill(unlock.Face3Button, others);
        Fill(unlock.Face4Button, others);
        unlock.textface1star = NewLabel("f1");
        unlock.textface2star = NewLabel("f2");
        unlock.textface3star = NewLabel("f3");
        unlock.textface4star = NewLabel("f4");
        unlock.TotalStartext = NewLabel("total");
        go.SetActive(true);
        host.Frame(1f / 60f);
        return unlock;
    }

    private static void Fill(List<Button> list, int count)
    {
        for (int i = 0; i < count; i++) list.Add(new GameObject("level " + (i + 1)).AddComponent<Button>());
    }

    /// <summary>
    /// Counts the unbroken run of open buttons from the first one, then asserts that no later
    /// button is open. Without the second loop, a gap such as open, locked, open would pass as 1.
    /// </summary>
    private static int OpenCount(List<Button> buttons)
    {
        int open = 0;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (!buttons[i].interactable) break;
            open++;
        }
        for (int i = open; i < buttons.Count; i++) Assert.False(buttons[i].interactable, $"button {i} open after a locked one");
        return open;
    }

    [Theory]
    // highest level won in face 1 -> level buttons open
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(29, 30)]
    [InlineData(30, 30)]
    [InlineData(75, 30)]
    public void LevelsOpenUpToTheNextUnplayedOne(int won, int open)
    {
        // Faces 2 and 4 get no stored value, so their single open level below shows that progress
        // on one face does not leak into another.
        Store((DataFile.Unlockedface1, won), (DataFile.Unlockedface3, won));
        var unlock = NewUnlock();
        Assert.Equal(open, OpenCount(unlock.Face1Button));
        Assert.Equal(Math.Min(open, 11), OpenCount(unlock.Face3Button));
        Assert.Equal(1, OpenCount(unlock.Face2Button));
        Assert.Equal(1, OpenCount(unlock.Face4Button));
    }

    [Fact]
    public void TalliesCountEachFaceAndTheTotal()
    {
        var fresh = NewUnlock();
        Assert.Equal("0 / 90", fresh.textface1star.text);
        Assert.Equal("0 / 33", fresh.textface4star.text);
        Assert.Equal("0 / 189", fresh.TotalStartext.text);

        // The key joins face and level without a separator, so StarFace130 is face 1, level 30,
        // and StarFace11 is face 1, level 1. The last two entries name face 1 level 31 and face 2
        // level 12, one past the end of each list; counting them would make the total 15 instead
        // of 9.
        Store(("StarFace130", 3), ("StarFace11", 2), ("StarFace210", 1), ("StarFace41", 3),
            ("StarFace131", 3), ("StarFace212", 3)); // no buttons for these levels
        var unlock = NewUnlock();
        Assert.Equal("5 / 90", unlock.textface1star.text);
        Assert.Equal("1 / 33", unlock.textface2star.text);
        Assert.Equal("0 / 33", unlock.textface3star.text);
        Assert.Equal("3 / 33", unlock.textface4star.text);
        Assert.Equal("9 / 189", unlock.TotalStartext.text);
    }

    [Fact]
    public void StarsUnlockNothing()
    {
        // Six stars are stored but no unlocked level, so only the first button may be open.
        Store(("StarFace11", 3), ("StarFace12", 3));
        var unlock = NewUnlock();
        Assert.Equal(1, OpenCount(unlock.Face1Button));
    }

    [Theory]
    // face, level, key written, stars stored -> stars shown
    [InlineData(1, 12, "StarFace112", 1, 1)]
    [InlineData(2, 10, "StarFace210", 2, 2)]
    [InlineData(3, 1, "StarFace31", 3, 3)]
    [InlineData(4, 5, "StarFace45", 0, 0)]
    [InlineData(4, 5, "StarFace45", 4, 0)]
    [InlineData(4, 5, "StarFace45", -1, 0)]
    [InlineData(9, 5, "5", 2, 2)] // an unknown face reads the bare level number
    public void LevelStarShowsEarnedStars(int face, int level, string key, int stored, int shown)
    {
        Store((key, stored));
        var go = new GameObject("button", null, false);
        var stars = go.AddComponent<LevelStar>();
        stars.FaceNumber = face;
        stars.LevelNumber = level;
        var images = new[] { new GameObject("s1", go.transform), new GameObject("s2", go.transform), new GameObject("s3", go.transform) };
        stars.Star1 = images[0];
        stars.Star2 = images[1];
        stars.Star3 = images[2];
        go.SetActive(true);
        host.Frame(1f / 60f);

        // Icons light from the first one: 2 stored stars light s1 and s2. The values 4 and -1
        // light none, so a number outside 0 to 3 is not clamped to the nearest end.
        for (int i = 0; i < 3; i++) Assert.Equal(i < shown, images[i].activeSelf);
        Assert.Equal(shown == 3, log.Contains("3level number" + level));
    }

    [Theory]
    [InlineData(1, "Face1")]
    [InlineData(2, "Face2")]
    [InlineData(3, "Face3")]
    [InlineData(4, "Face4")]
    public void LevelButtonStoresTheLevelAndLoadsTheRaceScene(int face, string key)
    {
        // Presetting the selected face to 4 lets the later check show that pressing a level button
        // leaves that selection alone.
        Store((DataFile.RacingFaceselect, 4));
        var levels = new GameObject("levels").AddComponent<GameLevelUnlockedSystem>();
        host.Frame(1f / 60f);

        switch (face)
        {
            case 1: levels.Face1Button(7); break;
            case 2: levels.Face2Button(7); break;
            case 3: levels.Face3Button(7); break;
            default: levels.Face4Button(7); break;
        }

        Assert.Equal(7, Stored(key));
        Assert.Equal(4, Stored(DataFile.RacingFaceselect));
        Assert.Equal(face == 2, log.Contains("7Calling Level"));
        // The scene change is awaited for up to 5 seconds of host time, and the build count then
        // shows that one press loaded the race once.
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.buildIndex == GameScenes.Race, 5f));
        Assert.Equal(1, raceScenesBuilt);
    }
}
