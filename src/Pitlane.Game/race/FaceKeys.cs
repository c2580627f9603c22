namespace Pitlane.Game.Race;

/// <summary>The stored keys of one face: the level chosen, the star prefix per level, the highest won level.</summary>
public readonly record struct FaceKeys(string Level, string Stars, string Unlocked);
