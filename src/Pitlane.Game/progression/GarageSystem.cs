namespace Pitlane.Game.Progression;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;

/// <summary>
/// The garage: browse the eleven cars, buy them, upgrade speed, acceleration, brake and control,
/// and choose the car to race with. All cars share one model, told apart by their paint.
/// </summary>
public sealed class GarageSystem : Behaviour
{
    private const int LastCar = 10;
    public const int MaxUpgradeLevel = 11;

    public GameObject Cars;
    public List<int> carPrice = new();
    private int selectionNumber;
    public GameObject UnlockedButton;
    public GameObject CarUpgradeButton;
    public Text PriceText;
    public GameObject UpgradeSpeedButton;
    public GameObject UpgradeAccButton;
    public GameObject UpgradeBrakeButton;
    public GameObject UpgradeControllingButton;
    public Slider Speedslider;
    public Slider AccSlider;
    public Slider BrakeSlider;
    public Slider ControlSlider;
    public Text Speedpricetext;
    public Text AccPricetext;
    public Text BrakePriceText;
    public Text ControlPriceText;
    public List<Texture2D> cartexture = new();

    private MeshRenderer _carRenderer;

    /// <summary>Index of the car on show (the menu's labels read it).</summary>
    public int carOnShow => selectionNumber;

    public bool carOnShowOwned => IsOwned(selectionNumber);

    public static bool IsOwned(int car) => PlayerPrefs.GetInt(OwnershipKey(car)) == car;

    // The menu asks every frame; composite keys are built once.
    private static readonly string[] OwnershipKeys = BuildOwnershipKeys();

    private static string OwnershipKey(int car) =>
        car >= 0 && car < OwnershipKeys.Length ? OwnershipKeys[car] : DataFile.UnlockedCar + car;

    private static string[] BuildOwnershipKeys()
    {
        var keys = new string[LastCar + 1];
        for (int i = 0; i < keys.Length; i++) keys[i] = DataFile.UnlockedCar + i;
        return keys;
    }

    protected override void Start()
    {
        selectionNumber = 0;
        ShowCar();
    }

    public void PreviousCar()
    {
        PlayUpgradeSound();
        selectionNumber--;
        if (selectionNumber < 0) selectionNumber = LastCar;
        ShowCar();
    }

    public void NextCar()
    {
        PlayUpgradeSound();
        selectionNumber++;
        if (selectionNumber > LastCar) selectionNumber = 0;
        ShowCar();
    }

    public void ShowCar()
    {
        if (_carRenderer == null && Cars != null) _carRenderer = Cars.GetComponentInChildren<MeshRenderer>(true);
        if (_carRenderer != null && selectionNumber < cartexture.Count)
            _carRenderer.material.SetTexture("_MainTex", cartexture[selectionNumber]);
        CarSystemUpdation();
        UpgradeSystemUpdate();
    }

    public void CarSystemUpdation()
    {
        int n = selectionNumber;
        if (IsOwned(n))
        {
            SetShown(UnlockedButton, false);
            if (PriceText != null) PriceText.gameObject.SetActive(false);
            SetShown(CarUpgradeButton, true);
        }
        else
        {
            SetShown(UnlockedButton, true);
            if (PriceText != null)
            {
                PriceText.gameObject.SetActive(true);
                PriceText.text = PriceOf(n).ToString();
            }
            SetShown(CarUpgradeButton, false);
        }
    }

    public void UpgradeSystemUpdate()
    {
        int n = selectionNumber;
        int speed = StoredLevel(DataFile.UpgradeSpeed + n);
        int acc = StoredLevel(DataFile.upgradeAcc + n);
        int brake = StoredLevel(DataFile.Upgradebrake + n);
        int control = StoredLevel(DataFile.UpgradeControlling + n);

        ShowUpgrade(UpgradeSpeedButton, Speedpricetext, speed, SpeedPrice(n, speed));
        ShowUpgrade(UpgradeAccButton, AccPricetext, acc, AccPrice(n, acc));
        ShowUpgrade(UpgradeBrakeButton, BrakePriceText, brake, BrakePrice(n, brake));
        ShowUpgrade(UpgradeControllingButton, ControlPriceText, control, ControlPrice(n, control));

        if (Speedslider != null) Speedslider.value = 5 * n + 10 * speed + 10;
        if (AccSlider != null) AccSlider.value = 5 * n + 8 * acc + 8;
        if (BrakeSlider != null) BrakeSlider.value = 5 * n + 5 * brake + 5;
        if (ControlSlider != null) ControlSlider.value = 5 * n + 3 * control + 10;
    }

    public void CarUnlockButton()
    {
        int n = selectionNumber;
        if (PlayerCalculation.instance != null && PlayerCalculation.instance.DeducationCoin(PriceOf(n)))
        {
            PlayUpgradeSound();
            PlayerPrefs.SetInt(DataFile.UnlockedCar + n, n);
        }
        CarSystemUpdation();
    }

    public void UpgradeSpeed() => Upgrade(DataFile.UpgradeSpeed, 0);
    public void UpgradeAcc() => Upgrade(DataFile.upgradeAcc, 1);
    public void UpgradeBrake() => Upgrade(DataFile.Upgradebrake, 2);
    public void UpgradeControlling() => Upgrade(DataFile.UpgradeControlling, 3);

    /// <summary>Makes the car on show the racing car; its control is only reachable for an owned car.</summary>
    public void Carselection() => PlayerPrefs.SetInt(DataFile.selectplayerCar, selectionNumber);

    public static int SpeedPrice(int car, int level) => Price(15, car, level, 50);
    public static int AccPrice(int car, int level) => Price(10, car, level, 100);
    public static int BrakePrice(int car, int level) => Price(5, car, level, 110);
    public static int ControlPrice(int car, int level) => Price(10, car, level, 50);

    // An edited store can hold a level whose price no longer fits an int; it stops at the dearest
    // price rather than wrapping round to one that pays the player.
    private static int Price(int perCar, int car, int level, int basePrice) =>
        (int)Math.Clamp((long)perCar * car + 50L * level + basePrice, int.MinValue, int.MaxValue);

    /// <summary>The stored upgrade level; a negative one (only an edited store holds it) counts as none bought.</summary>
    private static int StoredLevel(string key) => Math.Max(0, PlayerPrefs.GetInt(key));

    private void Upgrade(string keyPrefix, int attribute)
    {
        // The sound plays whether or not the purchase goes through.
        PlayUpgradeSound();
        int n = selectionNumber;
        string key = keyPrefix + n;
        int a = StoredLevel(key);
        int price = attribute switch
        {
            0 => SpeedPrice(n, a),
            1 => AccPrice(n, a),
            2 => BrakePrice(n, a),
            _ => ControlPrice(n, a),
        };
        if (PlayerCalculation.instance != null && PlayerCalculation.instance.DeducationCoin(price))
            PlayerPrefs.SetInt(key, StoredAmount.Sum(a, 1));
        UpgradeSystemUpdate();
    }

    // A car the designer gave no price is not for sale, rather than free.
    private int PriceOf(int car)
    {
        if (car >= 0 && car < carPrice.Count) return carPrice[car];
        Log.Error("No price is set for car " + car);
        return int.MaxValue;
    }

    private static void ShowUpgrade(GameObject control, Text priceLabel, int level, int price)
    {
        bool open = level < MaxUpgradeLevel;
        SetShown(control, open);
        if (priceLabel == null) return;
        priceLabel.gameObject.SetActive(open);
        if (open) priceLabel.text = price.ToString();
    }

    private static void SetShown(GameObject go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    private static void PlayUpgradeSound()
    {
        if (MainMenuPanel.instance != null) MainMenuPanel.instance.PlayUPgradSound();
    }
}
