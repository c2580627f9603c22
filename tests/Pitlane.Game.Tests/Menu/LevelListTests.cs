/*
 * Checks the menu's level lists and the ways a player can move through the menu. The first class
 * reads the level buttons, star totals and locks straight from the scene and follows a level click
 * into the race. The second feeds keys, pad buttons and pointer clicks to the host's input and
 * lets frames run, then looks at the highlighted control in the event system. Progress that a test
 * needs must be stored before the menu is opened, since the tests expect the menu to show it from
 * the start.
 */
namespace Pitlane.Game.Tests.Menu;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;

public class LevelListTests : MenuScene
{
    /// <summary>
    /// With three stars to a level, 30 levels give the 90 of the first face and 11 give the 33 of
    /// the second. All four faces together make 90 + 3 × 33 = 189, the total other tests expect.
    /// </summary>
    [Fact]
    public void FacesHaveThirtyAndElevenLevelButtons()
    {
        OpenMenu();
        var unlock = UnlockSystem.instance;
        Assert.Equal(30, unlock.Face1Button.Count);
        Assert.Equal(11, unlock.Face2Button.Count);
        Assert.Equal(11, unlock.Face3Button.Count);
        Assert.Equal(11, unlock.Face4Button.Count);
        Assert.Equal("0 / 90", unlock.textface1star.text);
        Assert.Equal("0 / 33", unlock.textface2star.text);
    }

    /// <summary>
    /// The stored unlock value is the zero-based index of the newest open level. A value of 2
    /// therefore opens levels 1 to 3 and leaves the lock on level 4, whose button answers a click
    /// with false. The 3 and 1 stored stars add up to 4 in both the face's total and the overall
    /// total.
    /// </summary>
    [Fact]
    public void LevelButtonsShowStarsAndLocks()
    {
        Store((DataFile.Unlockedface1, 2), ("StarFace11", 3), ("StarFace12", 1));
        OpenMenu();
        menu.AccessRaceTypePanel();
        Click("Mode 1 Button");

        Assert.True(GameObject.Find("Face1 Level 1 Star 3") != null);
        Assert.True(GameObject.Find("Face1 Level 2 Star 1") != null);
        Assert.True(GameObject.Find("Face1 Level 2 Star 2") == null);
        Assert.True(GameObject.Find("Face1 Level 3 Lock") == null);
        Assert.True(GameObject.Find("Face1 Level 4 Lock") != null);
        Assert.False(GameObject.Find("Face1 Level 4").GetComponent<Button>().Click());
        Assert.Equal("4 / 90", UnlockSystem.instance.textface1star.text);
        Assert.Equal("4 / 189", Label("Total Stars Text").text);
    }

    /// <summary>
    /// Each row pairs a mode button with the first level of the same face. The click must store
    /// both the mode number and level 1 under the face's key before the race scene takes over.
    /// </summary>
    [Theory]
    [InlineData("Mode 1 Button", "Face1 Level 1", 1, "Face1")]
    [InlineData("Mode 2 Button", "Face2 Level 1", 2, "Face2")]
    [InlineData("Mode 3 Button", "Face3 Level 1", 3, "Face3")]
    [InlineData("Mode 4 Button", "Face4 Level 1", 4, "Face4")]
    public void AFacesLevelButtonStartsThatModesRace(string modeButton, string levelButton, int mode, string faceKey)
    {
        OpenMenu();
        Click("Play Button");
        Click(modeButton);
        Click(levelButton);
        Assert.Equal(mode, Stored(DataFile.RacingFaceselect));
        Assert.Equal(1, Stored(faceKey));
        // The scene change needs frames to pass, so the test runs the host until the race scene is
        // active and fails if the limit is reached first.
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.buildIndex == GameScenes.Race, 5f));
    }
}

/// <summary>The menu walked headless through the interface's own event handling, as the window does it.</summary>
public class MenuNavigationTests : MenuScene
{
    private UIEventSystem events => host.GetSystem<UIEventSystem>();

    /// <summary>
    /// Holds the key for one frame and leaves it up for another. The second frame matters because
    /// two presses of the same key in a row would otherwise look like one long hold.
    /// </summary>
    private void Press(KeyCode key)
    {
        host.input.SetKey(key, true);
        host.Frame(1f / 60f);
        host.input.SetKey(key, false);
        host.Frame(1f / 60f);
    }

    /// <summary>
    /// Gives the pointer one frame at its new place before the button goes down, then one frame
    /// pressed and one released. Unlike a click by button name, this goes through the hit test, so
    /// whatever covers the point takes the click.
    /// </summary>
    private void ClickAt(float x, float y)
    {
        host.input.mousePosition = new System.Numerics.Vector2(x, y);
        host.Frame(1f / 60f);
        host.input.SetKey(KeyCode.Mouse0, true);
        host.Frame(1f / 60f);
        host.input.SetKey(KeyCode.Mouse0, false);
        host.Frame(1f / 60f);
    }

    [Fact]
    public void KeysAndPadWalkFromHomeToALevel()
    {
        OpenMenu();
        host.RunSeconds(0.5f);
        // Shown before any key: the first press already works.
        Assert.Equal("Play Button", events.selected?.name);
        Press(KeyCode.Return);
        Assert.Equal("SELECT YOUR FACE", menu.Topdetail.text);
        Assert.Equal("Mode 1 Button", events.selected?.name);
        // A press the moment a panel comes up (the A or Space still held for the race) presses nothing.
        Press(KeyCode.JoystickButton0);
        Assert.Equal("SELECT YOUR FACE", menu.Topdetail.text);

        // Direction keys still move the highlight right after a panel opens, and the pad's
        // directions do the same as the arrows. The confirm that follows these moves is accepted
        // without any extra waiting.
        Press(KeyCode.UpArrow);
        Assert.Equal("Race Type Panel Back", events.selected?.name);
        Press(KeyCode.JoystickDpadDown);
        Assert.Equal("Mode 1 Button", events.selected?.name);
        Press(KeyCode.JoystickDpadRight);
        Assert.Equal("Mode 2 Button", events.selected?.name);
        Press(KeyCode.JoystickButton0);
        Assert.Equal("CHECKPOINT MODE ", menu.Topdetail.text);

        Assert.Equal("Face2 Level 1", events.selected?.name);
        Press(KeyCode.RightArrow);
        Assert.Equal("Face2 Level 1", events.selected?.name); // level 2 is locked
        Press(KeyCode.Space);
        Assert.Equal(2, Stored(DataFile.RacingFaceselect));
        Assert.Equal(1, Stored(DataFile.Face2));
    }

    /// <summary>
    /// The stored quality picks the card that is highlighted first, and one step to the right must
    /// store the next number, so 0 becomes 1 and 2 becomes 3. A row with 3 would not fit, as there
    /// is no fifth look to step to.
    /// </summary>
    [Theory]
    [InlineData(0, "Low Graphics Button")]
    [InlineData(2, "High Graphics Button")]
    public void TheGraphicsPageStartsOnTheChosenLook(int quality, string card)
    {
        Store((DataFile.graphic, quality));
        OpenMenu();
        host.RunSeconds(0.5f);
        // Three steps down lead from the Play button to the Graphics button, so a new entry
        // between them in the home menu would break this walk.
        Press(KeyCode.DownArrow);
        Press(KeyCode.DownArrow);
        Press(KeyCode.DownArrow);
        Assert.Equal("Graphics Button", events.selected?.name);
        Press(KeyCode.Return);
        Assert.Equal("GRAPHICS", menu.Topdetail.text);
        Assert.Equal(card, events.selected?.name);
        // Choosing another look moves the start with it for the next visit.
        Press(KeyCode.RightArrow);
        host.RunSeconds(0.5f);
        Press(KeyCode.Return);
        Assert.Equal(quality + 1, Stored(DataFile.graphic));
    }

    /// <summary>
    /// An unlock value of 3 opens levels 1 to 4, so the highlight must start on level 4. The
    /// half-second waits let each new panel accept a confirm press.
    /// </summary>
    [Fact]
    public void TheHighlightStartsOnTheNewestOpenLevelAndComesBackAfterThePointer()
    {
        Store((DataFile.Unlockedface1, 3));
        OpenMenu();
        host.RunSeconds(0.5f);
        Press(KeyCode.Return);
        host.RunSeconds(0.5f);
        Press(KeyCode.Return);
        Assert.Equal("Face1 Level 4", events.selected?.name);

        // The pointer hides the highlight; the first key brings it back where it was asked for, pressing nothing.
        ClickAt(640, 700);
        Assert.Null(events.selected);
        Press(KeyCode.Return);
        Assert.Equal("Face1 Level 4", events.selected?.name);
        // Return is also the key that would start level 4, so the closed loading panel shows that
        // this press only restored the highlight.
        Assert.False(LoadingPage.instance.loadingpanel.activeSelf);
    }

    /// <summary>
    /// A fresh store holds 250 coins, which do not cover the second car, so BUY brings up the
    /// shortfall note with its OK button instead of the yes or no question.
    /// </summary>
    [Fact]
    public void PagingThroughTheGarageKeepsTheHighlightAndTheShortfallNoteTakesItAndGivesItBack()
    {
        OpenMenu();
        host.RunSeconds(0.5f);
        Press(KeyCode.DownArrow);
        Press(KeyCode.Return);
        Assert.Equal("GARAGE", menu.Topdetail.text);
        Assert.Equal("Upgrade Car Button", events.selected?.name);
        Press(KeyCode.RightArrow);
        Assert.Equal("Next Car Button", events.selected?.name);
        Press(KeyCode.Return);
        Assert.Equal("Next Car Button", events.selected?.name); // not moved to the BUY that came up
        Press(KeyCode.DownArrow);
        Assert.Equal("Buy Car Button", events.selected?.name);
        Press(KeyCode.Return);
        Assert.Equal("Buy Car OK", events.selected?.name);
        // The note ignores a confirm press until this grace time has passed. Without the wait, the
        // Return below would leave it open.
        host.RunSeconds(UIEventSystem.ConfirmGrace);
        Press(KeyCode.Return);
        Assert.Null(GameObject.Find("Buy Car Question"));
        Assert.Equal("Buy Car Button", events.selected?.name);
    }

    [Fact]
    public void ThePointerClicksWhatIsUnderIt()
    {
        OpenMenu();
        // The points are screen positions of the Garage button, the next car's arrow and BACK, in
        // that order. They depend on the layout, so moving one of these buttons means changing the
        // numbers here and in the test below.
        ClickAt(240, 334);
        Assert.Equal("GARAGE", menu.Topdetail.text);
        ClickAt(1178, 372);
        Assert.Equal(1, GarageSystem.FindObjectOfType<GarageSystem>().carOnShow);
        ClickAt(94, 108);
        Assert.Equal("HOME", menu.Topdetail.text);
    }

    // The purchase question is shaded like the other questions: while it is open, what lies behind
    // it takes neither a click nor the keyboard's highlight.
    [Fact]
    public void NothingBehindThePurchaseQuestionTakesAClickOrTheHighlight()
    {
        OpenMenu();
        // The extra 5000 coins make sure the real purchase question opens and not the shortfall
        // note.
        Pitlane.Game.Progression.PlayerCalculation.instance.AddCoin(5000);
        ClickAt(240, 334);
        ClickAt(1178, 372);
        var garage = GarageSystem.FindObjectOfType<GarageSystem>();
        Assert.Equal(1, garage.carOnShow);
        ClickAt(780, 653);
        Assert.NotNull(GameObject.Find("Buy Car Question"));

        ClickAt(1178, 372); // the next car's arrow
        ClickAt(94, 108);   // BACK
        ClickAt(780, 653);  // BUY
        Assert.Equal(1, garage.carOnShow);
        Assert.Equal("GARAGE", menu.Topdetail.text);
        Assert.NotNull(GameObject.Find("Buy Car Question"));

        foreach (var key in new[] { KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.RightArrow })
        {
            // The buttons of the question share the prefix with the BUY button behind it, so the
            // second check is needed to rule that one out. A lost highlight fails too, because
            // null does not start with the prefix.
            Press(key);
            Assert.StartsWith("Buy Car ", events.selected?.name);
            Assert.NotEqual("Buy Car Button", events.selected?.name);
        }
        Assert.False(GarageSystem.IsOwned(1));
    }
}
