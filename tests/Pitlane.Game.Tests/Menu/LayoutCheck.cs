namespace Pitlane.Game.Tests.Menu;

using Pitlane.Engine.Core;
using Pitlane.Engine.UI;

/// <summary>What a player would call a broken screen: a widget off the window, or two buttons within reach over each other.</summary>
public static class LayoutCheck
{
    public static List<string> Problems(Scene scene, string screen)
    {
        var problems = new List<string>();
        var list = new UIDrawList();
        list.Collect(scene);
        var s = UILayout.screen;
        var pressable = new List<(UIElement e, Rect r, int canvas)>();
        for (int i = 0; i < list.count; i++)
        {
            var e = list[i];
            var r = e.rect;
            if (r.width <= 0f || r.height <= 0f) continue;
            if (r.x < s.x - 0.5f || r.y < s.y - 0.5f || r.xMax > s.xMax + 0.5f || r.yMax > s.yMax + 0.5f)
                problems.Add($"{screen}: {Name(e.element)} {r} is outside the screen {s}");
            // A button under a card shown over it (the race detail) is out of the player's reach, not in the way.
            bool reachable = list.HitTest(r.center) is int top && top >= 0 && ReferenceEquals(list[top].handler, e.element);
            if (reachable && (e.element is Button || (e.element is Slider sl && sl.interactable))) pressable.Add((e.element, r, e.canvas));
        }
        for (int i = 0; i < pressable.Count; i++)
            for (int j = i + 1; j < pressable.Count; j++)
            {
                var (a, ra, ca) = pressable[i];
                var (b, rb, cb) = pressable[j];
                if (ca != cb) continue;
                if (ra.x < rb.xMax - 0.5f && rb.x < ra.xMax - 0.5f && ra.y < rb.yMax - 0.5f && rb.y < ra.yMax - 0.5f)
                    problems.Add($"{screen}: {Name(a)} {ra} overlaps {Name(b)} {rb}");
            }
        return problems;
    }

    private static string Name(UIElement e)
    {
        var t = e.transform;
        return t.parent != null ? $"{t.parent.gameObject.name}/{t.gameObject.name}" : t.gameObject.name;
    }
}
