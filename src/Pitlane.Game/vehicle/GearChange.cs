namespace Pitlane.Game.Vehicle;

using System.Collections;

/// <summary>
/// One timed gear change of a car as a routine: the shift starts when it is started, waits the
/// car's shifting delay and lands. Each car keeps these and reuses the finished ones, so shifting
/// costs no garbage.
/// </summary>
internal sealed class GearChange : IEnumerator
{
    private readonly CarController_Manager _car;
    private int _gear;
    private int _step;

    /// <summary>Started and not yet landed. One stopped on the way (its car switched off) stays busy and is not reused.</summary>
    public bool busy { get; private set; }

    public object Current { get; private set; }

    public GearChange(CarController_Manager car) => _car = car;

    /// <summary>Takes it for a change to <paramref name="gear"/> (-1 is reverse).</summary>
    public GearChange For(int gear)
    {
        _gear = gear;
        _step = 0;
        Current = null;
        busy = true;
        return this;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                Current = _car.BeginGearChange(_gear);
                return true;
            case 1:
                _step = 2;
                Current = null;
                busy = false;
                _car.LandGearChange(_gear);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException("a gear change runs once per start");
}
