using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Ui;

/// <summary>What the HUD hears from the match: the player's hits, damage, life and death, weapon and ammunition.</summary>
public partial class IngameUi
{
    void ListenToMatch()
    {
        MatchEvents.PlayerHit += OnPlayerHit;
        MatchEvents.PlayerDamaged += OnPlayerDamaged;
        MatchEvents.PlayerSpawned += OnPlayerSpawned;
        MatchEvents.SoldierKilled += OnSoldierKilled;
        MatchEvents.PlayerHealthChanged += OnPlayerHealthChanged;
        MatchEvents.PlayerWeaponChanged += OnPlayerWeaponChanged;
        MatchEvents.PlayerAmmoChanged += OnPlayerAmmoChanged;
        MatchEvents.PlayerResupplied += OnPlayerResupplied;
        MatchEvents.PlayerHealed += OnPlayerHealed;
    }

    void StopListeningToMatch()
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
    }

    // Only the match's one HUD answers; one left behind by an earlier match stays quiet.
    bool Current => instance == this;

    void OnPlayerHit()
    {
        if (Current) Hit();
    }

    void OnPlayerDamaged(MatchEvents.PlayerDamage damage)
    {
        if (!Current) return;
        SetHealth(Mathf.Max(0f, damage.health));
        ShowVignette(Mathf.Clamp(1.3f - damage.health / Actor.FULL_HEALTH, 0f, 1f), Actor.VIGNETTE_DURATION);
    }

    void OnPlayerSpawned(Actor player)
    {
        if (!Current) return;
        Show();
        SetHealth(Mathf.Max(0f, player.health));
    }

    void OnSoldierKilled(MatchEvents.Kill kill)
    {
        if (Current && !kill.victim.aiControlled) Hide();
    }

    void OnPlayerHealthChanged(float health)
    {
        if (Current) SetHealth(health);
    }

    void OnPlayerWeaponChanged(Weapon weapon)
    {
        if (Current) SetWeapon(weapon);
    }

    void OnPlayerAmmoChanged(int ammo, int spare)
    {
        if (Current) SetAmmoText(ammo, spare);
    }

    void OnPlayerResupplied()
    {
        if (Current) Resupply();
    }

    void OnPlayerHealed()
    {
        if (Current) Heal();
    }
}
