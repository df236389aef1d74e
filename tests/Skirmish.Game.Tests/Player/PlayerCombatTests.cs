using Skirmish.Content.Arsenal;
using Skirmish.Content.Templates;
using Xunit.Abstractions;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Player;

/// <summary>
/// The player's soldier from the player template, with the arsenal's rifle, played through the desktop
/// bindings only: keys to walk, mouse motion to turn, the left button to shoot a red soldier.
/// </summary>
public sealed class PlayerCombatTests : IDisposable
{
    readonly ITestOutputHelper output;
    readonly HeadlessHost host;

    public PlayerCombatTests(ITestOutputHelper output)
    {
        this.output = output;
        PlayerFixture.ResetStatics();
        WaterLevel.height = -1000f;
        host = new HeadlessHost();
        Random.InitState(11);
        PlayerFixture.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        Arsenal.Create();
    }

    public void Dispose()
    {
        host.runtime.MakeCurrent();
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        PlayerFixture.ResetStatics();
        WaterLevel.height = 0f;
        Cursor.lockState = CursorLockMode.None;
    }

    InputState In => host.runtime.input;

    [Fact]
    public void WalkTurnAndShootABot()
    {
        var root = SoldierTemplates.Player.Instantiate(new Vector3(0f, 1000f, 0f), Quaternion.Identity);
        var player = root.GetComponent<FpsActorController>()!;
        player.defaultLoadout = new WeaponManager.LoadoutSet { primary = WeaponManager.EntryNamed("RK-44") };
        var me = player.actor;

        // A red soldier from the bot template, disarmed so that he cannot shoot back.
        var botRoot = SoldierTemplates.Bot.Instantiate(Vector3.Zero, Quaternion.Identity);
        var bot = botRoot.GetComponent<Actor>()!;
        bot.SetTeam(1);
        host.Step();
        bot.SpawnAt(new Vector3(-6f, 0f, 14f));
        for (int i = 0; i < Actor.WEAPON_SLOT_COUNT; i++)
            if (bot.HasWeaponInSlot(i)) bot.DropWeapon(bot.weapons[i]!);
        me.SpawnAt(new Vector3(4f, 0f, 0f));
        host.RunFor(1f);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.True(me.HasUnholsteredWeapon(), "the rifle is not in hand");
        Assert.Same(player.weaponParent, me.activeWeapon!.transform.parent);
        // The player does not see its own body or face (they only cast shadows); the weapon it does see.
        Assert.Contains(player.thirdpersonRenderers, r => r is SkinnedMeshRenderer);
        Assert.All(player.thirdpersonRenderers, ownBody =>
        {
            Assert.Equal(ShadowCastingMode.ShadowsOnly, ownBody.shadowCastingMode);
            Assert.DoesNotContain(ownBody, RenderSystem.VisibleTo(player.fpCamera));
        });
        Assert.Contains(RenderSystem.VisibleTo(player.fpCamera), r => r.transform.IsChildOf(me.activeWeapon.transform));

        // Walk forward to a point 6 m ahead and stop there.
        var goal = new Vector3(4f, 0f, 6f);
        var body = root.GetComponent<FirstPersonController>()!;
        var steps = new List<AudioClip>();
        In.SetKey("w", true);
        host.RunFor(4f, () =>
        {
            // The clip just played is kept in the first place of the list.
            if (root.GetComponent<AudioSource>()!.isPlaying && (steps.Count == 0 || steps[^1] != body.m_FootstepSounds[0])) steps.Add(body.m_FootstepSounds[0]);
            return Flat(me.transform.position).Z >= goal.Z - 0.1f;
        });
        Assert.InRange(steps.Count, 2, 20);
        In.SetKey("w", false);
        host.RunFor(0.3f);
        Assert.InRange(Vector3.Distance(Flat(player.transform.position), goal), 0f, 0.6f);

        // Give the bot time to settle wherever he goes, then turn onto his chest with the mouse.
        host.RunFor(4f);
        Assert.False(bot.dead);
        for (int i = 0; i < 240 && AimError(player, bot, out _, out _) > 0.3f; i++)
        {
            AimError(player, bot, out float yaw, out float pitch);
            // 0.15 degrees per pixel at the default options; a hand closes most of the gap each frame.
            In.AddMouseDelta(new Vector2(yaw, pitch) * 0.6f / 0.15f);
            host.Step();
        }
        float error = AimError(player, bot, out _, out _);
        output.WriteLine($"aim error {error:F2} degrees at {Vector3.Distance(player.transform.position, bot.Position()):F1} m");
        Assert.InRange(error, 0f, 0.5f);

        // Hold the trigger.
        float health = bot.health;
        In.SetMouse(In.mousePosition.AsVector2(), left: true);
        host.RunFor(1f, () => bot.health < health);
        In.SetMouse(In.mousePosition.AsVector2(), left: false);
        host.Step();
        output.WriteLine($"bot health {bot.health}");
        Assert.True(bot.health < health, "the bot was not hit");
        Assert.Equal(0, host.runtime.exceptionCount);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Degrees between where the view points and the bot's chest; the yaw and pitch still to turn.</summary>
    static float AimError(FpsActorController player, Actor bot, out float yaw, out float pitch)
    {
        var eye = player.fpCamera.transform;
        var to = bot.CenterPosition() - eye.position;
        var forward = eye.forward;
        yaw = Mathf.DeltaAngle(Mathf.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg, Mathf.Atan2(to.X, to.Z) * Mathf.Rad2Deg);
        float want = Mathf.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Mathf.Rad2Deg;
        float have = Mathf.Atan2(forward.Y, new Vector2(forward.X, forward.Z).Length()) * Mathf.Rad2Deg;
        pitch = want - have;
        return Vector3.Angle(forward, to);
    }
}
