using Skirmish.Game.Common;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Weapons;

/// <summary>
/// A weapon with a scope view: aiming blacks the screen out for 0.3 s and, half-way through, swaps the
/// weapon model for the scope. Only the player's copy (the one with an animator) shows the scope.
/// </summary>
public class ScopedWeapon : Weapon
{
    const float BLACKOUT_TIME = 0.3f;

    public GameObject? scope;
    readonly Action blackoutAction = new(BLACKOUT_TIME);
    Texture2D? blackoutTexture;
    bool showingScope;

    public override void Awake()
    {
        base.Awake();
        blackoutTexture = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                blackoutTexture.SetPixel(x, y, Color.white);
        blackoutTexture.Apply();
    }

    public override void FindRenderers(bool thirdperson)
    {
        base.FindRenderers(thirdperson);
        if (scope) renderers.RemoveAll(r => r.transform.IsChildOf(scope!.transform));
        SetAiming(false);
    }

    public override void Unholster()
    {
        base.Unholster();
        SetAiming(false);
    }

    public override void SetAiming(bool aiming)
    {
        base.SetAiming(aiming);
        if (!HasActiveAnimator()) return;
        showingScope = false;
        if (aiming)
        {
            blackoutAction.Start();
        }
        else
        {
            blackoutAction.Stop();
            if (scope) scope!.SetActive(false);
            foreach (var r in renderers) if (r) r.enabled = true;
        }
    }

    public override void Update()
    {
        base.Update();
        if (BlackoutRunning() && blackoutAction.Ratio() > 0.5f && !showingScope)
        {
            showingScope = true;
            if (scope) scope!.SetActive(true);
            foreach (var r in renderers) if (r) r.enabled = false;
        }
    }

    /// <summary>Opaque until three quarters of the blackout, then fading out over the scope view.</summary>
    public override void OnOverlay()
    {
        if (!HasActiveAnimator() || !BlackoutRunning() || !showingScope || blackoutTexture == null) return;
        float alpha = Math.Clamp(4f - 4f * blackoutAction.Ratio(), 0f, 1f);
        Overlay.DrawTexture(new Rect(0, 0, Screen.width, Screen.height), blackoutTexture, new Color(0f, 0f, 0f, alpha));
    }

    bool BlackoutRunning() => !blackoutAction.TrueDone();

    /// <summary>Whether the scope view has taken over from the weapon model.</summary>
    public bool ShowingScope => showingScope;

    /// <summary>
    /// Where the sight looks from and along: the given sight node of the player's copy; a bot's copy, stripped
    /// of its sight, looks from the muzzle along its holder's aim.
    /// </summary>
    protected (Vector3 origin, Vector3 forward) SightLine(Transform? sight)
    {
        if (sight) return (sight!.position, sight.forward);
        var aim = user && user!.controller ? user.controller.FacingDirection() : configuration.muzzle.forward;
        return (MuzzlePosition(), aim.LengthSquared() > 1e-8f ? Vector3.Normalize(aim) : configuration.muzzle.forward);
    }
}
