namespace Pitlane.Game.Kit;

/// <summary>Marks the kit's vehicle camera: a car that is destroyed while player-controlled detaches a camera under it, so the camera survives the car.</summary>
public interface IVornVehicleCamera
{
}
