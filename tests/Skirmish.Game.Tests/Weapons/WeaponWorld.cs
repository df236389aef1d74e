using Skirmish.Game.Common;
using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>A controller whose wishes the test sets directly.</summary>
public sealed class TestController : IdleController
{
    public bool fire, aim, reload, useMuzzle, sprinting, groupedUp;
    public readonly List<Vector3> recoil = new();
    public readonly List<Weapon> switchedTo = new();

    public override bool UseMuzzleDirection() => useMuzzle;
    public override bool OnGround() => false;
    public override bool Fire() => fire;
    public override bool Aiming() => aim;
    public override bool Reload() => reload;
    public override bool IsSprinting() => sprinting;
    public override bool IsGroupedUp() => groupedUp;
    public override void SwitchedToWeapon(Weapon weapon) => switchedTo.Add(weapon);
    public override void ApplyRecoil(Vector3 impulse) => recoil.Add(impulse);
}

/// <summary>
/// A small headless world for weapon tests: an engine, an actor registry, soldiers with test controllers,
/// simple weapons and bullets, hit zones and walls.
/// </summary>
public sealed class WeaponWorld : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly ActorManager manager;

    public WeaponWorld()
    {
        Random.InitState(7);
        // No floor here: a soldier getting out over the edge drops into the water at 0, whatever water an earlier world left.
        WaterLevel.height = 0f;
        OptionsUi.GetOptions().autoReload = true;
        // The water height is process-wide: another test's must not decide where soldiers get out.
        Skirmish.Game.Common.WaterLevel.height = 0f;
        var go = new GameObject("_Managers");
        manager = go.AddComponent<ActorManager>();
        manager.team0Bots = 0;
        manager.team1Bots = 0;
        manager.StartGame();
    }

    public float Now => Time.time;

    /// <summary>Managers listen to the process-wide scene-loaded notice; destroying everything unsubscribes them.</summary>
    public void Dispose() => Clear(host);

    public static void Clear(HeadlessHost host)
    {
        host.runtime.MakeCurrent();
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        ActorManager.instance = null;
        WeaponManager.instance = null;
    }

    public void Step(int frames = 1) => host.Step(frames);

    public void RunFor(float seconds) => host.RunFor(seconds);

    /// <summary>A soldier standing at <paramref name="position"/>; <paramref name="bot"/> makes it AI-controlled.</summary>
    public (Actor actor, TestController controller) Soldier(Vector3 position, int team = 0, bool bot = false, bool spawn = true)
    {
        var (a, c) = CreateSoldier(position, Quaternion.Identity, team, bot);
        Step();
        if (spawn) a.SpawnAt(position);
        return (a, c);
    }

    /// <summary>A bodiless soldier with a hand for its weapon and a test controller, dead until spawned (in any engine).</summary>
    public static (Actor actor, TestController controller) CreateSoldier(Vector3 position, Quaternion rotation, int team, bool bot)
    {
        var template = new Template("Test soldier", () =>
        {
            var go = new GameObject("Soldier");
            var actor = go.AddComponent<Actor>();
            var controller = go.AddComponent<TestController>();
            actor.controller = controller;
            controller.actor = actor;
            var hand = new GameObject("WeaponParent");
            hand.transform.SetParent(go.transform, false);
            hand.transform.localPosition = new Vector3(0.3f, 1.4f, 0.3f);
            controller.weaponParent = hand.transform;
            return go;
        });
        var obj = template.Instantiate(position, rotation);
        var a = obj.GetComponent<Actor>()!;
        a.aiControlled = bot;
        a.SetTeam(team);
        return (a, obj.GetComponent<TestController>()!);
    }

    /// <summary>A soldier of team 0 at <paramref name="position"/> holding arsenal entries, the first three slots in order (in any engine with an arsenal).</summary>
    public static (Actor actor, TestController controller) Holding(HeadlessHost host, Vector3 position, bool bot, params string[] names)
    {
        var (a, c) = WeaponWorld.CreateSoldier(position, Quaternion.Identity, 0, bot);
        host.Step();
        var entries = names.Select(WeaponManager.EntryNamed).ToArray();
        c.loadout = new WeaponManager.LoadoutSet
        {
            primary = entries.ElementAtOrDefault(0),
            secondary = entries.ElementAtOrDefault(1),
            gear1 = entries.ElementAtOrDefault(2),
        };
        a.SpawnAt(position);
        return (a, c);
    }

    /// <summary>A hit zone of <paramref name="owner"/>: a box collider on the standing hit-zone layer.</summary>
    public Hitbox HitZone(Actor owner, Vector3 center, Vector3 size, float multiplier = 1f)
    {
        var go = new GameObject("Hit zone") { layer = Hitbox.LAYER };
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        var hb = go.AddComponent<Hitbox>();
        hb.parent = owner;
        hb.multiplier = multiplier;
        return hb;
    }

    public BoxCollider Wall(Vector3 center, Vector3 size, int layer = 0, string tag = "Untagged")
    {
        var go = new GameObject("Wall") { layer = layer, tag = tag };
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    public static Template BulletTemplate(Projectile.Configuration? config = null) => new("Test bullet", () =>
    {
        var go = new GameObject("Bullet");
        go.AddComponent<Projectile>().configuration = config ?? new Projectile.Configuration();
        return go;
    });

    /// <summary>A plain weapon template with the given settings (muzzle at 0.5 m forward).</summary>
    public static Template WeaponTemplate(Weapon.Configuration config, Template? projectile = null, Func<GameObject, Weapon>? add = null, bool withSound = true)
        => new("Test weapon", () =>
        {
            var go = new GameObject("Weapon");
            var weapon = add != null ? add(go) : go.AddComponent<Weapon>();
            if (withSound)
            {
                var audio = go.AddComponent<AudioSource>();
                audio.playOnAwake = false;
                audio.clip = AudioClip.Create("shot", new float[2205], 22050);
                audio.volume = 0.8f;
            }
            var model = new GameObject("Model");
            model.transform.SetParent(go.transform, false);
            var muzzle = new GameObject("Muzzle");
            muzzle.transform.SetParent(model.transform, false);
            muzzle.transform.localPosition = new Vector3(0f, 0f, 0.5f);
            var c = config.Clone();
            c.muzzle = muzzle.transform;
            c.projectileTemplate = projectile ?? BulletTemplate();
            weapon.configuration = c;
            weapon.thirdPersonTransform = model.transform;
            return go;
        });

    public static WeaponManager.WeaponEntry Entry(string name, Template template, WeaponManager.WeaponSlot slot = WeaponManager.WeaponSlot.Primary)
        => new() { name = name, weaponTemplate = template, slot = slot };

    /// <summary>A soldier holding one drawn weapon in slot 0 (ready to fire once the draw delay is over).</summary>
    public (Actor actor, TestController controller, Weapon weapon) Armed(Weapon.Configuration config, Template? projectile = null,
        Func<GameObject, Weapon>? add = null, Vector3? position = null, bool bot = false)
    {
        var (a, c) = Soldier(position ?? Vector3.Zero, bot: bot, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = Entry("Test", WeaponTemplate(config, projectile, add)) };
        a.SpawnAt(position ?? Vector3.Zero);
        var weapon = a.activeWeapon!;
        RunFor(config.unholsterTime + 0.05f);
        return (a, c, weapon);
    }

    public static int Count<T>() where T : class => Object.FindObjectsOfType<T>().Count;
}
