using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Weapons;

/// <summary>
/// Binoculars: a scoped item that shows the range to what the view's centre rests on, and whose trigger
/// spots that point: a marker appears there and the nearest friendly bot squad on foot is sent to dig in
/// at it. No ammunition; the cooldown spaces the spots.
/// </summary>
public class Binoculars : ScopedWeapon
{
    /// <summary>Reach of the range finder and of spotting, metres; the reading without a hit.</summary>
    public const int MAX_RANGE = 999;
    /// <summary>A spotted marker stands this far off the surface it was placed on.</summary>
    const float MARKER_LIFT = 0.2f;

    int lastRangeReading = MAX_RANGE;
    readonly Action findRangeAction = new(0.3f);
    /// <summary>The marker placed at a spotted point.</summary>
    public Template? effectTemplate;
    public Canvas? rangeCanvas;
    public Text? rangeText;

    /// <summary>The last range shown, metres.</summary>
    public int LastRangeReading => lastRangeReading;

    public override void Update()
    {
        base.Update();
        if (!findRangeAction.TrueDone() || !scope || !scope!.activeInHierarchy) return;
        lastRangeReading = SpotRay(out var hit) ? (int)MathF.Round(hit.distance) : MAX_RANGE;
        if (rangeText) rangeText!.text = lastRangeReading.ToString(System.Globalization.CultureInfo.InvariantCulture);
        findRangeAction.Start();
    }

    /// <summary>Spots whatever the view rests on, aimed or not; a second spot within the cooldown is ignored.</summary>
    public override void Fire(Vector3 direction, bool useMuzzleDirection)
    {
        if (CoolingDown() || !SpotRay(out var hit)) return;
        if (HasActiveAnimator()) animator!.SetTrigger("fire");
        if (effectTemplate != null) Instantiate(effectTemplate, hit.point + hit.normal * MARKER_LIFT, Quaternion.Identity);
        lastFired = Time.time;
        var squad = NearestFriendlySquadOnFoot(hit.point);
        if (squad == null) return;
        squad.MoveToAndDigIn(hit.point);
        WeaponStats.binocularOrders++;
    }

    /// <summary>
    /// From the lens along the view, against every layer but trigger volumes (the seat triggers' invisible
    /// boxes), past the holder's own hands and body. The player's copy looks along its muzzle.
    /// </summary>
    bool SpotRay(out RaycastHit hit)
    {
        var (origin, forward) = SightLine(userIsPlayer ? configuration.muzzle : null);
        return NearestNotOwn(Physics.RaycastAll(origin, forward, MAX_RANGE, Physics.AllLayers, QueryTriggerInteraction.Ignore), out hit);
    }

    /// <summary>The squad of the bot of the holder's team nearest to the point whose squad has no vehicle; strictly nearer wins.</summary>
    Squad? NearestFriendlySquadOnFoot(Vector3 point)
    {
        var manager = ActorManager.instance;
        if (!manager || manager!.actors == null || !user) return null;
        Squad? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var soldier in manager.actors)
        {
            if (!soldier || !soldier.aiControlled || soldier.team != user!.team) continue;
            if (soldier.controller is not AiActorController bot || !bot.InSquad() || bot.squad!.HasVehicle()) continue;
            float d = Vector3.Distance(soldier.Position(), point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = bot.squad;
            }
        }
        return best;
    }
}
