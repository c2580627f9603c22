namespace Pitlane.Game.Kit;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

/// <summary>
/// A dashboard button of the kit on an engine <see cref="Button"/>: starts or stops the player
/// vehicle's engine, or shifts it up or down (which switches that car to the semi-automatic box).
/// </summary>
public sealed class VornUIDashboardButton : Behaviour
{
    public enum ButtonType { Start = 0, GearUp = 1, GearDown = 2 }

    public ButtonType _buttonType = ButtonType.Start;

    private Button _button;
    private Action _onClick;

    protected override void Awake()
    {
        _button = GetComponent<Button>() ?? gameObject.AddComponent<Button>();
        _onClick = OnClicked;
        _button.onClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_button != null) _button.onClick.RemoveListener(_onClick);
    }

    /// <summary>What a click does, on the scene manager's active player vehicle.</summary>
    public void OnClicked()
    {
        var manager = VornSceneManager.Instance;
        var car = manager != null ? manager.activePlayerVehicle : null;
        if (car == null) return;
        switch (_buttonType)
        {
            case ButtonType.Start:
                car.KillOrStartEngine();
                break;
            case ButtonType.GearUp:
                car.semiAutomaticGear = true;
                car.GearShiftUp();
                break;
            case ButtonType.GearDown:
                car.semiAutomaticGear = true;
                car.GearShiftDown();
                break;
        }
    }

    /// <summary>Builds a labelled dashboard button of <paramref name="type"/> under a canvas or panel.</summary>
    public static VornUIDashboardButton Create(Transform parent, ButtonType type, string label, Rect rect)
    {
        var go = new GameObject(label + " Button", parent);
        var image = go.AddComponent<Image>();
        image.rect = rect;
        image.color = new Color(0.1f, 0.1f, 0.12f, 0.75f);
        var button = go.AddComponent<Button>();
        button.rect = rect;
        button.targetGraphic = image;
        var text = new GameObject("Text", go.transform).AddComponent<Text>();
        text.rect = new Rect(0, 0, rect.width, rect.height);
        text.text = label;
        var dash = go.AddComponent<VornUIDashboardButton>();
        dash._buttonType = type;
        return dash;
    }
}
