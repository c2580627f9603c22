namespace Pitlane.Game.Scenes;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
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
        return panel;
    }
}
