namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;

/// <summary>
/// Shows how many of an attribute's eleven upgrades the car on show has, and dims the price of the
/// next one while the player cannot afford it (the purchase itself is refused without a word).
/// </summary>
public sealed class UpgradeLevelCaption : Behaviour
{
    private const int Levels = 11;

    public GarageSystem garage;
    public Text label;
    /// <summary>The attribute's key prefix, such as "upgradeSpeed".</summary>
    public string keyPrefix = "";
    /// <summary>Price of the next level for (car, level); null leaves the price label alone.</summary>
    public Func<int, int, int> price;
    public Text priceLabel;
    public Color affordable = Color.black;
    public Color tooDear = new(0.55f, 0.15f, 0.1f);

    private static readonly string[] Captions = BuildCaptions();
    private string[] _keys;
    private int _shown = -1;

    protected override void Awake()
    {
        // Composite keys for every car, made once so the per-frame check allocates nothing.
        _keys = new string[Levels];
        for (int i = 0; i < _keys.Length; i++) _keys[i] = keyPrefix + i;
    }

    protected override void LateUpdate()
    {
        if (garage == null) return;
        int car = garage.carOnShow;
        if (car < 0 || car >= _keys.Length) return;
        int level = Math.Clamp(PlayerPrefs.GetInt(_keys[car]), 0, Levels);
        if (label != null && level != _shown)
        {
            _shown = level;
            label.text = Captions[level];
        }
        if (price != null && priceLabel != null)
            priceLabel.color = PlayerPrefs.GetInt(DataFile.GoldCoin) >= price(car, level) ? affordable : tooDear;
    }

    private static string[] BuildCaptions()
    {
        var captions = new string[Levels + 1];
        for (int i = 0; i <= Levels; i++) captions[i] = "LVL " + i + " / " + Levels;
        return captions;
    }
}
