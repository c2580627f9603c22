namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.UI;
using Pitlane.Game.Race;

/// <summary>Under a level list: the goal of the level the pointer is on or the keyboard has picked, in one line.</summary>
public sealed class LevelGoalCaption : Behaviour
{
    public const string Hint = "Pick a level to see what it asks";

    public RaceMode mode;
    public Text label;
    /// <summary>The list's level buttons, level 1 first.</summary>
    public List<Button> buttons = new();

    private Button _shown;
    private UIEventSystem _events;

    protected override void OnEnable()
    {
        _shown = null;
        if (label != null) label.text = Hint;
    }

    protected override void Update()
    {
        if (label == null) return;
        _events ??= GameHost.Current?.GetSystem<UIEventSystem>();
        var over = _events?.selected ?? _events?.hovered;
        if (over == null || ReferenceEquals(over, _shown)) return;
        int index = buttons.IndexOf(over);
        if (index < 0) return;
        _shown = over;
        label.text = RaceGoal.Of(mode, index + 1);
    }
}
