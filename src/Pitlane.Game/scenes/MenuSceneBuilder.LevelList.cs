/*
 * Lays out a panel of numbered level buttons for one race mode, in a centred grid that takes its
 * size from the level count. BuildLevelList works out the grid, calls LevelButton for each cell
 * and appends the results to the caller's list. LevelButton stacks the number, padlock, stars and
 * best time, and gives them to components that know the mode and level. Locks, stars and times are
 * not looked up here; the widgets start in a neutral state.
 */
namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Bests;
using Pitlane.Game.Frontend;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;
using Pitlane.Game.Widgets;

public sealed partial class MenuSceneBuilder
{
    private static readonly Color BestTimeInk = new(0.65f, 0.85f, 1f);

    private GameObject BuildLevelList(string name, RaceMode mode, int columns, List<Button> buttons, Action<int> choose)
    {
        var panel = Panel(name);
        var p = panel.transform;
        Back(p, _menu.AccessRaceTypePanel);

        int face = (int)mode;
        int count = RaceCatalogue.LevelCount(mode);
        const float cellW = 104f, cellH = 150f, gapX = 12f, gapY = 18f, margin = 32f;
        // The card is centred in the space under the back button.
        const float areaTop = 150f, areaHeight = 550f;
        // Division rounded up: 10 levels in 4 columns give (10 + 3) / 4 = 3 rows.
        int rows = (count + columns - 1) / columns;
        float gridW = columns * cellW + (columns - 1) * gapX;
        // Three rows are the most the area takes: 3 * 150 + 2 * 18 + 2 * 32 = 550, exactly
        // areaHeight. A fourth would push the card above areaTop.
        float gridH = rows * cellH + (rows - 1) * gapY;
        float cardW = gridW + 2 * margin, cardH = gridH + 2 * margin;
        var card = CardBox(p, name + " Card", new Rect((Canvas.ReferenceWidth - cardW) / 2f, areaTop + (areaHeight - cardH) / 2f, cardW, cardH));

        for (int i = 0; i < count; i++)
        {
            // Levels count from 1. The variable belongs to one turn of the loop, so the click
            // handler keeps its own level.
            int level = i + 1;
            int row = i / columns, col = i % columns;
            // A short last row sits centred under the full ones.
            int inRow = Math.Min(columns, count - row * columns);
            // Half the width of the missing cells: with 10 levels in 4 columns the last row has 2,
            // so it moves by 2 * 116 / 2 = 116. A full row moves by 0.
            float rowOffset = (columns - inRow) * (cellW + gapX) / 2f;
            var rect = new Rect(margin + rowOffset + col * (cellW + gapX), margin + row * (cellH + gapY), cellW, cellH);
            // Every level may start the highlight: the topmost open one, the newest, does.
            var levelButton = LevelButton(card, "Face" + face + " Level " + level, rect, face, level, () => choose(level));
            levelButton.startsSelected = true;
            buttons.Add(levelButton);
        }
        var goal = panel.AddComponent<LevelGoalCaption>();
        goal.mode = mode;
        // The caller's list may already hold buttons of other modes, so only the last count
        // entries, those added above, belong to this panel. This has to follow the loop.
        goal.buttons.AddRange(buttons.GetRange(buttons.Count - count, count));
        float below = areaTop + (areaHeight - cardH) / 2f + cardH;
        // The caption goes just under the card but no lower than 44 above the canvas bottom. Under
        // three rows the card ends at 700, so on a canvas 720 high it is held at 676, over the
        // card's lower margin.
        goal.label = WidgetFactory.Label(p, name + " Goal", new Rect(0, Math.Min(below + 6f, Canvas.ReferenceHeight - 44f), Canvas.ReferenceWidth, 36), LevelGoalCaption.Hint, 26, TextAnchor.MiddleCenter, BestTimeInk);
        return panel;
    }

    private static Button LevelButton(Transform parent, string name, Rect rect, int face, int level, Action onClick)
    {
        var button = WidgetFactory.Button(parent, name, rect, null, onClick, ButtonFace);
        var t = button.transform;
        var number = WidgetFactory.Label(t, name + " Number", new Rect(0, 14, rect.width, 70), level.ToString(), 44);
        var lockIcon = Padlock(t, name + " Lock", new Rect(rect.width / 2 - 18, 26, 36, 44));
        lockIcon.SetActive(false);

        var stars = button.gameObject.AddComponent<LevelStar>();
        stars.FaceNumber = face;
        stars.LevelNumber = level;
        var earned = new GameObject[3];
        for (int s = 0; s < 3; s++)
        {
            var slot = new Rect(8 + s * 30, 100, 28, 28);
            WidgetFactory.Box(t, name + " Star Slot " + (s + 1), slot, DimStar, ImageShape.Star);
            // The gold star covers the dim one in the same place, so hiding it leaves an empty
            // slot to be seen.
            earned[s] = WidgetFactory.Box(t, name + " Star " + (s + 1), slot, Gold, ImageShape.Star).gameObject;
            earned[s].SetActive(false);
        }
        stars.Star1 = earned[0];
        stars.Star2 = earned[1];
        stars.Star3 = earned[2];

        var best = button.gameObject.AddComponent<LevelBestTime>();
        best.mode = face;
        best.level = level;
        best.label = WidgetFactory.Label(t, name + " Best", new Rect(0, 128, rect.width, 22), "", 18, TextAnchor.MiddleCenter, BestTimeInk);

        // The badge gets both the padlock and the number, which overlap in the middle of the
        // button.
        var badge = button.gameObject.AddComponent<LevelLockBadge>();
        badge.button = button;
        badge.badge = lockIcon;
        badge.caption = number.gameObject;
        return button;
    }
}
