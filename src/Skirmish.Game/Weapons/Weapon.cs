using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Weapons;

/// <summary>
/// A hand-held weapon, gadget or mounted gun. Its holder (an <see cref="Actor"/>) drives it every frame:
/// Fire/StopFire, SetAiming and Reload. The weapon owns the firing model (cooldown, automatic fire,
/// magazine, spare rounds kept by the holder, reload and drawing delays), spawns its projectiles with
/// spread, hands recoil back to the holder and plays its sounds and first-person animation.
/// </summary>
public class Weapon : Behaviour
{
    /// <summary>How useful a weapon is against a kind of target; bots pick weapons by it.</summary>
    public enum Effectiveness { No = 0, Yes = 1, Preferred = 2 }

    /// <summary>The designer's settings of one weapon (each weapon object owns its copy).</summary>
    public sealed class Configuration
    {
        public bool auto;
        /// <summary>Magazine size; -1 means unlimited loaded rounds.</summary>
        public int ammo = 10;
        /// <summary>Spare rounds given with the weapon and the ceiling of resupply; -1 no resupply, -2 unlimited.</summary>
        public int spareAmmo = 50;
        public int resupplyNumber = 10;
        public float reloadTime = 2f;
        public float cooldown = 0.2f;
        public float unholsterTime = 1.2f;
        public float aimFov = 50f;
        public bool forceAutoReload;
        public bool loud = true;
        public bool forceWorldAudioOutput;
        public Transform muzzle = null!;
        public ParticleSystem? muzzleFlash;
        public ParticleSystem? casing;
        public int projectilesPerShot = 1;
        public Template? projectileTemplate;
        public float kickback = 2f;
        public float randomKick = 0.2f;
        public float spread;
        public float snapMagnitude = 0.3f;
        public float snapDuration = 0.4f;
        public float snapFrequency = 4f;
        public float aiAllowedAimSpread = 1f;
        public Effectiveness effInfantry = Effectiveness.Yes;
        public Effectiveness effInfantryGroup = Effectiveness.No;
        public Effectiveness effUnarmored = Effectiveness.Yes;
        public Effectiveness effArmored = Effectiveness.No;
        public Effectiveness effAir = Effectiveness.No;
        public float effectiveRange = 100f;

        /// <summary>A field-by-field copy (a template's settings handed to a new weapon object).</summary>
        public Configuration Clone() => (Configuration)MemberwiseClone();
    }

    const int OVERRIDE_LAYER = 1;

    public Actor? user;
    public bool userIsPlayer;
    public Transform? thirdPersonTransform;
    public Vector3 thirdPersonOffset = Vector3.Zero;
    public float thirdPersonScale = 1f;
    public Configuration configuration = new();
    public AudioSource? reverbAudio;
    public Sprite? uiSprite;
    public int ammo = 10;
    public bool reloading;
    public float lastFired;
    public bool holdingFire;
    public bool unholstered;
    public AudioSource? audio;
    public float weaponVolume = 1f;
    public Action stopFireLoop = new(0.12f);
    public float projectileSpeed = 100f;
    /// <summary>How far from where its shot ends the blast hurts (0 for bullets): bots keep clear of it.</summary>
    public float blastRange;
    public Animator? animator;
    public int slot = -1;
    public bool aiming;
    public bool fireLoopPlaying;
    public List<Renderer> renderers = new();

    /// <summary>The echo object once it has been detached into the world (destroyed with the weapon).</summary>
    GameObject? detachedReverb;
    /// <summary>Drawn but not yet ready: the unholster delay runs.</summary>
    protected bool drawing;

    // ---- 1. creation ----
    public override void Awake()
    {
        var projectile = configuration.projectileTemplate?.PrototypeComponent<Projectile>();
        projectileSpeed = projectile != null ? projectile.configuration.speed : 100f;
        blastRange = projectile != null ? projectile.BlastRange() : 0f;
        animator = GetComponent<Animator>();
        audio = GetComponent<AudioSource>();
    }

    // ---- 2. first activation ----
    public override void Start()
    {
        if (audio != null)
        {
            weaponVolume = audio.volume;
            audio.loop = configuration.auto;
        }
        ammo = configuration.ammo;
        if (!user) return;
        if (!userIsPlayer)
        {
            if (audio != null) audio.pitch *= Random.Range(0.97f, 1.02f);
            reverbAudio = null;
        }
        else if (reverbAudio != null)
        {
            reverbAudio.transform.SetParent(null, true);
            detachedReverb = reverbAudio.gameObject;
        }
    }

    public override void OnDestroy()
    {
        if (detachedReverb) Destroy(detachedReverb);
    }

    /// <summary>
    /// A holder that falls over hides the weapon object, and delayed calls of a hidden object are dropped: a
    /// draw or a reload that was under way when it was hidden starts again, or the weapon would stay unready.
    /// </summary>
    public override void OnEnable()
    {
        if (drawing && !IsInvoking(nameof(UnholsterDone))) Invoke(nameof(UnholsterDone), configuration.unholsterTime);
        if (reloading && ReloadFinishesOnItsOwn() && !IsInvoking(nameof(ReloadDone))) Invoke(nameof(ReloadDone), configuration.reloadTime);
    }

    /// <summary>Whether a running reload ends by the delayed <see cref="ReloadDone"/> (not by an animation).</summary>
    protected virtual bool ReloadFinishesOnItsOwn() => true;

    // ---- 3. visibility ----
    public virtual void FindRenderers(bool thirdperson)
    {
        renderers.Clear();
        var root = thirdperson && thirdPersonTransform ? thirdPersonTransform!.gameObject : gameObject;
        renderers.AddRange(root.GetComponentsInChildren<Renderer>(true));
    }

    // ---- 4. per frame ----
    public override void Update()
    {
        UpdateFireLoopFade();
        if (HasActiveAnimator() && user && user!.controller)
            animator!.SetBool("tuck", user.controller.IsSprinting());
    }

    protected void UpdateFireLoopFade()
    {
        if (stopFireLoop.Done()) return;
        if (audio != null) audio.volume = (1f - stopFireLoop.Ratio()) * weaponVolume;
        if (stopFireLoop.TrueDone()) audio?.Stop();
    }

    // ---- 5. firing ----
    public virtual void Fire(Vector3 direction, bool useMuzzleDirection)
    {
        if (CanFire())
        {
            if (configuration.auto && (audio == null || !audio.isPlaying || !stopFireLoop.Done())) StartFireLoop();
            Shoot(direction, useMuzzleDirection);
        }
        holdingFire = true;
    }

    // ---- 6. aiming ----
    public virtual void SetAiming(bool aiming)
    {
        this.aiming = aiming;
        if (HasActiveAnimator()) animator!.SetBool("aim", aiming);
    }

    // ---- 7. reloading ----
    public virtual void Reload(bool overrideHolstered)
    {
        if ((!unholstered && !overrideHolstered) || reloading) return;
        if (fireLoopPlaying) StopFireLoop();
        if (HasActiveAnimator()) animator!.SetTrigger("reload");
        DisableOverrideLayer();
        reloading = true;
        Invoke(nameof(ReloadDone), configuration.reloadTime);
    }

    // ---- 8. spare rounds ----
    public virtual int RemoveSpareAmmo(int count)
    {
        if (HasInfiniteSpareAmmo()) return count;
        if (!user || slot == -1) return 0;
        return user!.RemoveSpareAmmo(count, slot);
    }

    // ---- 9. firing gate ----
    public virtual bool CanFire()
    {
        return unholstered
            && !reloading
            && (ammo > 0 || configuration.ammo == -1)
            && !(!configuration.auto && holdingFire)
            && !CoolingDown();
    }

    // ---- 10. one shot ----
    public virtual void Shoot(Vector3 direction, bool useMuzzleDirection)
    {
        if (configuration.loud && user) user!.Highlight();
        if (useMuzzleDirection) direction = configuration.muzzle.forward;
        lastFired = Time.time;
        if (HasActiveAnimator()) animator!.SetTrigger("fire");
        for (int i = 0; i < configuration.projectilesPerShot; i++) SpawnProjectile(direction);
        if (configuration.muzzleFlash) configuration.muzzleFlash!.Play(true);
        if (ammo != -1) ammo--;
        var impulse = configuration.kickback * new Vector3(0f, 0f, -1f) + Random.insideUnitSphere * configuration.randomKick;
        if (user) user!.ApplyRecoil(impulse);
        WeaponStats.RecordShot(this, MountKind());
        AmmoChanged();
        if (userIsPlayer && configuration.casing) configuration.casing!.Play(true);
        if (!configuration.auto) audio?.Play();
        else if (ammo == 0) StopFireLoop();
        if (userIsPlayer && reverbAudio) PlayReverbAudio();
    }

    // ---- 11. one projectile ----
    public virtual Projectile? SpawnProjectile(Vector3 direction) => SpawnProjectileAt(configuration.muzzle.position, direction);

    /// <summary>One projectile from <paramref name="position"/> along the direction with the weapon's spread; its source is the holder.</summary>
    protected Projectile? SpawnProjectileAt(Vector3 position, Vector3 direction)
    {
        if (configuration.projectileTemplate == null) return null;
        // Not normalised: the spread angle follows the length of the direction handed in.
        var aim = direction + Random.insideUnitSphere * configuration.spread;
        var rotation = Quat.LookRotation(aim, Vector3.UnitY);
        var go = Instantiate(configuration.projectileTemplate, position, rotation);
        var projectile = go.GetComponent<Projectile>();
        if (projectile != null)
        {
            projectile.source = user;
            projectile.weaponName = name;
        }
        return projectile;
    }

    /// <summary>For the report: the kind of vehicle a gun is fixed to, none for a hand weapon.</summary>
    protected virtual string? MountKind() => null;

    // ---- 12, 13. hide and show ----
    public virtual void Hide()
    {
        foreach (var r in renderers) if (r) r.enabled = false;
    }

    public virtual void Show()
    {
        foreach (var r in renderers) if (r) r.enabled = true;
    }

    // ---- 14. bots carry no first-person parts ----
    public virtual void CullFpsObjects()
    {
        var muzzle = configuration.muzzle;
        var keep = thirdPersonTransform;
        foreach (var child in transform.Children.ToArray())
        {
            if (child == keep) continue;
            if (muzzle && (child == muzzle || muzzle.IsChildOf(child)))
            {
                // The muzzle survives (projectiles start there); it moves to the simplified model.
                muzzle.SetParent(transform, false);
                if (keep) muzzle.localPosition = keep!.localPosition;
                if (child != muzzle) DestroyImmediate(child.gameObject);
                continue;
            }
            DestroyImmediate(child.gameObject);
        }
        if (animator) { DestroyImmediate(animator); animator = null; }
    }

    // ---- 15. holder ----
    public virtual void Equip(Actor user)
    {
        this.user = user;
        userIsPlayer = !user.aiControlled;
    }

    // ---- 16, 17. drawing and putting away ----
    public virtual void Unholster()
    {
        unholstered = false;
        aiming = false;
        if (HasActiveAnimator())
        {
            animator!.SetBool("no ammo", !HasAnyAmmo());
            animator.SetTrigger("unholster");
        }
        Show();
        DisableOverrideLayer();
        drawing = true;
        Invoke(nameof(UnholsterDone), configuration.unholsterTime);
    }

    public virtual void Holster()
    {
        drawing = false;
        unholstered = false;
        reloading = false;
        aiming = false;
        CancelInvoke();
        gameObject.SetActive(false);
    }

    // ---- 18. ----
    public virtual Vector3 MuzzlePosition() => configuration.muzzle.position;

    // ---- 19. ----
    public virtual int GetSpareAmmo() => user ? user!.RemainingSpareAmmoFor(this) : 0;

    // ---- 20. ----
    public virtual bool IsToggleable() => false;

    // ---- 21. ----
    public virtual bool CanBeAimed() => !reloading && unholstered;

    // ---- non-virtual operations ----

    public void StopFire()
    {
        if (configuration.auto) StopFireLoop();
        holdingFire = false;
    }

    public void ReloadDone()
    {
        EnableOverrideLayer();
        reloading = false;
        ammo += RemoveSpareAmmo(configuration.ammo - ammo);
        AmmoChanged();
    }

    public void UnholsterDone()
    {
        drawing = false;
        EnableOverrideLayer();
        unholstered = true;
    }

    public void Drop()
    {
        user = null;
        holdingFire = false;
        reloading = false;
        CancelInvoke();
        Destroy(gameObject);
    }

    public bool CoolingDown() => Time.time - lastFired < configuration.cooldown;
    public bool AmmoFull() => ammo >= configuration.ammo;
    public bool IsEmpty() => ammo == 0;
    public bool HasLoadedAmmo() => ammo > 0 || configuration.ammo == -1;
    public bool HasSpareAmmo() => configuration.spareAmmo == -2 || GetSpareAmmo() > 0;
    public bool HasAnyAmmo() => HasLoadedAmmo() || HasSpareAmmo();
    public bool HasInfiniteSpareAmmo() => configuration.spareAmmo == -2;
    public bool AllowsResupply() => configuration.spareAmmo != -1;

    public Effectiveness EffectivenessAgainst(Actor.TargetType targetType) => (int)targetType switch
    {
        1 => configuration.effInfantryGroup,
        2 => configuration.effUnarmored,
        3 => configuration.effArmored,
        4 => configuration.effAir,
        _ => configuration.effInfantry,
    };

    public bool EffectiveAtRange(float range) => range < configuration.effectiveRange;

    public void AssignFpAudioMix()
    {
        if (audio == null) return;
        audio.spatialBlend = 0.4f;
        if (!configuration.forceWorldAudioOutput && GameManager.instance)
            audio.outputAudioMixerGroup = GameManager.instance!.fpMixerGroup;
    }

    protected void StartFireLoop()
    {
        if (audio != null)
        {
            audio.volume = weaponVolume;
            audio.Play();
        }
        stopFireLoop.Stop();
        fireLoopPlaying = true;
    }

    protected void StopFireLoop()
    {
        if (!fireLoopPlaying) return;
        stopFireLoop.Start();
        fireLoopPlaying = false;
    }

    protected void AmmoChanged()
    {
        if (user) user!.AmmoChanged();
        if (HasActiveAnimator()) animator!.SetBool("no ammo", !HasAnyAmmo());
        if (ammo <= 0 && configuration.ammo != -1 && HasSpareAmmo() && !reloading
            && (configuration.forceAutoReload || OptionsUi.GetOptions().autoReload))
            Reload(false);
    }

    protected void EnableOverrideLayer()
    {
        if (HasActiveAnimator() && animator!.layerCount > OVERRIDE_LAYER) animator.SetLayerWeight(OVERRIDE_LAYER, 1f);
    }

    protected void DisableOverrideLayer()
    {
        if (HasActiveAnimator() && animator!.layerCount > OVERRIDE_LAYER) animator.SetLayerWeight(OVERRIDE_LAYER, 0f);
    }

    protected bool HasActiveAnimator() => animator && animator!.isActiveAndEnabled;

    /// <summary>The nearest of a cast's hits that is not the holder's own (see <see cref="IsHoldersOwn"/>).</summary>
    protected bool NearestNotOwn(RaycastHit[] hits, out RaycastHit nearest)
    {
        nearest = default;
        bool found = false;
        foreach (var hit in hits)
        {
            if (!hit.collider || IsHoldersOwn(hit.collider) || (found && hit.distance >= nearest.distance)) continue;
            nearest = hit;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// The holder's own hit zones and body, and what carries it (the player's capsule), but not a vehicle it
    /// sits in: strikes and sights that start at the hand must look past them.
    /// </summary>
    protected bool IsHoldersOwn(Collider collider)
    {
        if (!user) return false;
        var hitbox = collider.GetComponent<Hitbox>();
        if (hitbox != null && hitbox.parent == user) return true;
        var t = collider.transform;
        if (t.IsChildOf(user!.transform)) return true;
        return collider.gameObject.layer != Layers.VEHICLE && user.transform.IsChildOf(t);
    }

    protected void PlayReverbAudio()
    {
        var echo = reverbAudio!;
        echo.Stop();
        var muzzle = configuration.muzzle;
        echo.transform.position = muzzle.position + muzzle.forward * 50f;
        echo.Play();
    }
}
