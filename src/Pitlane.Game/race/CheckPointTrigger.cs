namespace Pitlane.Game.Race;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Physics;

/// <summary>A checkpoint volume: the player earns its bonus on the count-down clock; an opponent passing first takes it away.</summary>
public sealed class CheckPointTrigger : Behaviour
{
    public int min;
    public int second = 30;

    /// <summary>Raised when the player takes a checkpoint's bonus, for the split times beside the clock.</summary>
    public static event Action<CheckPointTrigger> PlayerTook;

    /// <summary>Raised when an opponent reaches a live checkpoint first and takes it away from the player.</summary>
    public static event Action<CheckPointTrigger> RivalTook;

    protected override void OnTriggerEnter(Collider other)
    {
        string entering = RaceTags.Of(other);
        Log.Info(entering);
        if (entering == "Player" && TimeManager.instance != null && TimeManager.instance.ischeckpoint)
        {
            TimeManager.instance.min += min;
            TimeManager.instance.sec += second;
            var setup = FindObjectOfType<OnstartAwake>();
            if (setup != null) setup.PopUP(second);
            PlayerTook?.Invoke(this);
            gameObject.SetActive(false);
        }
        if (entering == "Enemy")
        {
            gameObject.SetActive(false);
            RivalTook?.Invoke(this);
        }
    }
}
