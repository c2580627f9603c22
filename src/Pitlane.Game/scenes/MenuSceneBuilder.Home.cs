namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;
using Pitlane.Game.Widgets;

public sealed partial class MenuSceneBuilder
{
    private GameObject BuildHome()
    {
        var panel = Panel("Main Panel");
        var p = panel.transform;
        var card = CardBox(p, "Home Card", new Rect(40, 96, 400, 596));
        WidgetFactory.Label(card, "Game Name", new Rect(0, 16, 400, 64), "PITLANE", 54, TextAnchor.MiddleCenter, Accent);
        WidgetFactory.Label(card, "Game Tagline", new Rect(0, 76, 400, 28), "street racing championship", 18, TextAnchor.MiddleCenter, Muted);

        WidgetFactory.Button(card, "Play Button", new Rect(40, 122, 320, 72), "PLAY", _menu.AccessRaceTypePanel, Accent, Ink, 36);
        string[] captions = { "GARAGE", "CONTROL", "GRAPHICS", "MORE GAMES", "EXIT" };
        Action[] actions = { _menu.AccessGaragePanel, _menu.AccessControlPanel, _menu.AccessGraphicPanel, _menu.AccessMoreGamePanel, _menu.ExitApplication };
        string[] names = { "Garage Button", "Control Button", "Graphics Button", "More Games Button", "Exit Button" };
        for (int i = 0; i < captions.Length; i++)
            WidgetFactory.Button(card, names[i], new Rect(40, 212 + i * 64, 320, 52), captions[i], actions[i], ButtonFace, fontSize: 24);

        _menu.ButtonMusic = Toggle(p, "Music Button", new Rect(1000, 620, 120, 64), "MUSIC", DataFile.Music, _menu.musicButton);
        _menu.ButtonVFX = Toggle(p, "Sound Button", new Rect(1136, 620, 120, 64), "SOUND", DataFile.Vfx, _menu.VfxButton);
        WidgetFactory.Button(p, "Reward Video Button", new Rect(1000, 540, 256, 64), "WATCH A VIDEO FOR 100 COINS", WatchRewardVideo, Accent, Ink, 16);
        return panel;
    }

    private static Image Toggle(Transform parent, string name, Rect rect, string caption, string key, Action onClick)
    {
        var button = WidgetFactory.Button(parent, name, rect, null, onClick, Color.black);
        var t = button.transform;
        WidgetFactory.Label(t, name + " Caption", new Rect(0, 6, rect.width, 28), caption, 20);
        var state = WidgetFactory.Label(t, name + " State", new Rect(0, 32, rect.width, 26), "ON", 18, TextAnchor.MiddleCenter, new Color(0.8f, 0.85f, 0.9f));
        var watcher = button.gameObject.AddComponent<StoredToggleCaption>();
        watcher.label = state;
        watcher.key = key;
        return button.targetGraphic;
    }
}
