/*
 * Builds the object trees of weapons and their projectiles in code and hands them out as
 * templates, one per design name. Weapon and ProjectileOf look in a locked cache and, on a miss,
 * wrap a build method in a new Template. BuildWeapon puts the parts together, then fills a copy of
 * the design's configuration with the muzzle, effects and projectile template, so a weapon leads
 * to its own projectile. BuildProjectile chooses the builder for a projectile by its kind.
 * Geometry goes through one mesh cache shared by weapons and projectiles, and effects go through
 * the Particles helper.
 */
using Skirmish.Game.World;
using Skirmish.Content.Soldier;
using static Skirmish.Content.Arsenal.ModelBuilder.Colors;
using Skirmish.Game.Weapons;

namespace Skirmish.Content.Arsenal;

/// <summary>
/// The weapon and projectile templates of the arsenal. A weapon object is laid out as:
/// the weapon (component, shot sound, first-person animator) with children "Model" (the third-person model:
/// rolled -90° as bots hold it, with "Body" rolled back so the model stands upright either way; the muzzle
/// sits at the barrel's end inside it), "Arms" (first-person hands), "Casing", "Echo" and "Scope" (first
/// person only; bots lose them).
/// </summary>
public static class ArsenalTemplates
{
    /// <summary>Layer of thrown crates: loose props that bullets push but that are not level geometry.</summary>
    public const int PROP_LAYER = 13;

    /// <summary>
    /// Keyed by design name alone, and also the lock for its own access. Two designs with one name
    /// would share the template of whichever was asked for first.
    /// </summary>
    static readonly Dictionary<string, Template> weaponTemplates = new();
    static readonly Dictionary<string, Template> projectileTemplates = new();
    /// <summary>
    /// Holds meshes under free-form keys: "&lt;design&gt; model", "&lt;design&gt; arms" and fixed
    /// ones such as "tracer" or "rocket". A key must name everything its shape depends on, because
    /// the first mesh made under it serves all later callers.
    /// </summary>
    static readonly Dictionary<string, Mesh> meshes = new();

    public static Template Weapon(WeaponDesign d)
    {
        lock (weaponTemplates)
        {
            if (!weaponTemplates.TryGetValue(d.name, out var t))
            {
                // The lambda captures the design itself, so the build reads the design's values as
                // they stand when the template runs it, not a snapshot taken here.
                t = new Template("Weapon " + d.name, () => BuildWeapon(d));
                weaponTemplates[d.name] = t;
            }
            return t;
        }
    }

    /// <summary>
    /// BuildWeapon asks for this only when the kind is not None. Called directly with None it would
    /// still return a template, since BuildProjectile turns kinds it does not list into a bullet.
    /// </summary>
    public static Template ProjectileOf(WeaponDesign d)
    {
        lock (projectileTemplates)
        {
            if (!projectileTemplates.TryGetValue(d.name, out var t))
            {
                // The name ends in the enum name in lower case, so GuidedMissile gives "<design>
                // guidedmissile". The invariant form keeps it the same under every system
                // language.
                t = new Template(d.name + " " + d.projectileKind.ToString().ToLowerInvariant(), () => BuildProjectile(d));
                projectileTemplates[d.name] = t;
            }
            return t;
        }
    }

    /// <summary>The model of a design as one shared mesh.</summary>
    public static Mesh ModelMesh(WeaponDesign d) => SharedMesh(d.name + " model", () =>
    {
        var m = new ModelBuilder();
        d.model(m);
        return m.ToMesh(d.name + " model");
    });

    /// <summary>
    /// Returns the mesh stored under the key, or makes and stores it. The maker runs inside the
    /// lock, so two threads cannot build the same mesh twice; if it throws, nothing is stored and
    /// the next call tries again.
    /// </summary>
    static Mesh SharedMesh(string key, Func<Mesh> make)
    {
        lock (meshes)
        {
            if (!meshes.TryGetValue(key, out var mesh)) meshes[key] = mesh = make();
            return mesh;
        }
    }

    // ---------------- weapons ----------------

    /// <summary>Only the model, posed as in the weapon (for pictures).</summary>
    internal static GameObject BuildModelOnly(WeaponDesign d)
    {
        var root = new GameObject(d.name);
        AddModel(d, root.transform);
        return root;
    }

    /// <summary>
    /// The two rolls cancel: -90° on the model and +90° on the body leave the body unrotated
    /// relative to the root, moved only by the first-person offset. A point in the body's space,
    /// such as the muzzle, therefore lies at offset + point in the root's space. Change one roll
    /// and the other must follow.
    /// </summary>
    static (Transform model, Transform body) AddModel(WeaponDesign d, Transform root)
    {
        var model = new GameObject("Model").transform;
        model.SetParent(root, false);
        model.localPosition = d.firstPersonOffset;
        model.localRotation = Quat.Euler(0f, 0f, -90f);
        var body = ModelBuilder.Instance("Body", ModelMesh(d), model).transform;
        body.localRotation = Quat.Euler(0f, 0f, 90f);
        return (model, body);
    }

    /// <summary>An empty model node where a worn item has nothing to show.</summary>
    static (Transform model, Transform body) EmptyModel(WeaponDesign d, Transform root)
    {
        var model = new GameObject("Model").transform;
        model.SetParent(root, false);
        model.localPosition = d.firstPersonOffset;
        // Neither node is rolled, which gives the same net pose as AddModel, so BuildWeapon can
        // place a muzzle under this body in the same way.
        var body = new GameObject("Body").transform;
        body.SetParent(model, false);
        return (model, body);
    }

    /// <summary>
    /// Order matters here: the model must exist before the muzzle, the muzzle before the flash, and
    /// all of them before the configuration that points to them is filled in at the end.
    /// </summary>
    static GameObject BuildWeapon(WeaponDesign d)
    {
        var root = new GameObject(d.name);
        // The component type decides the item's behaviour. Kinds not listed get the plain Weapon,
        // and the type checks further down rely on the choice made here.
        Weapon weapon = d.kind switch
        {
            WeaponKind.Scoped => root.AddComponent<ScopedWeapon>(),
            WeaponKind.ShellLoaded => root.AddComponent<ShellLoadedWeapon>(),
            WeaponKind.Throwable => root.AddComponent<ThrowableWeapon>(),
            WeaponKind.Binoculars => root.AddComponent<Binoculars>(),
            WeaponKind.Melee => root.AddComponent<MeleeWeapon>(),
            WeaponKind.Wrench => root.AddComponent<Wrench>(),
            WeaponKind.GoldenWrench => root.AddComponent<SuperWrench>(),
            WeaponKind.NightVision => root.AddComponent<NightVision>(),
            WeaponKind.GuidedLauncher => root.AddComponent<Javelin>(),
            _ => root.AddComponent<Weapon>(),
        };

        ShotSound(root, d, 3f, 400f);

        // The first-person motion moves the whole weapon (model and hands) under the player's weapon parent.
        var fp = d.firstPersonOffset;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = new WeaponPoses(d.kind == WeaponKind.ShellLoaded, d.configuration.reloadTime, d.configuration.unholsterTime, root.transform)
        {
            // Aimed, the model's sight line comes to the middle of the view.
            aimOffset = new Vector3(-fp.X, -(fp.Y + d.muzzle.Y + 0.035f), -0.06f),
        };
        animator.cullingMode = AnimatorCullingMode.AlwaysAnimate;

        // Goggles worn are not seen from behind them: the item shows nothing in the view.
        bool worn = d.kind == WeaponKind.NightVision;
        var (model, body) = worn ? EmptyModel(d, root.transform) : AddModel(d, root.transform);

        // Hung from the body rather than the root, so that it follows the model wherever the model
        // node is moved or turned, as when that node serves as the third-person transform.
        var muzzle = new GameObject("Muzzle").transform;
        muzzle.SetParent(body, false);
        muzzle.localPosition = d.muzzle;
        // Stays null for thrown items, crates and items without a projectile, and goes into the
        // configuration as null. Rockets and missiles take the big flash.
        ParticleSystem? flash = null;
        if (d.projectileKind is ProjectileKind.Bullet or ProjectileKind.Rocket or ProjectileKind.GuidedMissile)
            flash = MuzzleFlash(muzzle, d.projectileKind != ProjectileKind.Bullet);

        if (!worn) AddArms(d, root.transform);

        ParticleSystem? casing = null;
        if (d.projectileKind == ProjectileKind.Bullet)
        {
            var c = new GameObject("Casing");
            c.transform.SetParent(root.transform, false);
            // Placed in the root's space, so the first-person offset is added by hand here; the
            // model node already carries it.
            c.transform.localPosition = d.firstPersonOffset + new Vector3(0.03f, 0.06f, 0.06f);
            c.transform.localRotation = Quat.Euler(-30f, 80f, 0f);
            // A rate of 60 over 0.02 s comes to 1.2 particles, so one play throws about one case.
            // Raising the duration would throw several per shot.
            casing = Particles(c, new Color(0.85f, 0.68f, 0.3f), size: 0.025f, lifetime: 0.8f, speed: 2.2f, rate: 60f, duration: 0.02f, gravity: 1f, loop: false, additive: false, angle: 12f);
        }

        // The echo needs its own object and source because its distances differ from the shot's:
        // 40 to 1000 against 3 to 400. A design without an echo leaves this null.
        AudioSource? echo = null;
        if (d.echo != null)
        {
            var e = new GameObject("Echo");
            e.transform.SetParent(root.transform, false);
            echo = e.AddComponent<AudioSource>();
            echo.clip = ArsenalSounds.Get(d.echo);
            echo.playOnAwake = false;
            echo.volume = 0.45f;
            echo.spatialBlend = 1f;
            echo.minDistance = 40f;
            echo.maxDistance = 1000f;
        }

        // The kind is tested as well as the type, so a component of another kind that derived from
        // ScopedWeapon would not be given this scope. The shell-loaded test below goes by type
        // alone.
        if (d.kind == WeaponKind.Scoped && weapon is ScopedWeapon scoped)
            scoped.scope = BuildScope(root.transform);
        if (weapon is ShellLoadedWeapon shells)
            shells.aiReloadTimePerShell = d.aiReloadTimePerShell;
        // Runs before the assignments below, which overwrite anything it sets on the same members.
        // The finished configuration is not on the weapon yet, so settings have to be read from
        // the design.
        GadgetTemplates.Fit(weapon, d, model);

        // Cloned because the muzzle, flash and casing belong to this one object tree. Written into
        // the design's own configuration, they would carry over into later builds and other uses
        // of the design.
        var config = d.configuration.Clone();
        config.muzzle = muzzle;
        config.muzzleFlash = flash;
        config.casing = casing;
        // Null tells an item without a projectile apart; without this test ProjectileOf would
        // supply a bullet.
        config.projectileTemplate = d.projectileKind == ProjectileKind.None ? null : ProjectileOf(d);
        weapon.configuration = config;
        weapon.thirdPersonTransform = model;
        weapon.thirdPersonOffset = d.thirdPersonOffset;
        weapon.thirdPersonScale = d.thirdPersonScale;
        weapon.reverbAudio = echo;
        weapon.uiSprite = WeaponPictures.Sprite(d);
        // Set from the clone, so the weapon starts with the design's configured number of rounds.
        weapon.ammo = config.ammo;
        return root;
    }

    /// <summary>The weapon's shot sound on its object: one shot, or for automatic fire one period of it, looped.</summary>
    internal static AudioSource ShotSound(GameObject go, WeaponDesign d, float minDistance, float maxDistance)
    {
        var audio = go.AddComponent<AudioSource>();
        // With a cooldown of 0.1 s, an automatic weapon's clip is 0.1 s long and repeats ten times
        // a second when looped. Only the clip is chosen here; the source's loop setting is left
        // alone.
        audio.clip = d.configuration.auto ? ArsenalSounds.Loop(d.sound, d.configuration.cooldown) : ArsenalSounds.Get(d.sound);
        audio.playOnAwake = false;
        audio.volume = d.soundVolume;
        audio.spatialBlend = 1f;
        audio.minDistance = minDistance;
        audio.maxDistance = maxDistance;
        return audio;
    }

    /// <summary>First-person hands: the right one on the grip, the left one under the fore-end (or beside the item).</summary>
    static void AddArms(WeaponDesign d, Transform root)
    {
        // The key carries the design's name because the hands are modelled around that design's
        // offsets. Both hands and sleeves form one mesh.
        var key = d.name + " arms";
        var mesh = SharedMesh(key, () =>
        {
            var m = new ModelBuilder();
            // The boxes are laid out in the root's space with the first-person offset already
            // added, which is why the "Arms" object below stays at the origin. Giving it the
            // offset too would move the hands twice.
            var grip = d.firstPersonOffset + new Vector3(0f, -0.05f, -0.02f);
            m.Box(grip, new Vector3(0.05f, 0.07f, 0.09f), Glove);
            m.Box(grip + new Vector3(0.04f, -0.1f, -0.2f), new Vector3(0.075f, 0.075f, 0.34f), Sleeve, new Vector3(-25f, -12f, 0f));
            // A design without a support hand shows the right hand only.
            if (d.supportHand is { } support)
            {
                var hand = d.firstPersonOffset + support + new Vector3(0f, -0.045f, 0f);
                m.Box(hand, new Vector3(0.06f, 0.05f, 0.08f), Glove);
                m.Box(hand + new Vector3(-0.1f, -0.1f, -0.18f), new Vector3(0.075f, 0.075f, 0.36f), Sleeve, new Vector3(-20f, 30f, 0f));
            }
            return m.ToMesh(key);
        });
        var arms = new GameObject("Arms");
        arms.transform.SetParent(root, false);
        ModelBuilder.Instance("Hands", mesh, arms.transform);
    }

    /// <summary>
    /// The scope view: a screen canvas under the weapon, below the HUD, with the eyepiece in the middle of
    /// the screen and black to the sides. It hangs from the view, not the model, so the weapon's aiming
    /// motion cannot move the eyepiece off the line of sight. Shown while aimed.
    /// </summary>
    static GameObject BuildScope(Transform root) => ScopeCanvas(root, Hud.HudArt.ScopeView, 1f).gameObject;

    /// <summary>
    /// A sight's screen canvas, inactive: the eyepiece picture in the middle at the screen's height and
    /// <paramref name="aspect"/> times as wide, black beyond it to the sides.
    /// </summary>
    internal static UiBuilder ScopeCanvas(Transform root, Sprite eyepiece, float aspect)
    {
        var canvas = UiBuilder.Canvas("Scope", SCOPE_SORTING_ORDER, Hud.HudLayout.REFERENCE, Hud.HudLayout.MATCH_HEIGHT, root);
        float height = Hud.HudLayout.REFERENCE.Y;
        // Half the eyepiece's width in canvas units. At a reference height of 1080 and an aspect
        // of 1, it is 540, and the picture is 1080 wide.
        float half = height * aspect / 2f;
        canvas.Image("Eyepiece", eyepiece, Color.white, false).Anchor(0.5f, 0.5f).Size(2f * half, height);
        // Each panel runs from a screen edge to the centre line and is held back from it by half -
        // 1, so it overlaps the eyepiece by one unit and no bright seam shows between them. With
        // half = 540 the inset is 539.
        canvas.Panel("Left", Color.black).Anchors(0f, 0f, 0.5f, 1f).Inset(0f, 0f, half - 1f, 0f).Raycast(false);
        canvas.Panel("Right", Color.black).Anchors(0.5f, 0f, 1f, 1f).Inset(half - 1f, 0f, 0f, 0f).Raycast(false);
        // Handed back switched off; whoever holds the canvas must activate it to show the view.
        // The builder is returned so that a caller can add to it.
        canvas.gameObject.SetActive(false);
        return canvas;
    }

    /// <summary>Below the HUD (10), so health and rounds stay readable through the scope.</summary>
    public const int SCOPE_SORTING_ORDER = 5;

    // ---------------- projectiles ----------------

    static GameObject BuildProjectile(WeaponDesign d) => d.projectileKind switch
    {
        ProjectileKind.Rocket => BuildRocket(d, guided: false),
        ProjectileKind.GuidedMissile => BuildRocket(d, guided: true),
        ProjectileKind.Grenade => BuildGrenade(d),
        ProjectileKind.AmmoCrate => BuildCrate(d, medical: false),
        ProjectileKind.MedicalCrate => BuildCrate(d, medical: true),
        _ => BuildBullet(d),
    };

    /// <summary>
    /// Without a tracer the bullet has no renderer and flies unseen.
    /// </summary>
    static GameObject BuildBullet(WeaponDesign d)
    {
        var go = new GameObject(d.name + " bullet");
        var p = go.AddComponent<Projectile>();
        p.configuration = d.projectile.Clone();
        if (d.tracer)
        {
            // Centred at -0.3 and 0.6 long, the box reaches from -0.6 to 0, so the streak trails
            // behind the bullet's position instead of running ahead of it.
            var mesh = SharedMesh("tracer", () => new ModelBuilder().Box(new Vector3(0f, 0f, -0.3f), new Vector3(0.012f, 0.012f, 0.6f), Color.white).ToMesh("tracer"));
            ModelBuilder.Instance("Tracer", mesh, go.transform, TracerMaterial);
        }
        return go;
    }

    /// <summary>A rocket, or (guided) the launcher's missile: longer, with fins at its middle and a motor sound of its own.</summary>
    static GameObject BuildRocket(WeaponDesign d, bool guided)
    {
        var go = new GameObject(d.name + (guided ? " missile" : " rocket"));
        Rocket rocket = guided ? go.AddComponent<JavelinMissile>() : go.AddComponent<Rocket>();
        rocket.configuration = d.projectile.Clone();
        // A design that gives no explosion gets the default settings, so the rocket always has a
        // configuration of its own.
        rocket.explosionConfiguration = (d.explosion ?? new ExplodingProjectile.ExplosionConfiguration()).Clone();
        rocket.smokeTime = 6f;
        if (rocket is JavelinMissile missile)
        {
            missile.damage = d.projectile.damage;
            // Out of the tube fast enough that, sent up a little, it does not sink before its motor lights.
            missile.ejectSpeed = 15f;
            missile.flightSound = ArsenalSounds.Get(ArsenalSounds.MISSILE);
        }
        var mesh = guided ? SharedMesh("missile", () => new ModelBuilder()
            .Cylinder(new Vector3(0f, 0f, -0.05f), 0.055f, 0.9f, ModelBuilder.Colors.Olive)
            .Cone(new Vector3(0f, 0f, 0.48f), 0.055f, 0.16f, ModelBuilder.Colors.DarkOlive)
            .Box(new Vector3(0f, 0f, 0.05f), new Vector3(0.2f, 0.006f, 0.12f), ModelBuilder.Colors.Black)
            .Box(new Vector3(0f, 0f, 0.05f), new Vector3(0.006f, 0.2f, 0.12f), ModelBuilder.Colors.Black)
            .Box(new Vector3(0f, 0f, -0.44f), new Vector3(0.16f, 0.006f, 0.08f), ModelBuilder.Colors.Black)
            .Box(new Vector3(0f, 0f, -0.44f), new Vector3(0.006f, 0.16f, 0.08f), ModelBuilder.Colors.Black)
            .ToMesh("missile"))
            : SharedMesh("rocket", () => new ModelBuilder()
            .Cylinder(new Vector3(0f, 0f, -0.1f), 0.035f, 0.4f, ModelBuilder.Colors.Olive)
            .Cone(new Vector3(0f, 0f, 0.16f), 0.035f, 0.14f, ModelBuilder.Colors.DarkOlive)
            .Box(new Vector3(0f, 0f, -0.27f), new Vector3(0.12f, 0.006f, 0.06f), ModelBuilder.Colors.Black)
            .Box(new Vector3(0f, 0f, -0.27f), new Vector3(0.006f, 0.12f, 0.06f), ModelBuilder.Colors.Black)
            .ToMesh("rocket"));
        var body = ModelBuilder.Instance("Body", mesh, go.transform);
        // Relies on ModelBuilder.Instance putting the MeshRenderer on the object it returns, not
        // on a child; otherwise the array would hold null.
        rocket.renderers = new Renderer[] { body.GetComponent<MeshRenderer>()! };

        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.65f, 0.3f);
        light.intensity = 2f;
        light.range = 8f;

        var trail = new GameObject("Trail");
        trail.transform.SetParent(go.transform, false);
        // Just behind the tail: the missile's cylinder ends at -0.05 - 0.45 = -0.5 and the
        // rocket's at -0.1 - 0.2 = -0.3, so smoke starts 0.02 further back. A change to either
        // body's length must be matched here.
        trail.transform.localPosition = new Vector3(0f, 0f, guided ? -0.52f : -0.32f);
        // Turned half round so that the cone of smoke points backwards, against the flight.
        trail.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        rocket.trailParticles = Particles(trail, new Color(0.8f, 0.8f, 0.8f, 0.6f), size: 0.35f, lifetime: 1.2f, speed: 1f, rate: 60f, duration: 5f, gravity: -0.05f, loop: true, additive: false, angle: 8f, playOnAwake: true);

        AddExplosionEffects(go, out var impact);
        rocket.impactParticles = impact;
        return go;
    }

    static GameObject BuildGrenade(WeaponDesign d)
    {
        var go = new GameObject(d.name + " grenade");
        var g = go.AddComponent<GrenadeProjectile>();
        g.configuration = d.projectile.Clone();
        g.explosionConfiguration = (d.explosion ?? new ExplodingProjectile.ExplosionConfiguration()).Clone();
        g.radius = 0.05f;
        // The thrown grenade uses the same cached mesh as the one held in the hand, so a change to
        // the design's model shows in both.
        var body = ModelBuilder.Instance("Body", ModelMesh(d), go.transform);
        g.renderers = new Renderer[] { body.GetComponent<MeshRenderer>()! };
        // The grenade's own particle effect is the blast; its children the smoke.
        var blast = Particles(go, new Color(1f, 0.7f, 0.3f), size: 1.6f, lifetime: 0.5f, speed: 7f, rate: 400f, duration: 0.15f, gravity: 0f, loop: false, additive: true, angle: 80f, shape: ParticleSystemShapeType.Sphere);
        // Must follow the Particles call, which sets the cap to 200. The burst itself is about 400
        // × 0.15 = 60 particles.
        blast.main.maxParticles = 120;
        var smoke = new GameObject("Smoke");
        smoke.transform.SetParent(go.transform, false);
        Particles(smoke, new Color(0.35f, 0.33f, 0.3f, 0.7f), size: 2.2f, lifetime: 2.5f, speed: 1.5f, rate: 30f, duration: 1.5f, gravity: -0.05f, loop: false, additive: false, angle: 40f);
        ExplosionSound(go);
        return go;
    }

    static GameObject BuildCrate(WeaponDesign d, bool medical)
    {
        var go = new GameObject(d.name + " crate") { layer = PROP_LAYER };
        // Body and collider first: the crate sets the body's velocity when it is created.
        var body = go.AddComponent<Rigidbody>();
        body.mass = 6f;
        body.drag = 0.3f;
        body.angularDrag = 0.5f;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.05f, 0.02f);
        // Around its centre the box reaches from -0.02 to 0.12 in height and from -0.13 to 0.17 in
        // depth. It is set by hand, so a new crate model needs new figures here.
        box.size = new Vector3(0.22f, 0.14f, 0.3f);
        Projectile crate = medical ? go.AddComponent<Skirmish.Game.Weapons.Medipack>() : go.AddComponent<Ammobox>();
        crate.configuration = d.projectile.Clone();
        // The key depends only on the medical flag, so crates of different designs share a mesh,
        // and the design's own model is not used for the thrown crate.
        var mesh = SharedMesh(medical ? "medical crate" : "ammunition crate", () =>
            (medical ? ArsenalDesigns.MedicalCrateModel(new ModelBuilder()) : ArsenalDesigns.AmmoCrateModel(new ModelBuilder())).ToMesh(medical ? "medical crate" : "ammunition crate"));
        var model = ModelBuilder.Instance("Body", mesh, go.transform);
        // A child does not take over its parent's layer, so it is set on the model as well.
        model.layer = PROP_LAYER;
        return go;
    }

    /// <summary>
    /// Unlike the grenade, whose blast sits on the projectile itself, this puts the blast on a
    /// child and hands it back for the caller to store. The sound source still goes on the
    /// projectile's own object.
    /// </summary>
    internal static void AddExplosionEffects(GameObject go, out ParticleSystem impact)
    {
        var fx = new GameObject("Impact");
        fx.transform.SetParent(go.transform, false);
        impact = Particles(fx, new Color(1f, 0.7f, 0.3f), size: 2f, lifetime: 0.5f, speed: 8f, rate: 500f, duration: 0.15f, gravity: 0f, loop: false, additive: true, angle: 70f, shape: ParticleSystemShapeType.Sphere);
        impact.main.maxParticles = 150;
        FlashLight(fx, impact, 28f, 4f, 0.35f);
        var smoke = new GameObject("Smoke");
        smoke.transform.SetParent(fx.transform, false);
        // This smoke loops, where the grenade's ends by itself after 1.5 s, so it goes on until
        // something stops or removes it.
        Particles(smoke, new Color(0.3f, 0.29f, 0.27f, 0.7f), size: 3f, lifetime: 3f, speed: 1.5f, rate: 25f, duration: 6f, gravity: -0.05f, loop: true, additive: false, angle: 30f);
        ExplosionSound(go);
    }

    static void ExplosionSound(GameObject go)
    {
        var audio = go.AddComponent<AudioSource>();
        audio.clip = ArsenalSounds.Get(ArsenalSounds.EXPLOSION);
        // Without this the blast would be heard as soon as the projectile appeared.
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        audio.minDistance = 8f;
        audio.maxDistance = 800f;
    }

    internal static ParticleSystem MuzzleFlash(Transform muzzle, bool big)
    {
        var go = new GameObject("Flash");
        go.transform.SetParent(muzzle, false);
        // Both sizes emit about 200 × 0.05 = 10 particles; the big flash differs in particle size,
        // lifetime and speed.
        var ps = Particles(go, new Color(1f, 0.8f, 0.4f), size: big ? 0.6f : 0.22f, lifetime: big ? 0.12f : 0.05f, speed: big ? 3f : 1.2f, rate: 200f, duration: 0.05f, gravity: 0f, loop: false, additive: true, angle: 12f);
        // Each shot lights its surroundings for a moment, which shows where the shooter is at night.
        FlashLight(go, ps, big ? 12f : 7f, big ? 3f : 2f, 0.06f);
        return ps;
    }

    /// <summary>
    /// The intensity goes to ParticleLight, not to the point light, which is created with 0. The
    /// light's effect therefore hangs on that component and on the particle system passed to it.
    /// </summary>
    static void FlashLight(GameObject go, ParticleSystem ps, float range, float intensity, float fadeTime)
    {
        World.LightParts.Point(go, new Color(1f, 0.75f, 0.4f), 0f, range);
        var flash = go.AddComponent<ParticleLight>();
        flash.particles = ps;
        flash.intensity = intensity;
        flash.fadeTime = fadeTime;
    }

    /// <summary>
    /// Adds and sets up a particle system on the given object. A single burst emits about rate ×
    /// duration particles, while a looping one keeps about rate × lifetime alive: the rocket's
    /// trail, at 60 and 1.2 s, holds some 72. Effects wait to be played unless playOnAwake is
    /// passed, as the trail does.
    /// </summary>
    internal static ParticleSystem Particles(GameObject go, Color color, float size, float lifetime, float speed, float rate, float duration,
        float gravity, bool loop, bool additive, float angle, ParticleSystemShapeType shape = ParticleSystemShapeType.Cone, bool playOnAwake = false)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startColor = color;
        ps.main.startSize = size;
        ps.main.startLifetime = lifetime;
        ps.main.startSpeed = speed;
        ps.main.duration = duration;
        ps.main.gravityModifier = gravity;
        ps.main.loop = loop;
        ps.main.playOnAwake = playOnAwake;
        // A common cap; callers that want another must set it after this method returns.
        ps.main.maxParticles = 200;
        ps.emission.rateOverTime = rate;
        ps.shape.shapeType = shape;
        ps.shape.angle = angle;
        ps.shape.radius = 0.02f;
        ps.additive = additive;
        return ps;
    }

    static Material Unlit(Color c) => new(c, ShaderKind.Unlit) { name = "Arsenal unlit" };

    /// <summary>
    /// One material for all tracers, so changing it at run time recolours every one of them. The
    /// tracer mesh is plain white and takes its tint from here.
    /// </summary>
    internal static readonly Material TracerMaterial = new(new Color(1f, 0.85f, 0.45f), ShaderKind.Unlit) { name = "Tracer" };
}
