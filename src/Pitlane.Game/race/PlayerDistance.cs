namespace Pitlane.Game.Race;

using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.UI;

/// <summary>Adds up how far the player car has travelled and wins the race once the level's target distance is passed.</summary>
public sealed class PlayerDistance : Behaviour
{
    public static PlayerDistance Instnace;

    private Vector3 Lastposition;
    private float distance;
    public Text distancestring;
    public GameObject Player;
    public float Dis = 10f;

    private static readonly string[] MetreTexts = new string[1002];
    private static string[] _kilometreTexts = new string[1024];

    /// <summary>Metres travelled since the race scene started.</summary>
    public float travelled => distance;

    protected override void Awake()
    {
        Instnace = this;
        PrepareTexts();
    }

    /// <summary>Makes every text <see cref="DistanceText"/> gives up to 102.3 km ahead, so a new
    /// metre or tenth of a kilometre in the middle of a race allocates nothing.</summary>
    public static void PrepareTexts()
    {
        for (int m = 0; m <= 1000; m++) DistanceText(m);
        for (int tenths = 11; tenths < _kilometreTexts.Length; tenths++) DistanceText(tenths * 100f);
    }

    protected override void Start()
    {
        Player = GameObject.FindWithTag(RaceTags.Player);
        if (Player != null) Lastposition = Player.transform.position;
    }

    protected override void Update()
    {
        if (Player == null)
        {
            Player = GameObject.FindWithTag(RaceTags.Player);
            if (Player == null) return;
            Lastposition = Player.transform.position;
        }
        var position = Player.transform.position;
        distance += Vector3.Distance(position, Lastposition);
        Lastposition = position;
        if (distancestring != null) distancestring.text = DistanceText(distance);
        if (Dis < distance && GameManager.instance != null) GameManager.instance.Winning();
    }

    /// <summary>The car was set down elsewhere (a rescue): that jump is not distance travelled.</summary>
    public void SkipJump()
    {
        if (Player != null) Lastposition = Player.transform.position;
    }

    /// <summary>"1000mtr" up to a kilometre, "1.2km" beyond.</summary>
    public static string DistanceText(float metres)
    {
        if (metres > 1000f)
        {
            int tenths = (int)MathF.Round(metres / 100f, MidpointRounding.AwayFromZero);
            if (tenths >= _kilometreTexts.Length)
            {
                if (tenths > 1 << 20) return (metres / 1000f).ToString("F1", CultureInfo.InvariantCulture) + "km";
                Array.Resize(ref _kilometreTexts, Math.Max(tenths + 1, _kilometreTexts.Length * 2));
            }
            return _kilometreTexts[tenths] ??= (tenths / 10.0).ToString("F1", CultureInfo.InvariantCulture) + "km";
        }
        int whole = (int)MathF.Round(MathF.Max(metres, 0f), MidpointRounding.AwayFromZero);
        return MetreTexts[whole] ??= whole.ToString(CultureInfo.InvariantCulture) + "mtr";
    }
}
