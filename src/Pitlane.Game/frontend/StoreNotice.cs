namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Widgets;

/// <summary>
/// Puts what the progress store has to tell the player on screen for a few seconds: progress not
/// being kept, a damaged save replaced by its copy, a save that failed. A player who starts the game
/// from a desktop never sees the console, so this is where they learn it. The menu also repeats
/// trouble that lasts (nothing is being saved) each time it opens.
/// </summary>
public sealed class StoreNotice : Behaviour
{
    public const float ShowSeconds = 7f;
    public const int SortingOrder = 900;

    public GameObject panel;
    public Text label;
    /// <summary>Show lasting trouble again when the scene starts, even if it was shown before.</summary>
    public bool repeatLasting;

    /// <summary>How many of the open store's notices are already on screen, whichever scene showed them.</summary>
    private static IntStore _shownFrom;
    private static int _shown;
    private float _hideAt = -1f;

    protected override void Start()
    {
        var store = PlayerPrefs.store;
        if (store.notice != null && (IsNew(store) || (repeatLasting && store.notKept))) Show(store);
        else if (panel != null) panel.SetActive(false);
    }

    protected override void Update()
    {
        var store = PlayerPrefs.store;
        if (IsNew(store)) Show(store);
        // Real time: the race freezes game time after its results, and a notice must still go away.
        else if (_hideAt >= 0f && Time.unscaledTime >= _hideAt)
        {
            _hideAt = -1f;
            if (panel != null) panel.SetActive(false);
        }
    }

    private static bool IsNew(IntStore store) => store.notices > (store == _shownFrom ? _shown : 0);

    private void Show(IntStore store)
    {
        _shownFrom = store;
        _shown = store.notices;
        _hideAt = Time.unscaledTime + ShowSeconds;
        if (label != null)
        {
            label.text = store.notice;
            // A damaged save, a value put right and the settings can come together: four lines still fit the bar.
            label.fontSize = LineCount(store.notice) > 3 ? SmallFontSize : FontSize;
        }
        if (panel != null) panel.SetActive(true);
    }

    private const float FontSize = 20f, SmallFontSize = 16f;

    private static int LineCount(string text)
    {
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        return lines;
    }

    /// <summary>A notice bar under the top of the screen (the coins stay in sight), over the scene's own panels but under adverts.</summary>
    public static StoreNotice Build(bool repeatLasting)
    {
        var canvas = WidgetFactory.Canvas("Store Notice", SortingOrder);
        var notice = canvas.gameObject.AddComponent<StoreNotice>();
        notice.repeatLasting = repeatLasting;
        var box = WidgetFactory.Box(canvas.transform, "Notice", new Rect(140, 76, 1000, 96), new Color(0.45f, 0.08f, 0.06f, 0.94f));
        box.floatsOver = true;
        notice.panel = box.gameObject;
        notice.label = WidgetFactory.Label(box.transform, "Notice Text", new Rect(16, 6, 968, 84), "", FontSize);
        notice.panel.SetActive(false);
        return notice;
    }
}
