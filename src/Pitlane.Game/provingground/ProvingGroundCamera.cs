namespace Pitlane.Game.ProvingGround;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Timing;
using Pitlane.Game.Kit;

/// <summary>A chase camera for the proving ground: behind and above the player vehicle, swinging round smoothly with its heading.</summary>
public sealed class ProvingGroundCamera : Behaviour
{
    public Transform target;
    public float distance = 7.5f;
    public float height = 2.6f;
    /// <summary>How quickly the camera swings round behind the car (1/s).</summary>
    public float followRate = 4f;

    private float _yaw;
    private bool _placed;

    protected override void LateUpdate()
    {
        if (target == null)
        {
            var manager = VornSceneManager.Instance;
            if (manager != null && manager.activePlayerVehicle != null) target = manager.activePlayerVehicle.transform;
            if (target == null) return;
        }

        float heading = target.eulerAngles.Y;
        _yaw = _placed ? Mathf.LerpAngle(_yaw, heading, Mathf.Clamp01(Time.deltaTime * followRate)) : heading;
        _placed = true;

        var back = Vector3.Transform(-Vector3.UnitZ, QuaternionMath.AngleAxis(_yaw, Vector3.UnitY));
        var focus = target.position + new Vector3(0f, 1.1f, 0f);
        transform.position = focus + back * distance + new Vector3(0f, height, 0f);
        transform.LookAt(focus);
    }
}
