namespace Pitlane.Engine.UI;

using Pitlane.Engine.Core;

/// <summary>
/// The visible widgets of a scene in the order they are drawn: canvases by sorting order (a stable
/// sort, so equal orders keep hierarchy order), widgets in hierarchy order within their canvas,
/// children over parents, each with its rectangle on the reference screen. The event system and the
/// window host both read it; collecting it allocates nothing once its lists have grown.
/// </summary>
public sealed class UIDrawList
{
    public struct Entry
    {
        public UIElement element;
        public Rect rect;
        /// <summary>Index into <see cref="canvases"/>.</summary>
        public int canvas;
        /// <summary>The nearest Button or interactable Slider at or above this widget inside its canvas, which takes its clicks.</summary>
        public UIElement? handler;
        /// <summary>How much larger than laid out the widget is drawn (texts, outlines): above 1 only for the HUD at an interface scale over 100 %.</summary>
        public float scale;
    }

    private readonly List<Canvas> _canvases = new();
    private readonly List<int> _canvasStart = new();
    private readonly List<Entry> _entries = new();
    private readonly List<Canvas> _found = new();
    // The walk of the whole scene for canvases, in hierarchy order, kept while its shape stays the same.
    private readonly List<Canvas> _walked = new();
    private Scene? _walkedScene;
    private int _walkedVersion;
    private readonly List<(Rect small, Rect grown, bool grows)> _pieces = new();

    public IReadOnlyList<Canvas> canvases => _canvases;
    public int count => _entries.Count;
    public Entry this[int index] => _entries[index];

    /// <summary>Entries of canvas <paramref name="canvasIndex"/> are [start, end).</summary>
    public int CanvasStart(int canvasIndex) => _canvasStart[canvasIndex];
    public int CanvasEnd(int canvasIndex) => canvasIndex + 1 < _canvasStart.Count ? _canvasStart[canvasIndex + 1] : _entries.Count;

    public void Collect(Scene? scene)
    {
        _canvases.Clear();
        _canvasStart.Clear();
        _entries.Clear();
        _found.Clear();
        if (scene == null) return;
        if (!ReferenceEquals(scene, _walkedScene) || HierarchyVersion.current != _walkedVersion)
        {
            var roots = scene.rootObjects;
            for (int i = 0; i < roots.Count; i++) FindCanvases(roots[i]);
            _walked.Clear();
            for (int i = 0; i < _found.Count; i++) _walked.Add(_found[i]);
            _walkedScene = scene;
            _walkedVersion = HierarchyVersion.current;
        }
        else for (int i = 0; i < _walked.Count; i++) _found.Add(_walked[i]);

        // Insertion sort: stable and allocation-free; there are only a handful of canvases.
        for (int i = 1; i < _found.Count; i++)
        {
            var c = _found[i];
            int j = i - 1;
            while (j >= 0 && _found[j].sortingOrder > c.sortingOrder) { _found[j + 1] = _found[j]; j--; }
            _found[j + 1] = c;
        }
        if (UILayout.edgeScale > 1f) FitGrowth();
        for (int i = 0; i < _found.Count; i++)
        {
            _canvases.Add(_found[i]);
            _canvasStart.Add(_entries.Count);
            var t = _found[i].transform;
            AddWidgets(t.gameObject, i, UILayout.CanvasFrame(), null, true, false);
        }
    }

    /// <summary>
    /// Above 100 % the pieces held to the screen's edges grow; on a screen with no room to spare they
    /// would run into each other. Find the largest growth at which no two pieces that were clear of
    /// each other at full size touch, across every canvas, and use that.
    /// </summary>
    private void FitGrowth()
    {
        _pieces.Clear();
        UILayout.LimitGrowth(1f);
        var canvasFrame = UILayout.CanvasFrame();
        for (int i = 0; i < _found.Count; i++) FindPieces(_found[i].transform, canvasFrame, true);
        float lo = 1f, hi = UILayout.edgeScale;
        if (Clear(hi)) lo = hi;
        else
            for (int step = 0; step < 12; step++)
            {
                float mid = (lo + hi) * 0.5f;
                if (Clear(mid)) lo = mid; else hi = mid;
            }
        UILayout.LimitGrowth(lo);
    }

    private void FindPieces(Transform t, UILayout.Frame canvasFrame, bool isCanvasRoot)
    {
        var children = t.children;
        for (int c = 0; c < children.Count; c++)
        {
            var go = children[c].gameObject;
            if (go.destroyed || !go.activeInHierarchy || go.GetComponent<Canvas>() != null) continue;
            var e = go.GetComponent<UIElement>();
            if (e == null) { FindPieces(go.transform, canvasFrame, false); continue; }
            if (!e.isActiveAndEnabled || e.floatsOver || (e.anchorX == UIAnchor.Stretch && e.anchorY == UIAnchor.Stretch)) continue;
            var small = UILayout.Place(canvasFrame, e, true);
            bool grows = UILayout.HoldsAnEdge(e);
            var grown = small;
            if (grows)
            {
                UILayout.LimitGrowth(UILayout.edgeScale);
                grown = UILayout.Place(canvasFrame, e, true);
                UILayout.LimitGrowth(1f);
            }
            _pieces.Add((new Rect(small.x, small.y, small.width, small.height), new Rect(grown.x, grown.y, grown.width, grown.height), grows));
        }
    }

    /// <summary>Whether at growth <paramref name="k"/> every two pieces clear of each other at full size stay clear.</summary>
    private bool Clear(float k)
    {
        float t = UILayout.edgeScale > 1f ? (k - 1f) / (UILayout.edgeScale - 1f) : 0f;
        for (int i = 0; i < _pieces.Count; i++)
            for (int j = i + 1; j < _pieces.Count; j++)
            {
                var a = _pieces[i];
                var b = _pieces[j];
                if ((!a.grows && !b.grows) || Overlap(a.small, b.small)) continue;
                if (Overlap(Lerp(a.small, a.grown, t), Lerp(b.small, b.grown, t))) return false;
            }
        return true;
    }

    private static Rect Lerp(Rect a, Rect b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.width + (b.width - a.width) * t, a.height + (b.height - a.height) * t);

    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    private void FindCanvases(GameObject go)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null && canvas.isActiveAndEnabled) _found.Add(canvas);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) FindCanvases(children[i].gameObject);
    }

    private void AddWidgets(GameObject go, int canvasIndex, UILayout.Frame parent, UIElement? handler, bool isCanvasRoot, bool underCanvas)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        // A canvas inside another is drawn on its own, by its own sorting order.
        if (!isCanvasRoot && go.GetComponent<Canvas>() != null) return;

        // The first widget on an object places the object's children (as UIElement.screenRect does).
        var childFrame = parent;
        bool placed = false;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIElement e || e.destroyed) continue;
            if (!placed) { childFrame = UILayout.Place(parent, e, underCanvas); placed = true; }
            if (e is Button b && b.isActiveAndEnabled) handler = b;
            else if (e is Slider s && s.isActiveAndEnabled && s.interactable) handler = s;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIElement e || e.destroyed || !e.isActiveAndEnabled) continue;
            var f = UILayout.Place(parent, e, underCanvas);
            var rect = new Rect(f.x, f.y, f.width, f.height);
            // A button covers its background: scene code sizes the image and often leaves the button's own rectangle alone.
            if (e is Button b && b.targetGraphic != null && !b.targetGraphic.destroyed)
            {
                var g = b.targetGraphic;
                if (ReferenceEquals(g.gameObject, go)) f = UILayout.Place(parent, g, underCanvas);
                else f = UILayout.Resolve(g);
                rect = new Rect(f.x, f.y, f.width, f.height);
            }
            _entries.Add(new Entry
            {
                element = e,
                rect = rect,
                canvas = canvasIndex,
                handler = handler,
                scale = f.scale,
            });
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) AddWidgets(children[i].gameObject, canvasIndex, childFrame, handler, false, (isCanvasRoot || underCanvas) && !placed);
    }

    /// <summary>
    /// The topmost widget under <paramref name="point"/> that catches the pointer (a button, an
    /// interactable slider, or an image that is a raycast target), or -1. Texts never catch it.
    /// </summary>
    public int HitTest(System.Numerics.Vector2 point)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!CatchesPointer(e.element)) continue;
            if (e.rect.Contains(point)) return i;
        }
        return -1;
    }

    private static bool CatchesPointer(UIElement e) => e switch
    {
        Button => true,
        Slider s => s.interactable,
        Image img => img.raycastTarget,
        _ => false,
    };

    /// <summary>The drawn rectangle of <paramref name="element"/> in this list, if it is in it.</summary>
    public bool TryGetRect(UIElement element, out Rect rect)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (ReferenceEquals(_entries[i].element, element)) { rect = _entries[i].rect; return true; }
        rect = default;
        return false;
    }
}
