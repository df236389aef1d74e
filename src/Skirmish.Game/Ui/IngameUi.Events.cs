/*
 * Passes the match's events on to the HUD that is current when they fire. ListenToMatch attaches
 * static handlers, and most of these look up the instance at each call and do nothing when there
 * is none. The handlers keep no state of their own; they turn the event's values into calls on the
 * HUD's other methods.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Ui;

/// <summary>What the HUD hears from the match: the player's hits, damage, life and death, weapon and ammunition.</summary>
public partial class IngameUi
{
    /// <summary>
    /// Subscribes once for the whole process. The handlers are static and answer through <see cref="instance"/>,
    /// so the process-wide events never hold a HUD (nor, through it, a whole finished match) alive.
    /// </summary>
    static void ListenToMatch()
    {
        // Removing a handler that is not attached does nothing, so this is harmless the first time
        // and keeps a repeated call from attaching each handler twice.
        StopListeningToMatch();
        MatchEvents.PlayerHit += OnPlayerHit;
        MatchEvents.PlayerDamaged += OnPlayerDamaged;
        MatchEvents.PlayerSpawned += OnPlayerSpawned;
        MatchEvents.SoldierKilled += OnSoldierKilled;
        MatchEvents.PlayerHealthChanged += OnPlayerHealthChanged;
        MatchEvents.PlayerWeaponChanged += OnPlayerWeaponChanged;
        MatchEvents.PlayerAmmoChanged += OnPlayerAmmoChanged;
        MatchEvents.PlayerResupplied += OnPlayerResupplied;
        MatchEvents.PlayerHealed += OnPlayerHealed;
        MatchEvents.PlayerRepairedVehicle += OnPlayerRepairedVehicle;
    }

    /// <summary>
    /// Must mirror ListenToMatch line for line: a handler missing here would run twice per event
    /// after a second subscription.
    /// </summary>
    static void StopListeningToMatch()
    {
        MatchEvents.PlayerHit -= OnPlayerHit;
        MatchEvents.PlayerDamaged -= OnPlayerDamaged;
        MatchEvents.PlayerSpawned -= OnPlayerSpawned;
        MatchEvents.SoldierKilled -= OnSoldierKilled;
        MatchEvents.PlayerHealthChanged -= OnPlayerHealthChanged;
        MatchEvents.PlayerWeaponChanged -= OnPlayerWeaponChanged;
        MatchEvents.PlayerAmmoChanged -= OnPlayerAmmoChanged;
        MatchEvents.PlayerResupplied -= OnPlayerResupplied;
        MatchEvents.PlayerHealed -= OnPlayerHealed;
        MatchEvents.PlayerRepairedVehicle -= OnPlayerRepairedVehicle;
    }

    static void OnPlayerHit() => Hit();

    static void OnPlayerDamaged(MatchEvents.PlayerDamage damage)
    {
        if (!instance) return;
        // A hit can take health below zero; the HUD then shows 0.
        instance!.SetHealth(Mathf.Max(0f, damage.health));
        // The vignette strengthens as health falls: 0.3 at full health, 0.8 at half, and the full
        // 1 from 30 percent down.
        instance.ShowVignette(Mathf.Clamp(1.3f - damage.health / Actor.FULL_HEALTH, 0f, 1f), Actor.VIGNETTE_DURATION);
    }

    static void OnPlayerSpawned(Actor player)
    {
        if (!instance) return;
        instance!.Show();
        // Health is set anew because the HUD may still hold the value from the last life.
        instance.SetHealth(Mathf.Max(0f, player.health));
    }

    static void OnSoldierKilled(MatchEvents.Kill kill)
    {
        // The event comes for bots too; only the death of a soldier not run by the AI hides the
        // HUD.
        if (instance && !kill.victim.aiControlled) instance!.Hide();
    }

    static void OnPlayerHealthChanged(float health)
    {
        if (instance) instance!.SetHealth(health);
    }

    static void OnPlayerWeaponChanged(Weapon weapon)
    {
        if (instance) instance!.SetWeapon(weapon);
    }

    static void OnPlayerAmmoChanged(int ammo, int spare)
    {
        if (instance) instance!.SetAmmoText(ammo, spare);
    }

    static void OnPlayerResupplied()
    {
        if (instance) instance!.Resupply();
    }

    static void OnPlayerHealed()
    {
        if (instance) instance!.Heal();
    }

    static void OnPlayerRepairedVehicle(float healthRatio)
    {
        if (instance) instance!.FlashVehicleBar(healthRatio);
    }
}
