namespace Pitlane.Game.Scenes;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Settings;
using Pitlane.Game.Widgets;

public sealed partial class MenuSceneBuilder
{
    private GameObject BuildGraphics()
    {
        var panel = Panel("Graphic Panel");
        var p = panel.transform;
        Back(p, _menu.AccessMainPanel);
        var card = CardBox(p, "Graphics Card", new Rect(140, 170, 1000, 400));
        WidgetFactory.Label(card, "Graphics Hint", new Rect(0, 20, 1000, 40), "Pick the look your computer runs smoothly", 26);
        string[] captions = { "LOW", "MEDIUM", "HIGH", "ULTRA" };
        string[] names = { "Low Graphics Button", "Medium Graphics Button", "High Graphics Button", "Ultra Graphics Button" };
        const float width = 215f;
        var detail = new Color(0.8f, 0.83f, 0.9f);
        var images = ChoiceCards(card, names, new Vector2(width, 220), 235, Color.black, _menu.GraphicsGame, (t, i) =>
        {
            var q = QualitySettings.Levels[i];
            WidgetFactory.Label(t, names[i] + " Caption", new Rect(0, 30, width, 44), captions[i], 30);
            WidgetFactory.Label(t, names[i] + " Scale", new Rect(0, 96, width, 26), "render " + (int)MathF.Round(q.renderScale * 100) + "%", 18, TextAnchor.MiddleCenter, detail);
            WidgetFactory.Label(t, names[i] + " Shadows", new Rect(0, 126, width, 26), q.shadows ? "shadows, smooth edges" : "no shadows", 18, TextAnchor.MiddleCenter, detail);
            WidgetFactory.Label(t, names[i] + " Distance", new Rect(0, 156, width, 26), "view " + (int)q.drawDistance + " m", 18, TextAnchor.MiddleCenter, detail);
        });
        _menu.ButtonGraphicslow = images[0];
        _menu.ButtonGraphicsMedium = images[1];
        _menu.ButtonGraphicsHigh = images[2];
        _menu.ButtonGraphicsUltra = images[3];

        // The time-to-beat switches sit under the quality cards.
        var extras = CardBox(p, "Race Extras Card", new Rect(140, 586, 1000, 96));
        SwitchRow(extras, "Ghost", 20f, "GHOST CAR", new[] { "ON", "OFF" }, new[] { 1, 0 },
            () => PlayerSettings.ghost ? 1 : 0, v => PlayerSettings.ghost = v == 1);
        SwitchRow(extras, "Minimap", 520f, "MINIMAP", new[] { "NORTH UP", "TURNS" }, new[] { 0, 1 },
            () => PlayerSettings.minimapTurns ? 1 : 0, v => PlayerSettings.minimapTurns = v == 1);
        return panel;
    }

    /// <summary>A caption and a few buttons for one stored switch, the chosen one lit.</summary>
    private static void SwitchRow(Transform card, string name, float x, string caption, string[] options, int[] values, Func<int> read, Action<int> write)
    {
        const float buttonW = 130f, buttonH = 56f, top = 20f;
        WidgetFactory.Label(card, name + " Caption", new Rect(x, top, 200, buttonH), caption, 24, TextAnchor.MiddleLeft);
        var row = WidgetFactory.Group(card, name + " Switch", new Rect(x + 200, top, options.Length * (buttonW + 10), buttonH));
        var choice = row.AddComponent<SettingChoice>();
        choice.read = read;
        choice.write = write;
        choice.values = values;
        choice.faces = new Image[options.Length];
        for (int i = 0; i < options.Length; i++)
        {
            int index = i;
            var button = WidgetFactory.Button(row.transform, name + " " + options[i], new Rect(i * (buttonW + 10), 0, buttonW, buttonH), options[i], () => choice.Choose(index), Color.black, fontSize: 22);
            choice.faces[i] = button.targetGraphic;
        }
    }
}
