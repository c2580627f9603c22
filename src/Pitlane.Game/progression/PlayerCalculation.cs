using Pitlane.Engine;

namespace Pitlane.Game;

// Stand-in until the progression work lands; replaced by it on merge.
public sealed class PlayerCalculation : Behaviour
{
    public static PlayerCalculation instance;
    protected override void Awake() => instance = this;
    public void AddCoin(int addCoin) => PlayerPrefs.SetInt(DataFile.GoldCoin, PlayerPrefs.GetInt(DataFile.GoldCoin) + addCoin);
}
