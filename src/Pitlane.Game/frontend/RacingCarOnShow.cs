namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;

/// <summary>
/// Paints the show car as the car the player races with, except in the garage and upgrade panels,
/// where the garage decides which car is on show.
/// </summary>
public sealed class RacingCarOnShow : Behaviour
{
    public MainMenuPanel menu;
    public GarageSystem garage;

    private Material _paint;

    protected override void LateUpdate()
    {
        if (garage == null) return;
        if (_paint == null)
        {
            var body = garage.Cars != null ? garage.Cars.GetComponentInChildren<MeshRenderer>(true) : null;
            if (body == null) return;
            _paint = body.material;
        }
        var textures = garage.cartexture;
        if (textures.Count == 0) return;
        int car = InGarage() ? garage.carOnShow : PlayerPrefs.GetInt(DataFile.selectplayerCar);
        // The race clamps a stray stored choice the same way, so the menu shows what will race.
        car = Math.Clamp(car, 0, textures.Count - 1);
        var wanted = textures[car];
        if (_paint.mainTexture != wanted) _paint.SetTexture("_MainTex", wanted);
    }

    private bool InGarage() =>
        menu != null
        && ((menu.GaragePanel != null && menu.GaragePanel.activeSelf)
            || (menu.upgradePanel != null && menu.upgradePanel.activeSelf));
}
