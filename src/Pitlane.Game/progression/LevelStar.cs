namespace Pitlane.Game.Progression;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;
using Pitlane.Game.Race;

/// <summary>Shows the stars earned on one level as one, two or three star images.</summary>
public sealed class LevelStar : Behaviour
{
    public GameObject Star1;
    public GameObject Star2;
    public GameObject Star3;
    public int FaceNumber;
    public int LevelNumber;

    private string facename = "";

    protected override void Start()
    {
        if (RaceCatalogue.IsMode(FaceNumber)) facename = RaceCatalogue.KeysOf((RaceMode)FaceNumber).Stars;
        int stars = PlayerPrefs.GetInt(facename + LevelNumber);
        // Anything but 1..3 (none yet, or a damaged value) shows no star.
        bool valid = stars >= 1 && stars <= 3;
        Show(Star1, valid && stars >= 1);
        Show(Star2, valid && stars >= 2);
        Show(Star3, valid && stars >= 3);
        if (stars == 3) Log.Info(3 + "level number" + LevelNumber);
    }

    private static void Show(GameObject star, bool on)
    {
        if (star != null) star.SetActive(on);
    }
}
