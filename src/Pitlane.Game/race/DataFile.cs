namespace Pitlane.Game.Race;

/// <summary>
/// The keys of everything the game remembers between runs. Several stored strings differ from
/// their field names; the stored string is what reaches the store, so never "fix" them.
/// Composite keys append a car index or level number in decimal: <c>DataFile.StarFace1 + 12</c>.
/// </summary>
public static class DataFile
{
    public static string GoldCoin = "GoldCoin";
    public static string exprience = "experience";
    public static string Playerlevel = "playerlevel";
    public static string ControlSetting = "ControlSetting";
    public static string graphic = "graphic";
    public static string UnlockedCar = "UnlockedCar";
    public static string UpgradeSpeed = "upgradeSpeed";
    public static string upgradeAcc = "UpgradeAcc";
    public static string Upgradebrake = "UpgradeBrake";
    public static string UpgradeControlling = "UpgdradeTorque";
    public static string selectplayerCar = "selectPlayercar";
    public static string RacingFaceselect = "Faceselection";
    public static string Face1 = "Face1";
    public static string Face2 = "Face2";
    public static string Face3 = "Face3";
    public static string Face4 = "Face4";
    public static string Unlockedface1 = "UnlockedFace1";
    public static string Unlockedface2 = "UnlockedFace2";
    public static string Unlockedface3 = "UnlockedFace3";
    public static string Unlockedface4 = "UnlockedFace4";
    public static string StarFace1 = "StarFace1";
    public static string StarFace2 = "StarFace2";
    public static string StarFace3 = "StarFace3";
    public static string StarFace4 = "StarFace4";
    public static string Music = "music";
    public static string Vfx = "vfx";
}
