using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Battle;

/// <summary>
/// What happened in the match, for those who show it or count it: the HUD, the player's view, statistics
/// and run reports subscribe here, so the gameplay code that raises these never names them. Handlers run at
/// once, inside the step that raised them, in the order they subscribed.
/// </summary>
public static class MatchEvents
{
    /// <summary>A soldier died: who, who dealt the last damage (none when nobody did), with what, and whether from a vehicle.</summary>
    public readonly record struct Kill(Actor victim, Actor? killer, string? weapon, bool byVehicle);

    /// <summary>Damage the player's soldier took, and its health after it (below zero once dead).</summary>
    public readonly record struct PlayerDamage(float healthDamage, float balanceDamage, Vector3 point, Vector3 direction, float health);

    /// <summary>
    /// A bullet passed close to the player's soldier or struck near it: where, at what pitch, and whether it
    /// passed by (the ear varies the pitch of a pass a little) rather than struck.
    /// </summary>
    public readonly record struct BulletFlyby(Vector3 point, float pitch, bool passing);

    /// <summary>A damaging hit the player caused: the HUD shows its hit marker.</summary>
    public static event System.Action? PlayerHit;
    public static event System.Action<Kill>? SoldierKilled;
    public static event System.Action<PlayerDamage>? PlayerDamaged;
    public static event System.Action<BulletFlyby>? BulletPassedPlayer;
    /// <summary>The player's soldier came to life, with full health.</summary>
    public static event System.Action<Actor>? PlayerSpawned;
    /// <summary>The player's health changed without damage (a medical pack, a level reset).</summary>
    public static event System.Action<float>? PlayerHealthChanged;
    /// <summary>The player took a weapon in hand, or its rounds changed: the weapon and its loaded and spare rounds.</summary>
    public static event System.Action<Weapons.Weapon>? PlayerWeaponChanged;
    public static event System.Action<int, int>? PlayerAmmoChanged;
    /// <summary>A crate resupplied the player's ammunition, or healed the player.</summary>
    public static event System.Action? PlayerResupplied;
    public static event System.Action? PlayerHealed;
    /// <summary>The player's repair tool mended a vehicle: its health ratio after the strike (the HUD flashes its bar).</summary>
    public static event System.Action<float>? PlayerRepairedVehicle;
    /// <summary>The player's night-vision goggles went on (true) or off: the level's look and the view's screen noise follow.</summary>
    public static event System.Action<bool>? PlayerNightVisionSwitched;
    /// <summary>A match started in a battle level that has just loaded.</summary>
    public static event System.Action? MatchStarted;
    /// <summary>A team won; the score screen has the result.</summary>
    public static event System.Action<ScoreUi.MatchResult>? MatchEnded;

    public static void RaisePlayerHit() => PlayerHit?.Invoke();
    public static void RaiseSoldierKilled(Kill kill) => SoldierKilled?.Invoke(kill);
    public static void RaisePlayerDamaged(PlayerDamage damage) => PlayerDamaged?.Invoke(damage);
    public static void RaiseBulletPassedPlayer(BulletFlyby flyby) => BulletPassedPlayer?.Invoke(flyby);
    public static void RaisePlayerSpawned(Actor player) => PlayerSpawned?.Invoke(player);
    public static void RaisePlayerHealthChanged(float health) => PlayerHealthChanged?.Invoke(health);
    public static void RaisePlayerWeaponChanged(Weapons.Weapon weapon) => PlayerWeaponChanged?.Invoke(weapon);
    public static void RaisePlayerAmmoChanged(int ammo, int spare) => PlayerAmmoChanged?.Invoke(ammo, spare);
    public static void RaisePlayerResupplied() => PlayerResupplied?.Invoke();
    public static void RaisePlayerHealed() => PlayerHealed?.Invoke();
    public static void RaisePlayerRepairedVehicle(float healthRatio) => PlayerRepairedVehicle?.Invoke(healthRatio);
    public static void RaisePlayerNightVisionSwitched(bool on) => PlayerNightVisionSwitched?.Invoke(on);
    public static void RaiseMatchStarted() => MatchStarted?.Invoke();
    public static void RaiseMatchEnded(ScoreUi.MatchResult result) => MatchEnded?.Invoke(result);
}
