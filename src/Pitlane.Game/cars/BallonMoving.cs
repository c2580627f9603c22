namespace Pitlane.Game.Cars;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Timing;

/// <summary>
/// Floats a decoration: it climbs a random height along a line rising as much along world Z as in
/// height, sinks back to where it started, climbs again, and spins slowly about its own Z axis.
/// </summary>
public sealed class BallonMoving : Behaviour
{
    public float maxspeed = 3.5f;
    public float minspeed = 2f;
    private float speed;
    public float RotationSPeed = 10f;
    public float minRangeofFly = 30f;
    public float MaxRangeofFly = 70f;
    private float FlyRange;
    private Vector3 TempPosition;
    private Vector3 startingposition;
    public bool apnijaghapepahucha = false;

    internal float climbSpeed => speed;
    internal float flyRange => FlyRange;

    protected override void Start()
    {
        speed = GameRandom.Range(minspeed, maxspeed);
        FlyRange = GameRandom.Range(minRangeofFly, MaxRangeofFly);
        TempPosition = transform.position;
        startingposition = transform.position;
    }

    protected override void Update()
    {
        float h = transform.position.Y;
        float step = speed * Time.deltaTime;
        if (apnijaghapepahucha)
        {
            startingposition.Y -= step;
            startingposition.Z -= step;
            if (h < TempPosition.Y) apnijaghapepahucha = false;
        }
        else if (h < TempPosition.Y + FlyRange)
        {
            startingposition.Y += step;
            startingposition.Z += step;
        }
        else
        {
            apnijaghapepahucha = true;
        }
        transform.position = startingposition;
        transform.Rotate(new Vector3(0f, 0f, RotationSPeed * Time.deltaTime));
    }
}
