/*
 * Compares a draw list that is reused across scene changes with one built from nothing. Each test
 * collects once to fill the kept list, alters the scene, collects again and reads the result
 * through Names, a short text of canvas names and entry counts. MakeCanvas supplies canvases
 * holding one image each, so an untouched scene reads "a:1 b:1".
 */
namespace Pitlane.Engine.Tests.UI;

using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.UI;

/// <summary>The draw list keeps its walk of the scene for canvases between frames; every change to the scene's shape must show at once.</summary>
public class UIDrawListTests : IDisposable
{
    private readonly GameHost _host;

    public UIDrawListTests()
    {
        _host = new GameHost(() => SceneManager.Register(0, "draw list", _ => { }));
        _host.LoadScene(0);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null parent puts the canvas at the root. Lower orders come first in the list.
    /// </summary>
    private static Canvas MakeCanvas(string name, Transform parent = null, int order = 0)
    {
        var canvas = new GameObject(name, parent).AddComponent<Canvas>();
        canvas.sortingOrder = order;
        new GameObject($"{name} image", canvas.transform).AddComponent<Image>().rect = new Rect(0, 0, 10, 10);
        return canvas;
    }

    /// <summary>
    /// Writes each canvas as name:count in list order, the count being the length of its range of
    /// entries.
    /// </summary>
    private static string Names(UIDrawList list)
    {
        var names = new List<string>();
        for (int i = 0; i < list.canvases.Count; i++) names.Add($"{list.canvases[i].gameObject.name}:{list.CanvasEnd(i) - list.CanvasStart(i)}");
        return string.Join(" ", names);
    }

    /// <summary>
    /// Each text must match a case in the test's switch. One without a case would leave the scene
    /// as it was and fail the NotEqual check.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "canvas added", "canvas object off", "parent off", "canvas disabled", "canvas destroyed",
        "object destroyed", "moved under an inactive parent", "moved to the root", "canvas added to an existing object",
        "widget added", "activated later",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AKeptListFollowsEveryChangeOfTheScene(string change)
    {
        var holder = new GameObject("holder");
        var off = new GameObject("off", null, false);
        var a = MakeCanvas("a", holder.transform);
        var b = MakeCanvas("b");
        // Sits under an inactive object, so it stays out of the list until "activated later" turns
        // the parent on.
        var late = MakeCanvas("late", off.transform);
        var plain = new GameObject("plain");

        var kept = new UIDrawList();
        kept.Collect(_host.activeScene);
        // The second call runs on an unchanged scene, so the list already holds a walk when the
        // change comes.
        kept.Collect(_host.activeScene);
        Assert.Equal("a:1 b:1", Names(kept));

        switch (change)
        {
            // Order -1 puts it ahead of the other two: "c:1 a:1 b:1".
            case "canvas added": MakeCanvas("c", null, -1); break;
            case "canvas object off": a.gameObject.SetActive(false); break;
            case "parent off": holder.SetActive(false); break;
            case "canvas disabled": b.enabled = false; break;
            // The two destroy cases run a frame before the list is collected again; the other
            // changes must show without one.
            case "canvas destroyed": EngineObject.Destroy(b); _host.Frame(1f / 60f); break;
            case "object destroyed": EngineObject.Destroy(holder); _host.Frame(1f / 60f); break;
            case "moved under an inactive parent": a.transform.SetParent(off.transform); break;
            // Both canvases have order 0 and keep their one image, so only their place in the walk
            // can change the text.
            case "moved to the root": a.transform.SetParent(null); break;
            case "canvas added to an existing object": plain.AddComponent<Canvas>(); break;
            // Changes no canvas, only the count of one: "b:2".
            case "widget added": new GameObject("more", b.transform).AddComponent<Image>(); break;
            case "activated later": off.SetActive(true); break;
        }

        kept.Collect(_host.activeScene);
        var fresh = new UIDrawList();
        fresh.Collect(_host.activeScene);
        Assert.Equal(Names(fresh), Names(kept));
        // Without this, a change that neither list noticed would pass as agreement.
        Assert.NotEqual("a:1 b:1", Names(kept));
        Assert.NotNull(late);
    }

    [Fact]
    public void SortingOrderChangesShowWithoutAChangeOfShape()
    {
        var a = MakeCanvas("a");
        MakeCanvas("b");
        var kept = new UIDrawList();
        kept.Collect(_host.activeScene);
        Assert.Equal("a:1 b:1", Names(kept));
        a.sortingOrder = 5;
        kept.Collect(_host.activeScene);
        Assert.Equal("b:1 a:1", Names(kept));
        // Back at a tie, the canvases must return to scene order, not stay in the order of the
        // last sort.
        a.sortingOrder = 0;
        kept.Collect(_host.activeScene);
        Assert.Equal("a:1 b:1", Names(kept));
    }
}
