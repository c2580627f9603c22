/*
 * Lays out the panel where one of four race modes is picked, with one card per mode and a
 * description box above them. PLAY opens the mode's level panel through _menu, and ABOUT asks
 * _menu to describe the mode. The star tallies go to _unlock and the description widgets to _menu,
 * so both must be set before the build.
 */
namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Widgets;

public sealed partial class MenuSceneBuilder
{
    private GameObject BuildRaceType()
    {
        var panel = Panel("Race Type Panel");
        var p = panel.transform;
        Back(p, _menu.AccessMainPanel);
        // The order follows the mode numbers 1 to 4 and has to match ModeNames, ModeBlurbs and the
        // tallies below.
        Action[] opens = { _menu.AccessRacepanel, _menu.AccessCheckpoint1, _menu.AccessCheckpoint2, _menu.AccessCheckpoint3 };
        var tallies = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // A copy per card, so that ABOUT passes its own mode; i would be 4 for all of them
            // after the loop.
            int mode = i + 1;
            // The cards start at 64, 360, 656 and 952; the last ends at 1216, which leaves 64 on
            // the right of a 1280 layout too.
            float x = 64 + i * 296;
            var card = CardBox(p, "Mode " + mode + " Card", new Rect(x, 160, 264, 420));
            WidgetFactory.Box(card, "Mode " + mode + " Emblem", new Rect(82, 30, 100, 100), CardLight, ImageShape.Circle);
            WidgetFactory.Label(card, "Mode " + mode + " Number", new Rect(82, 30, 100, 100), mode.ToString(), 52, TextAnchor.MiddleCenter, Accent);
            WidgetFactory.Label(card, "Mode " + mode + " Name", new Rect(0, 150, 264, 40), ModeNames[i], 26);
            WidgetFactory.Label(card, "Mode " + mode + " Blurb", new Rect(0, 190, 264, 30), ModeBlurbs[i], 18, TextAnchor.MiddleCenter, Muted);
            WidgetFactory.Box(card, "Mode " + mode + " Star", new Rect(78, 236, 30, 30), Gold, ImageShape.Star);
            tallies[i] = WidgetFactory.Label(card, "Mode " + mode + " Stars", new Rect(114, 236, 120, 30), "0 / 0", 22, TextAnchor.MiddleLeft);
            WidgetFactory.Button(card, "Mode " + mode + " Button", new Rect(32, 290, 200, 60), "PLAY", opens[i], Accent, Ink, 28).startsSelected = i == 0;
            WidgetFactory.Button(card, "Mode " + mode + " Info Button", new Rect(32, 360, 200, 44), "ABOUT", () => _menu.AccessRaceDetail(mode), CardLight, fontSize: 20);
        }
        _unlock.textface1star = tallies[0];
        _unlock.textface2star = tallies[1];
        _unlock.textface3star = tallies[2];
        _unlock.textface4star = tallies[3];

        // The description sits over the cards; only the race type panel opens or closes it.
        var detail = ShadedBelowTitle(p, "Race Detail Panel", "Race Detail Shade");
        var box = WidgetFactory.Box(detail.transform, "Race Detail Card", new Rect(340, 190, 600, 260), CardLight).transform;
        _menu.RaceDetailInfotext = WidgetFactory.Label(box, "Race Detail Text", new Rect(20, 40, 560, 100), "", 32);
        // The handler looks up RaceDetailPanel when pressed, so it doesn't matter that the field
        // is set only on the next step.
        WidgetFactory.Button(box, "Race Detail Close Button", new Rect(200, 170, 200, 60), "OK", () => _menu.RaceDetailPanel.SetActive(false), Accent, Ink, 28).startsSelected = true;
        _menu.RaceDetailPanel = detail;
        return panel;
    }
}
