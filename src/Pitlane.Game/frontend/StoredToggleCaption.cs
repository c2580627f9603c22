namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;

/// <summary>Spells out a stored on/off setting ("music", "vfx": only 1 means off) on its button.</summary>
public sealed class StoredToggleCaption : Behaviour
{
    public Text label;
    public string key = "";
    public string onText = "ON";
    public string offText = "OFF";

    private int _shown = -1;

    protected override void LateUpdate()
    {
        int off = PlayerPrefs.GetInt(key) == 1 ? 1 : 0;
        if (off == _shown || label == null) return;
        _shown = off;
        label.text = off == 1 ? offText : onText;
    }
}
