namespace Pitlane.Game.Content.Tracks;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;
using Pitlane.Game.Race;

/// <summary>
/// The spawn points of one track. When the race set-up switches them on, this track becomes the
/// live one: its scenery shows, the player car moves to the first slot and the starting camera
/// to this track's view of the grid. Switched off, the scenery goes with it.
/// </summary>
public sealed class StartGrid : Behaviour
{
    public List<Transform> slots = new();
    public GameObject scenery;
    public Transform startingCamera;
    public Transform cameraPose;

    protected override void OnEnable()
    {
        if (scenery != null) scenery.SetActive(true);
        if (startingCamera != null && cameraPose != null)
            startingCamera.SetPositionAndRotation(cameraPose.position, cameraPose.rotation);
        var player = GameObject.FindWithTag(RaceTags.Player);
        if (player != null && slots.Count > 0) PlaceOnSlot(player.transform, 0);
    }

    protected override void OnDisable()
    {
        if (scenery != null) scenery.SetActive(false);
    }

    /// <summary>Puts a car on a grid slot, at rest.</summary>
    public void PlaceOnSlot(Transform car, int slot)
    {
        var s = slots[Math.Clamp(slot, 0, slots.Count - 1)];
        car.SetPositionAndRotation(s.position, s.rotation);
        var body = car.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }
}
