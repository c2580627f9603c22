/*
 * Turns the counts kept by the PlayerLocation components into a place on screen and a catch-up
 * boost. Start collects the cars, scales the boost threshold, picks the chasers and gives lap one
 * slot per car; Update then refills and sorts lap, finds the player's score in it and acts on the
 * gap to the next car. The lowest positionCount ranks first. Carry remembers between frames
 * whether the boost is on.
 */
namespace Pitlane.Game.Race;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.UI;
using Pitlane.Game.Kit;
using Pitlane.Game.Vehicle;

/// <summary>
/// Ranks the cars every frame by their node counts and shows the player's place; while the player
/// leads by more than 8 nodes the chasing opponents get a large boost, taken back when the lead shrinks.
/// </summary>
public sealed class PositionGame : Behaviour
{
    public const int LeadForBoost = 8;
    /// <summary>
    /// The lead, in nodes, past which the boost is given: 8 nodes of the coarse line. The fine nodes
    /// between them are there for honest places, not to make the chasers pounce on a 24 m lead.
    /// </summary>
    private int _boostLead = LeadForBoost;

    public List<PlayerLocation> playermovements = new();
    public List<PlayerLocation> EnemyCarSelectForChase = new();
    public VornAIBrakeZonesContainer brakezone;
    public List<int> lap = new();
    public Text PositionUIText;
    public Text TotalPLayerUIText;
    public PlayerLocation playercar;
    public int Playerpos;
    private bool Carry;
    private int ECSFC;
    private string _totalText = "";
    private int _totalShown = -1;

    /// <summary>Whether the chasers hold the boost right now.</summary>
    public bool boosting => Carry;

    protected override void Start()
    {
        FindObjectsOfType(playermovements);
        brakezone = FindObjectOfType<VornAIBrakeZonesContainer>();
        var nodes = FindObjectOfType<VornAIWaypointsContainer>();
        // Without a waypoint container the threshold stays 8; a coarseStride of 3 makes it 24. The
        // floor of 1 keeps a zero or negative stride from shrinking it.
        _boostLead = LeadForBoost * (nodes != null ? Math.Max(1, nodes.coarseStride) : 1);
        EnemyChoose();
        playercar = PlayerTracker();
        lap.Clear();
        for (int i = 0; i < playermovements.Count; i++) lap.Add(0);
    }

    public void EnemyChoose()
    {
        ECSFC = Math.Max(0, playermovements.Count - 1);
        for (int i = 0; i < ECSFC; i++)
            if (!playermovements[i].CompareTag(RaceTags.Player)) EnemyCarSelectForChase.Add(playermovements[i]);
    }

    protected override void Update()
    {
        if (playercar == null) playercar = PlayerTracker();
        for (int i = 0; i < playermovements.Count && i < lap.Count; i++)
            lap[i] = playermovements[i] != null ? playermovements[i].positionCount : 0;
        // Sorting loses which car owns which count, so the player is found below by value; the
        // next frame refills every slot first.
        lap.Sort();
        for (int j = 0; j < lap.Count; j++)
        {
            if (playercar == null)
            {
                if (PositionUIText != null) PositionUIText.text = "Player NOt Found ";
                continue;
            }
            int score = playercar.positionCount;
            if (score != lap[j]) continue;
            // On a tie the last match stands: with counts 5, 5, 9 and a player on 5, the place
            // ends as 2.
            Playerpos = j + 1;
            if (PositionUIText != null) PositionUIText.text = ClockDigits.Plain(j + 1);
            if (TotalPLayerUIText != null) TotalPLayerUIText.text = TotalText(lap.Count);
            // Past this check the player has the lowest count and lap[1] exists.
            if (score != lap[0] || lap.Count < 2) continue;
            int lead = lap[1] - score;
            // Carry lets the additions happen once instead of piling up each frame. With a
            // threshold of 24, a lead of 25 gives the boost and 24 takes it back.
            if (lead > _boostLead && !Carry)
            {
                Carry = true;
                for (int c = 0; c < EnemyCarSelectForChase.Count; c++)
                {
                    Boost(EnemyCarSelectForChase[c], 1f);
                    if (brakezone != null) brakezone.gameObject.SetActive(false);
                    Log.Info("brake zone");
                }
            }
            else if (lead <= _boostLead && Carry)
            {
                for (int c = 0; c < EnemyCarSelectForChase.Count; c++)
                {
                    Boost(EnemyCarSelectForChase[c], -1f);
                    if (brakezone != null) brakezone.gameObject.SetActive(true);
                }
                Carry = false;
            }
        }
    }

    /// <summary>
    /// Fixed amounts are added rather than multiplied, so a call with -1 undoes one with 1.
    /// </summary>
    private static void Boost(PlayerLocation chaser, float sign)
    {
        if (chaser == null) return;
        var car = chaser.GetComponent<CarController_Manager>();
        if (car == null) return;
        car.engineTorque += 5000f * sign;
        car.brakeTorque += 5000f * sign;
        car.minEngineRPM += 5000f * sign;
        car.maxEngineRPM += 5000f * sign;
        car.maxspeed += 500f * sign;
    }

    private string TotalText(int total)
    {
        // The label is rebuilt only when the total changes; the initial -1 matches no count, so
        // the first call builds it.
        if (total != _totalShown)
        {
            _totalShown = total;
            _totalText = "/ " + ClockDigits.Plain(total);
        }
        return _totalText;
    }

    /// <summary>
    /// Goes by the PlayerSpawing component, not the tag; while this gives null, Update asks again
    /// each frame.
    /// </summary>
    private static PlayerLocation PlayerTracker()
    {
        var spawn = FindObjectOfType<PlayerSpawing>();
        return spawn != null ? spawn.GetComponent<PlayerLocation>() : null;
    }
}
