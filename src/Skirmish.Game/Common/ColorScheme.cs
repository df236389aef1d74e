namespace Skirmish.Game.Common;

/// <summary>Team colours: blue, red, and a light grey for no team.</summary>
public static class ColorScheme
{
    public static Color TeamColor(int team) => team switch
    {
        Team.RED => new Color(1f, 0f, 0f, 1f),
        Team.BLUE => new Color(0f, 0f, 1f, 1f),
        _ => new Color(0.75f, 0.75f, 0.75f, 1f),
    };
}
