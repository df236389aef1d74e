using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Localisation;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Ui;

/// <summary>
/// The scoreboard, shown while its key is held: kills and deaths of the soldiers of both teams, best first,
/// with the team's totals in each column's header. A column lists as many soldiers as it has rows; the
/// player's own row always shows (in place of the last one when it would not).
/// </summary>
public class ScoreboardUi : Behaviour
{
    public const float REFRESH_SECONDS = 0.25f;
    /// <summary>A column's header: the team's soldiers, their kills and their deaths.</summary>
    public const string TOTALS = "{0} SOLDIERS · {1} KILLS · {2} DEATHS";

    public static ScoreboardUi? instance;

    public Canvas? canvas;
    /// <summary>Per team (0 blue, 1 red): the header text and the rows, each with the texts "Name", "Kills", "Deaths".</summary>
    public Text?[] headers = new Text?[2];
    public GameObject[][] rows = { Array.Empty<GameObject>(), Array.Empty<GameObject>() };

    public sealed class Tally { public int kills, deaths; }

    readonly Dictionary<Actor, Tally> tallies = new();
    float nextRefresh;

    public override void Awake()
    {
        instance = this;
        MatchEvents.SoldierKilled -= OnSoldierKilled;
        MatchEvents.SoldierKilled += OnSoldierKilled;
        canvas ??= GetComponent<Canvas>();
        if (canvas) canvas!.enabled = false;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static void OnSoldierKilled(MatchEvents.Kill kill)
    {
        if (IsAlive(instance)) instance!.AddKill(kill.victim, kill.killer);
    }

    /// <summary>A soldier died: a death for it, and a kill for its killer when that was an enemy.</summary>
    public void AddKill(Actor victim, Actor? killer)
    {
        if (!victim) return;
        TallyOf(victim).deaths++;
        if (killer && killer != victim && killer!.team != victim.team) TallyOf(killer).kills++;
        nextRefresh = 0f;
    }

    public Tally TallyOf(Actor a)
    {
        if (!tallies.TryGetValue(a, out var t)) tallies[a] = t = new Tally();
        return t;
    }

    public bool IsOpen => canvas && canvas!.enabled;

    public override void Update()
    {
        bool held = KeyBindings.Get(KeyBindings.SCOREBOARD) && !IngameMenuUi.IsOpen();
        if (canvas && canvas!.enabled != held)
        {
            canvas.enabled = held;
            nextRefresh = 0f;
        }
        if (!held || Time.unscaledTime < nextRefresh) return;
        nextRefresh = Time.unscaledTime + REFRESH_SECONDS;
        Refresh();
    }

    /// <summary>A team's soldiers best first: most kills, then fewest deaths, then registry order.</summary>
    public List<(Actor actor, Tally tally)> Standings(int team)
    {
        var all = ActorManager.instance ? ActorManager.instance!.actors : null;
        var list = new List<(Actor, Tally)>();
        if (all == null) return list;
        foreach (var a in all)
            if (a && a.team == team) list.Add((a, tallies.TryGetValue(a, out var t) ? t : new Tally()));
        return list.OrderByDescending(x => x.Item2.kills).ThenBy(x => x.Item2.deaths).ToList();
    }

    void Refresh()
    {
        for (int team = 0; team < 2; team++)
        {
            var standings = Standings(team);
            int kills = standings.Sum(s => s.tally.kills), deaths = standings.Sum(s => s.tally.deaths);
            if (headers[team]) headers[team]!.text = string.Format(Localizor.GetLoc(TOTALS), standings.Count, kills, deaths);
            var shownRows = rows[team];
            int playerAt = standings.FindIndex(s => !s.actor.aiControlled);
            for (int i = 0; i < shownRows.Length; i++)
            {
                int index = i;
                // The player's row takes the last place when it would fall below the list.
                if (playerAt >= shownRows.Length && i == shownRows.Length - 1) index = playerAt;
                bool on = index < standings.Count;
                shownRows[i].SetActive(on);
                if (!on) continue;
                var (actor, tally) = standings[index];
                ChildText.Set(shownRows[i], "Name", $"{index + 1}. {SoldierNames.Of(actor)}", actor.aiControlled ? Color.white : new Color(1f, 0.85f, 0.35f, 1f));
                ChildText.Set(shownRows[i], "Kills", tally.kills.ToString(), null);
                ChildText.Set(shownRows[i], "Deaths", tally.deaths.ToString(), null);
            }
        }
    }

}
