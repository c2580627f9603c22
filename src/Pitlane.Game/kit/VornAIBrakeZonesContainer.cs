namespace Pitlane.Game.Kit;

using Pitlane.Engine.Core;

/// <summary>The brake zones of one track. Switching its object off switches every zone off with it.</summary>
public sealed class VornAIBrakeZonesContainer : Behaviour
{
    public List<VornAIBrakeZone> brakeZones = new();

    protected override void Awake()
    {
        if (brakeZones.Count == 0) GetComponentsInChildren(brakeZones);
    }

    private void GetComponentsInChildren(List<VornAIBrakeZone> into) => gameObject.GetComponentsInChildren(into, true);
}
