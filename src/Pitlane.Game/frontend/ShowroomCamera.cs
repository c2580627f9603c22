namespace Pitlane.Game.Frontend;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Timing;

/// <summary>
/// Frames the show car for the panel on screen: centred in the garage, to the left beside the
/// upgrade card, to the right of the home menu; it glides between framings.
/// </summary>
public sealed class ShowroomCamera : Behaviour
{
    public MainMenuPanel menu;
    public Vector3 target = new(0f, 0.6f, 0f);
    public float distance = 7.2f;
    public float height = 2.2f;
    public float glide = 3f;

    private float _shift;

    protected override void Start() => _shift = WantedShift();

    protected override void LateUpdate()
    {
        float want = WantedShift();
        _shift += (want - _shift) * Mathf.Clamp01(glide * Time.unscaledDeltaTime);
        // A positive shift puts the car right of centre: the look point moves the other way.
        var look = target + new Vector3(-_shift, 0f, 0f);
        transform.position = look + new Vector3(0f, height, -distance);
        transform.LookAt(look);
    }

    private float WantedShift()
    {
        if (menu == null) return 0f;
        if (menu.GaragePanel != null && menu.GaragePanel.activeSelf) return 0f;
        if (menu.upgradePanel != null && menu.upgradePanel.activeSelf) return -1.6f;
        return 1.8f;
    }
}
