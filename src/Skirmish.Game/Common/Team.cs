namespace Skirmish.Game.Common;

/// <summary>Team numbers: 0 blue, 1 red, -1 none (a neutral point).</summary>
public static class Team
{
    public const int BLUE = 0;
    public const int RED = 1;
    public const int NONE = -1;

    public static int Other(int team) => 1 - team;
    public static bool IsPlaying(int team) => team is BLUE or RED;
}
