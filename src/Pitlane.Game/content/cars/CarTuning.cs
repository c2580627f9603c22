namespace Pitlane.Game.Content.Cars;

using Pitlane.Game.Content.Textures;

/// <summary>
/// Performance of garage cars 0 to 10. Car 0 is the stock car; each higher index is a little faster
/// and pulls and stops a little harder, so the last car tops out about 40 km/h above the first.
/// </summary>
public readonly record struct CarTuning(float maxspeed, float engineTorque, float brakeTorque, float mass)
{
    public static CarTuning For(int carIndex)
    {
        int i = Math.Clamp(carIndex, 0, CarPaintTextures.Count - 1);
        return new CarTuning(
            maxspeed: 220f + 4f * i,
            engineTorque: 2000f + 60f * i,
            brakeTorque: 2000f + 50f * i,
            mass: 1350f - 10f * i);
    }
}
