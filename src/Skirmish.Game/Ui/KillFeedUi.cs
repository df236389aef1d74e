using Skirmish.Game.Battle;
using Skirmish.Game.Localisation;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Player;

namespace Skirmish.Game.Ui;

/// <summary>
/// The kill feed of the HUD: who killed whom with what, newest at the top, in team colours, the player's own
/// lines on a brighter backing; each line stays <see cref="LINE_SECONDS"/> and fades in its last second.
/// When the player dies, "KILLED BY" names the killer and its weapon until the player is back in the fight.
/// </summary>
public class KillFeedUi : Behaviour
{
    public const int MAX_LINES = 5;
    public const float LINE_SECONDS = 6f;
    public static readonly Color LINE_BACKING = new(0f, 0f, 0f, 0.45f);
    /// <summary>Dark amber: it marks the player's lines and keeps the light team colours readable.</summary>
    public static readonly Color OWN_LINE_BACKING = new(0.5f, 0.34f, 0.04f, 0.85f);

    public static KillFeedUi? instance;

    /// <summary>The line objects, top first; each has a backing image and the texts "Killer", "Weapon", "Victim".</summary>
    public GameObject[] lines = Array.Empty<GameObject>();
    /// <summary>The "killed by" banner with its texts "Killer" and "Weapon".</summary>
    public GameObject? killedBy;

    public sealed record Line(string killer, int killerTeam, string weapon, string victim, int victimTeam, bool own, float time);

    readonly List<Line> shown = new();
    Actor? playerKiller;

    public IReadOnlyList<Line> Lines => shown;

    public override void Awake()
    {
        instance = this;
        // A static handler, answered by the match's one feed: the process-wide event holds no finished match alive.
        MatchEvents.SoldierKilled -= OnSoldierKilled;
        MatchEvents.SoldierKilled += OnSoldierKilled;
        foreach (var l in lines) if (l) l.SetActive(false);
        if (killedBy) killedBy!.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static void OnSoldierKilled(MatchEvents.Kill kill)
    {
        if (!IsAlive(instance)) return;
        string? weapon = kill.weapon ?? (kill.byVehicle ? Localizor.GetLoc("VEHICLE") : null);
        instance!.AddKill(kill.victim, kill.killer, weapon);
    }

    /// <summary>A soldier died; <paramref name="killer"/> dealt the last damage (none when nobody did).</summary>
    public void AddKill(Actor victim, Actor? killer, string? weapon)
    {
        if (!victim) return;
        bool own = !victim.aiControlled || (killer && !killer!.aiControlled);
        var line = new Line(killer ? SoldierNames.Of(killer) : "", killer ? killer!.team : victim.team,
            WeaponName(weapon), SoldierNames.Of(victim), victim.team, own, Time.time);
        shown.Insert(0, line);
        if (shown.Count > MAX_LINES) shown.RemoveAt(shown.Count - 1);
        if (!victim.aiControlled) ShowKilledBy(victim, killer, weapon);
        Refresh();
    }

    static string WeaponName(string? weapon) => string.IsNullOrEmpty(weapon) ? "✕" : weapon!;

    void ShowKilledBy(Actor victim, Actor? killer, string? weapon)
    {
        // A fall, the quick-death key or the player's own grenade: nobody else to name.
        bool byOther = killer && killer != victim;
        playerKiller = byOther ? killer : null;
        if (!killedBy) return;
        killedBy!.SetActive(true);
        SetCaption(byOther ? "KILLED BY" : "YOU DIED");
        ChildText.Set(killedBy, "Killer", byOther ? SoldierNames.Of(killer!) : "", byOther ? SoldierNames.TextColor(killer!.team) : Color.white);
        ChildText.Set(killedBy, "Weapon", string.IsNullOrEmpty(weapon) ? "" : weapon!, null);
    }

    void SetCaption(string key)
    {
        // The label keeps the key, so that it follows a change of language.
        var localize = killedBy!.transform.Find("Caption")?.gameObject.GetComponent<LocalizeText>();
        if (localize != null) localize.localizeKey = key;
        ChildText.Set(killedBy, "Caption", Localizor.GetLoc(key));
    }

    /// <summary>The soldier the player was last killed by, while the banner shows.</summary>
    public Actor? PlayerKiller => killedBy && killedBy!.activeSelf ? playerKiller : null;

    public override void Update()
    {
        float now = Time.time;
        if (shown.RemoveAll(l => now - l.time >= LINE_SECONDS) > 0) Refresh();
        for (int i = 0; i < shown.Count && i < lines.Length; i++)
        {
            float alpha = Mathf.Clamp01(LINE_SECONDS - (now - shown[i].time));
            var group = lines[i].GetComponent<CanvasGroup>();
            if (group != null) group.alpha = alpha;
        }
        // Back in the fight: the banner goes.
        if (killedBy && killedBy!.activeSelf)
        {
            var player = FpsActorController.instance;
            if (player && player!.actor && !player.actor.dead) killedBy.SetActive(false);
        }
    }

    void Refresh()
    {
        for (int i = 0; i < lines.Length; i++)
        {
            var go = lines[i];
            if (!go) continue;
            bool on = i < shown.Count;
            go.SetActive(on);
            if (!on) continue;
            var l = shown[i];
            ChildText.Set(go, "Killer", l.killer, SoldierNames.TextColor(l.killerTeam));
            ChildText.Set(go, "Weapon", l.weapon, null);
            ChildText.Set(go, "Victim", l.victim, SoldierNames.TextColor(l.victimTeam));
            var backing = go.GetComponent<Image>();
            if (backing) backing!.color = l.own ? OWN_LINE_BACKING : LINE_BACKING;
        }
    }

}
