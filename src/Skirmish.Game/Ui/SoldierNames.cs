using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Localisation;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Ui;

/// <summary>
/// What the kill feed and the scoreboard call a soldier: "YOU" for the player, else its team and its place
/// among that team's bots in the registry ("BLUE 3"), which stays the same for the whole match.
/// </summary>
public static class SoldierNames
{
    public static string Of(Actor? actor)
    {
        if (!actor) return "";
        if (!actor!.aiControlled) return Localizor.GetLoc("YOU");
        return $"{Localizor.GetLoc(actor.team == Team.RED ? "RED" : "BLUE")} {Number(actor)}";
    }

    /// <summary>1 for the first bot of its team in the registry, and so on; 0 when it is not registered.</summary>
    public static int Number(Actor actor)
    {
        var all = ActorManager.instance ? ActorManager.instance!.actors : null;
        if (all == null) return 0;
        int n = 0;
        foreach (var a in all)
        {
            if (!a || !a.aiControlled || a.team != actor.team) continue;
            n++;
            if (a == actor) return n;
        }
        return 0;
    }

    /// <summary>A team's colour made light enough to read on the HUD's dark panels.</summary>
    public static Color TextColor(int team) => Color.Lerp(ColorScheme.TeamColor(team), Color.white, 0.42f);
}
