namespace Pitlane.Game.Frontend;

/// <summary>The game's scenes by build index: 0 splash, 1 menu, 2 race, and 3 the proving ground for trying the car.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int Race = 2;
    public const int ProvingGround = 3;
}
