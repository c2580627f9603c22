namespace Pitlane.Game.Race;

using Pitlane.Engine.Storage;

/// <summary>
/// Every race the game offers, in one place: the stored mode, each face's keys and levels, the
/// level tables, the places the clock earns and what each place pays.
/// </summary>
public static class RaceCatalogue
{
    /// <summary>Level table of the race with opponents: track, opponents switched on, finish line (from 0).</summary>
    public static readonly (int track, int opponents, int finish)[] RaceLevels =
    {
        (1, 4, 0), (1, 5, 1), (2, 4, 0), (3, 4, 0), (1, 7, 2), (2, 4, 1), (1, 5, 3), (3, 3, 1), (2, 3, 2), (1, 3, 4),
        (3, 3, 2), (1, 1, 5), (3, 5, 3), (2, 4, 3), (1, 4, 6), (3, 1, 4), (1, 7, 7), (2, 4, 4), (2, 1, 5), (1, 7, 8),
        (3, 4, 5), (2, 1, 6), (3, 4, 6), (2, 4, 7), (3, 4, 7), (1, 7, 9), (3, 7, 8), (2, 7, 8), (3, 7, 9), (2, 7, 9),
    };

    /// <summary>Level table of the three clock modes: target distance in metres, opponents switched on.</summary>
    public static readonly (float distance, int opponents)[] DistanceLevels =
    {
        (1000f, 1), (2000f, 1), (3000f, 2), (4000f, 2), (5000f, 4), (6000f, 1), (7000f, 2), (8000f, 2), (9000f, 4), (10000f, 4), (50000f, 4),
    };

    public static readonly RaceMode[] Modes = { RaceMode.Race, RaceMode.SoloTime, RaceMode.CheckpointRace, RaceMode.Chasing };

    /// <summary>Places up to this one win the race with opponents.</summary>
    public const int LastWinningPlace = 3;

    /// <summary>Seconds left on the clock that earn places 1, 2 and 3 in the clock modes; fewer is a loss.</summary>
    private static readonly int[] SecondsLeftForPlace = { 16, 11, 6 };

    private static readonly PlaceReward[] PodiumRewards =
    {
        new(Stars: 3, GoldPerLevel: 100, BonusGoldPerLevel: 3, ExperiencePerLevel: 100, BonusExperiencePerLevel: 15),
        new(Stars: 2, GoldPerLevel: 70, BonusGoldPerLevel: 2, ExperiencePerLevel: 60, BonusExperiencePerLevel: 10),
        new(Stars: 1, GoldPerLevel: 50, BonusGoldPerLevel: 1, ExperiencePerLevel: 50, BonusExperiencePerLevel: 5),
    };

    /// <summary>The mode the menu stored for the race scene to set itself up from.</summary>
    public static RaceMode StoredMode => (RaceMode)PlayerPrefs.GetInt(DataFile.RacingFaceselect);

    public static void StoreMode(RaceMode mode) => PlayerPrefs.SetInt(DataFile.RacingFaceselect, (int)mode);

    /// <summary>How many levels a face lists.</summary>
    public static int LevelCount(RaceMode mode) => mode == RaceMode.Race ? RaceLevels.Length : DistanceLevels.Length;

    /// <summary>
    /// The stored keys of a face. Any number outside the four modes is played as the chasing race,
    /// so it answers with that face's keys.
    /// </summary>
    public static FaceKeys KeysOf(RaceMode mode) => mode switch
    {
        RaceMode.Race => new(DataFile.Face1, DataFile.StarFace1, DataFile.Unlockedface1),
        RaceMode.SoloTime => new(DataFile.Face2, DataFile.StarFace2, DataFile.Unlockedface2),
        RaceMode.CheckpointRace => new(DataFile.Face3, DataFile.StarFace3, DataFile.Unlockedface3),
        _ => new(DataFile.Face4, DataFile.StarFace4, DataFile.Unlockedface4),
    };

    /// <summary>
    /// The track (from 0) the stored mode and level race on: the level's track in the race with
    /// opponents, else the mode's own (any number outside the modes is the chasing race, on the
    /// third). -1 when the stored level of the race with opponents is none of its levels: then no
    /// track is switched live.
    /// </summary>
    public static int StoredTrackIndex()
    {
        var mode = StoredMode;
        if (mode == RaceMode.Race)
        {
            int level = PlayerPrefs.GetInt(KeysOf(RaceMode.Race).Level);
            return level >= 1 && level <= RaceLevels.Length ? RaceLevels[level - 1].track - 1 : -1;
        }
        return mode switch { RaceMode.SoloTime => 0, RaceMode.CheckpointRace => 1, _ => 2 };
    }

    public static bool IsMode(int number) => number >= (int)RaceMode.Race && number <= (int)RaceMode.Chasing;

    /// <summary>The place the seconds left on the clock earn in the clock modes: 1 to 3, or 0 for a loss.</summary>
    public static int PlaceForSecondsLeft(int secondsLeft)
    {
        for (int i = 0; i < SecondsLeftForPlace.Length; i++)
            if (secondsLeft >= SecondsLeftForPlace[i]) return i + 1;
        return 0;
    }

    /// <summary>What a place pays; off the podium the base experience per level is the place itself.</summary>
    public static PlaceReward RewardFor(int place) =>
        place >= 1 && place <= PodiumRewards.Length
            ? PodiumRewards[place - 1]
            : new(Stars: 0, GoldPerLevel: 10, BonusGoldPerLevel: 3, ExperiencePerLevel: place, BonusExperiencePerLevel: 15);
}
