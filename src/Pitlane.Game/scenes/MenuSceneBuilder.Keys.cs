/*
 * Lays out the page where keys and gamepad buttons are reassigned, with a question laid over it
 * for swaps. BuildKeys reads the actions from GameControls.bindings, so these must be in place
 * before the menu is built. It fills four parallel arrays on KeysPage, one entry per slot button,
 * and a click passes its entry's index to page.Capture. KeysPage does the reassigning; the code
 * here only makes the widgets and connects them.
 */
namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Controls;
using Pitlane.Game.Frontend;
using Pitlane.Game.Widgets;

public sealed partial class MenuSceneBuilder
{
    /// <summary>The keys page: every action in two columns, each with two key buttons and a gamepad button.</summary>
    private GameObject BuildKeys()
    {
        var panel = Panel("Keys Panel");
        var p = panel.transform;
        Back(p, _menu.AccessControlPanel);
        var page = panel.AddComponent<KeysPage>();

        // rows is a float on purpose: the divisions below then keep their fraction, so 13 actions
        // give 13 / 12 = 1.08, rounded up to two columns. As an int it would give one.
        const float rows = 12, rowStep = 34f, columnWidth = 590f, labelWidth = 206f, slotWidth = 120f, slotGap = 4f;
        // The card holds two columns of twelve, 24 actions. A 25th would open a third column at x
        // 10 + 2 * 590 = 1190, against the card's right edge at 1200.
        var card = CardBox(p, "Keys Card", new Rect(40, 136, 1200, 460));
        // Driving first, the menu moves after.
        var actions = new List<InputAction>();
        // Two passes group the actions by context and keep the order of the bindings within both
        // groups.
        foreach (var a in GameControls.bindings.actions) if (a.context == BindingContext.Driving) actions.Add(a);
        foreach (var a in GameControls.bindings.actions) if (a.context != BindingContext.Driving) actions.Add(a);
        int columns = (int)Math.Ceiling(actions.Count / rows);
        string[] heads = { "KEY", "OTHER KEY", "GAMEPAD" };
        for (int c = 0; c < columns; c++)
            for (int h = 0; h < heads.Length; h++)
                WidgetFactory.Label(card, "Keys Head " + c + h, new Rect(10 + c * columnWidth + labelWidth + h * (slotWidth + slotGap), 8, slotWidth, 24), heads[h], 15, TextAnchor.MiddleCenter, Muted);

        // The slots lie flat, action after action: with three slots, slot 1 of action 2 is entry 2
        // * 3 + 1 = 7.
        int slots = actions.Count * InputAction.SlotCount;
        page.slotLabels = new Text[slots];
        page.slotButtons = new Button[slots];
        page.slotActions = new InputAction[slots];
        page.slotIndices = new int[slots];
        for (int a = 0; a < actions.Count; a++)
        {
            var action = actions[a];
            // The cast drops the fraction to get the column and the remainder gives the row:
            // action 13 lands in column 1, row 1, at x 600 and y 72.
            float x = 10 + (int)(a / rows) * columnWidth, y = 38 + (a % rows) * rowStep;
            WidgetFactory.Label(card, action.id + " Name", new Rect(x, y, labelWidth - 8, 30), action.label, 16, TextAnchor.MiddleLeft);
            for (int s = 0; s < InputAction.SlotCount; s++)
            {
                // Declared inside the loop, so that each button's handler keeps its own index.
                int index = a * InputAction.SlotCount + s;
                var button = WidgetFactory.Button(card, action.id + " Slot " + s, new Rect(x + labelWidth + s * (slotWidth + slotGap), y, slotWidth, 30), KeyNames.Of(action[s]),
                    () => page.Capture(index), s == InputAction.PadSlot ? CardLight : ButtonFace, fontSize: 15);
                button.startsSelected = index == 0;
                page.slotButtons[index] = button;
                page.slotLabels[index] = button.GetComponentInChildren<Text>(includeInactive: true);
                page.slotActions[index] = action;
                page.slotIndices[index] = s;
            }
        }

        page.message = WidgetFactory.Label(p, "Keys Message", new Rect(40, 604, 680, 56), KeysPage.Hint, 20, TextAnchor.MiddleLeft);
        WidgetFactory.Button(p, "Keys Defaults Button", new Rect(1000, 606, 240, 52), "RESTORE DEFAULTS", page.RestoreDefaults, ButtonFace, fontSize: 20);
        WidgetFactory.Label(p, "Keys Where", new Rect(40, 664, 1200, 40), "Kept in settings.txt beside your progress. F11 or Alt+Enter: fullscreen.", 16, TextAnchor.MiddleLeft, Muted);

        // Built last, so it lies over the page.
        var swap = ShadedBelowTitle(p, "Keys Swap", "Keys Swap Shade");
        var ask = WidgetFactory.Box(swap.transform, "Keys Swap Card", new Rect(340, 250 - TitleBarHeight, 600, 200), Card, catchesClicks: true);
        page.swapQuestion = WidgetFactory.Label(ask.transform, "Keys Swap Question", new Rect(10, 10, 580, 88), "", 26);
        WidgetFactory.Button(ask.transform, "Keys Swap Button", new Rect(90, 120, 200, 62), "SWAP", page.ConfirmSwap, Accent, Ink, 26).startsSelected = true;
        WidgetFactory.Button(ask.transform, "Keys Keep Button", new Rect(310, 120, 200, 62), "KEEP", page.KeepKeys, CardLight, fontSize: 26);
        // Despite its name, swapButtons gets the whole overlay, so hiding it removes the shade,
        // the question and both buttons together.
        page.swapButtons = swap;
        return panel;
    }
}
