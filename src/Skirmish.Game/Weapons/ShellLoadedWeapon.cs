namespace Skirmish.Game.Weapons;

/// <summary>
/// A weapon loaded shell by shell (shotguns). The player's reload animation puts each shell in through
/// <see cref="NewShell"/>; a bot's copy, without animator, reloads all missing shells in one timed step.
/// </summary>
public class ShellLoadedWeapon : Weapon
{
    public float aiReloadTimePerShell = 0.4f;

    public override void Reload(bool overrideHolstered)
    {
        if ((!unholstered && !overrideHolstered) || reloading) return;
        if (animator)
        {
            animator!.ResetTrigger("reloadDone");
            reloadByAnimation = true;
            base.Reload(false);
            // The animation drives the reload from here, shell by shell.
            CancelInvoke(nameof(ReloadDone));
        }
        else
        {
            configuration.reloadTime = aiReloadTimePerShell * (configuration.ammo - ammo);
            base.Reload(false);
        }
    }

    /// <summary>The player's copy is reloaded by its animation, shell by shell.</summary>
    protected override bool ReloadFinishesOnItsOwn() => !reloadByAnimation;

    bool reloadByAnimation;

    /// <summary>Called by the reload animation each time a shell goes in.</summary>
    void NewShell()
    {
        if (!reloading) return;
        ammo += 1;
        if (!HasInfiniteSpareAmmo() && user) user!.RemoveSpareAmmo(1, slot);
        if (!AmmoFull() && HasSpareAmmo()) return;
        if (animator) animator!.SetTrigger("reloadDone");
        reloadByAnimation = false;
        Invoke(nameof(ReloadDone), configuration.reloadTime);
    }
}
