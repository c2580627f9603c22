namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.UI;
using Pitlane.Game.Controls;
using Pitlane.Game.Settings;

/// <summary>
/// The keys page: one button per key slot of every action (two keys and a gamepad input). Pressing
/// one waits for the new key; a clash names the other action and offers a swap; every change is
/// written to the settings file at once. Leaving the page drops a capture or a pending swap.
/// </summary>
public sealed class KeysPage : Behaviour
{
    public const string Waiting = "press...";
    public const string Hint = "Choose a key to change it. Escape cancels.";
    public const string DamagedHint = "The settings file could not be read: the default keys are in use.";
    public const string RestoredHint = "The settings file was damaged: the keys of its previous copy are in use.";
    public const string KeyLineHint = "A kept key could not be used: its action has its default keys.";

    /// <summary>The slot buttons' captions, actions and slots, in the same order.</summary>
    public Text[] slotLabels;
    public Button[] slotButtons;
    public InputAction[] slotActions;
    public int[] slotIndices;

    public Text message;
    /// <summary>Shown only while a clash waits for the player, over a shade: swap the two, or keep the keys as they are.</summary>
    public GameObject swapButtons;
    /// <summary>The clash in words, on the question's card.</summary>
    public Text swapQuestion;

    private int _shownVersion = -1;
    private InputAction _shownCapture;
    private int _shownSlot = -1;
    private string _shownMessage;

    private static InputBindings Bindings => GameControls.bindings;

    /// <summary>Starts waiting for a key for slot button <paramref name="index"/>.</summary>
    public void Capture(int index)
    {
        if (slotActions == null || index < 0 || index >= slotActions.Length) return;
        Bindings.BeginCapture(slotActions[index], slotIndices[index]);
    }

    public void ConfirmSwap()
    {
        if (Bindings.ConfirmSwap()) PlayerSettings.Save();
    }

    public void KeepKeys() => Bindings.CancelSwap();

    public void RestoreDefaults()
    {
        Bindings.RestoreDefaults();
        PlayerSettings.Save();
    }

    protected override void OnDisable()
    {
        Bindings.CancelCapture();
        Bindings.CancelSwap();
    }

    protected override void Update()
    {
        var b = Bindings;
        if (b.version != _shownVersion)
        {
            // A captured key changed the bindings: keep them.
            if (_shownVersion >= 0) PlayerSettings.Save();
            _shownVersion = b.version;
            _shownCapture = null;
            _shownSlot = -1;
            Refresh(b);
        }
        else if (!ReferenceEquals(b.capturing, _shownCapture) || b.captureSlot != _shownSlot)
        {
            Refresh(b);
        }
        _shownCapture = b.capturing;
        _shownSlot = b.captureSlot;

        // Only what concerns the keys: a bad volume is told on the menu, not here.
        string text = b.message ?? (PlayerSettings.fileDamaged ? (PlayerSettings.fromBackup ? RestoredHint : DamagedHint)
            : PlayerSettings.keysProblem ? KeyLineHint : Hint);
        if (message != null && !ReferenceEquals(text, _shownMessage))
        {
            message.text = text;
            _shownMessage = text;
        }
        if (swapButtons != null && swapButtons.activeSelf != (b.swapWith != null))
        {
            if (b.swapWith != null && swapQuestion != null) swapQuestion.text = b.message;
            swapButtons.SetActive(b.swapWith != null);
        }
    }

    private void Refresh(InputBindings b)
    {
        if (slotLabels == null) return;
        for (int i = 0; i < slotLabels.Length; i++)
        {
            var action = slotActions[i];
            int slot = slotIndices[i];
            bool waiting = ReferenceEquals(b.capturing, action) && b.captureSlot == slot;
            slotLabels[i].text = waiting ? Waiting : KeyNames.Of(action[slot]);
            if (slotButtons != null && slotButtons[i] != null) slotButtons[i].interactable = !action.IsLocked(slot);
        }
    }
}
