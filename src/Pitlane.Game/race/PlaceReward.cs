namespace Pitlane.Game.Race;

/// <summary>Stars and the per-level multipliers of base and bonus gold and experience for one place.</summary>
public readonly record struct PlaceReward(int Stars, int GoldPerLevel, int BonusGoldPerLevel, int ExperiencePerLevel, int BonusExperiencePerLevel);
