namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.UI;

/// <summary>Shows a padlock over a level button while the level is not open yet.</summary>
public sealed class LevelLockBadge : Behaviour
{
    public Button button;
    public GameObject badge;
    public GameObject caption;

    protected override void LateUpdate()
    {
        if (button == null) return;
        bool locked = !button.interactable;
        if (badge != null && badge.activeSelf != locked) badge.SetActive(locked);
        if (caption != null && caption.activeSelf == locked) caption.SetActive(!locked);
    }
}
