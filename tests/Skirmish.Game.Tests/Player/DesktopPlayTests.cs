/*
 * Runs the soldier, the arsenal and the HUD together, so that a key press has to pass through
 * input, controller and weapon before its effect is read from the HUD or the soldier. The
 * constructor builds the scene, chooses the loadout and spawns the player, and the tests then
 * press keys, step the host and compare. Much of the state involved is static, so it is reset
 * before the scene is built and again in Dispose, which also fails a test whose run raised an
 * exception.
 */
using Skirmish.Content.Arsenal;
using Skirmish.Content.Hud;
using Skirmish.Content.Templates;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Tests.Weapons;
using Skirmish.Game.Ui;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Player;

/// <summary>
/// The player's soldier from the player template with the match screens and a full loadout of the arsenal,
/// played through the keyboard and mouse only: the slot keys and the wheel, the map key, the seat key, and
/// the HUD's counters as real shots and hits change them.
/// </summary>
public sealed class DesktopPlayTests : IDisposable
{
    readonly HeadlessHost host;
    readonly FpsActorController player;
    readonly Actor me;
    readonly IngameUi hud;

    /// <summary>
    /// The order is that of the slots: index 0 is drawn with key 1 and index 4 with key 5.
    /// </summary>
    static readonly string[] LOADOUT = { "RK-44", "S-IND7", "FRAG", "MEDIPACK", "AMMO BAG" };

    public DesktopPlayTests()
    {
        // Comes before the host is created, so nothing left over from an earlier test is seen by
        // the new scene.
        PlayerFixture.ResetStatics();
        MinimapUi.openMinimap = false;
        // Puts the water far below the floor, which keeps the soldier dry.
        WaterLevel.height = -1000f;
        host = new HeadlessHost();
        // A fixed seed makes the random draws, and with them the shots, the same on each run.
        Random.InitState(5);
        OptionsUi.options = null;
        PlayerFixture.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        // The weapon entries have to exist before they can be looked up by name for the loadout
        // below.
        Arsenal.Create();
        HudTemplates.Hud.Instantiate();
        var root = SoldierTemplates.Player.Instantiate(new Vector3(0f, 1000f, 0f), Quaternion.Identity);
        player = root.GetComponent<FpsActorController>()!;
        me = player.actor;
        // The first frame comes before the HUD and loadout screens are fetched through their
        // static instances.
        host.Step();
        hud = IngameUi.instance!;
        var ui = LoadoutUi.instance!;
        // Must be filled in before SpawnAt, since the soldier is given its weapons from this set
        // when it spawns.
        ui.loadout = new WeaponManager.LoadoutSet
        {
            primary = WeaponManager.EntryNamed(LOADOUT[0]), secondary = WeaponManager.EntryNamed(LOADOUT[1]),
            gear1 = WeaponManager.EntryNamed(LOADOUT[2]), gear2 = WeaponManager.EntryNamed(LOADOUT[3]), gear3 = WeaponManager.EntryNamed(LOADOUT[4]),
        };
        me.SpawnAt(Vector3.Zero);
        host.RunFor(1f);
    }

    public void Dispose()
    {
        // Object searches work on the current runtime, so this host is made current before its
        // objects are looked up and destroyed.
        host.runtime.MakeCurrent();
        // The count is taken before the teardown and asserted as the last statement, so a failure
        // still leaves the statics reset for the next test.
        int exceptions = host.runtime.exceptionCount;
        // Inactive objects are included, and only roots are destroyed, because children go with
        // their parents.
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        PlayerFixture.ResetStatics();
        MinimapUi.openMinimap = false;
        WaterLevel.height = 0f;
        OptionsUi.options = null;
        Cursor.lockState = CursorLockMode.None;
        Assert.Equal(0, exceptions);
    }

    InputState In => host.runtime.input;

    void Press(string key)
    {
        In.SetKey(key, true);
        host.Step();
        In.SetKey(key, false);
        host.Step();
    }

    void Wheel(float notches)
    {
        In.AddScroll(new Vector2(0f, notches));
        host.Step(2);
    }

    /// <summary>
    /// Gives a readable word when no weapon is drawn, so a failed comparison shows that the hands
    /// were empty.
    /// </summary>
    string InHand => me.activeWeapon ? me.activeWeapon!.name : "nothing";

    [Fact]
    public void Keys_1_to_5_draw_the_slots_and_the_wheel_steps_through_them()
    {
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.Equal(LOADOUT[0], InHand);
        Press("2");
        Assert.Equal(LOADOUT[1], InHand);
        Press("3");
        Assert.Equal(LOADOUT[2], InHand);
        Press("1");
        Assert.Equal(LOADOUT[0], InHand);

        // The medical pack and the ammunition bag are drawn and thrown like the grenade.
        Press("4");
        Assert.Equal(LOADOUT[3], InHand);
        Press("5");
        Assert.Equal(LOADOUT[4], InHand);

        // Wheel down: the next slot (round to the first after the last); up: the one before.
        Wheel(-1f);
        Assert.Equal(LOADOUT[0], InHand);
        Wheel(-1f);
        Assert.Equal(LOADOUT[1], InHand);
        Wheel(1f);
        Assert.Equal(LOADOUT[0], InHand);
    }

    [Fact]
    public void M_opens_and_closes_the_map()
    {
        Press("m");
        // The flag flips with the key press, while the openness needs some frames to slide to
        // exactly 1 or back to 0.
        Assert.True(MinimapUi.openMinimap);
        host.RunFor(0.2f);
        Assert.Equal(1f, MinimapUi.instance!.minimapOpenness);
        Press("m");
        Assert.False(MinimapUi.openMinimap);
        host.RunFor(0.2f);
        Assert.Equal(0f, MinimapUi.instance.minimapOpenness);
    }

    [Fact]
    public void Firing_counts_the_rounds_down_on_the_hud_and_a_reload_refills_them_from_the_spare()
    {
        var rifle = me.activeWeapon!;
        int magazine = rifle.configuration.ammo, spare = me.spareAmmo[0];
        Assert.Equal((magazine.ToString(), "/" + spare), (hud.currentAmmo!.text, hud.spareAmmo!.text));

        // Passes the current pointer position again, so that pressing the button does not also
        // move the mouse.
        In.SetMouse(In.mousePosition.AsVector2(), left: true);
        host.RunFor(0.5f);
        In.SetMouse(In.mousePosition.AsVector2(), left: false);
        host.Step();
        int left = rifle.ammo;
        // At least two rounds must have gone, which shows automatic fire, and at least one must
        // remain, so the reload starts from a partly used magazine.
        Assert.InRange(left, 1, magazine - 2);
        Assert.Equal(left.ToString(), hud.currentAmmo.text);

        Press("r");
        host.RunFor(rifle.configuration.reloadTime + 0.2f);
        Assert.Equal(magazine.ToString(), hud.currentAmmo.text);
        // Only the missing rounds come out of the spare: a magazine of 30 with 24 left, for
        // instance, would take 6.
        Assert.Equal("/" + (spare - (magazine - left)), hud.spareAmmo.text);

        // The pistol's own counters show when it is drawn.
        Press("2");
        var pistol = me.activeWeapon!;
        // The spare rounds are kept per slot, so the second slot's count is at index 1.
        Assert.Equal((pistol.ammo.ToString(), "/" + me.spareAmmo[1]), (hud.currentAmmo.text, hud.spareAmmo.text));
    }

    [Fact]
    public void A_hit_from_an_enemy_rifle_takes_the_health_on_the_hud_down_and_shows_where_it_came_from()
    {
        Assert.Equal("100", hud.health!.text);
        // Either a disabled indicator or a fully transparent one counts as hidden.
        Assert.False(hud.damageIndicator!.enabled && hud.damageIndicator.color.a > 0f);

        // A red soldier 15 m ahead, turned to the player's chest.
        var (shooter, c) = WeaponWorld.CreateSoldier(new Vector3(0f, 0f, 15f), Quat.LookRotation(-Vector3.UnitZ, Vector3.UnitY), Team.RED, bot: true);
        c.loadout = new WeaponManager.LoadoutSet { primary = WeaponManager.EntryNamed("RK-44") };
        c.facing = -Vector3.UnitZ;
        host.Step();
        shooter.SpawnAt(new Vector3(0f, 0f, 15f));
        host.RunFor(1f);
        // Aims again from the muzzle, whose position is known only once the rifle is in hand; the
        // earlier straight direction ignores its offset from the body.
        c.facing = Vector3.Normalize(me.CenterPosition() - shooter.WeaponMuzzlePosition());

        c.fire = true;
        // Stops on the first frame with lost health, or after two seconds, so that the shooter
        // does not go on to kill the player.
        host.RunFor(2f, () => me.health < 100f);
        c.fire = false;
        Assert.True(me.health < 100f, "the player was not hit");
        // The HUD rounds up: a health of 62.4 reads 63, and 0.3 still reads 1 rather than 0.
        Assert.Equal(MathF.Ceiling(me.health).ToString(System.Globalization.CultureInfo.InvariantCulture), hud.health.text);
        host.Step();
        Assert.True(hud.damageIndicator.color.a > 0.5f, "no damage direction shown");
        Assert.True(hud.damageVignette!.color.a > 0f, "no damage vignette");
    }

    [Fact]
    public void F_gets_into_the_seat_in_view_and_out_again()
    {
        var seat = PlayerSeatTests.OneSeatVehicle();
        // Pitches the view 10 degrees down so that the seat is what the player looks at when the
        // key is pressed.
        player.fpCameraParent.localRotation = Quat.Euler(10f, 0f, 0f);
        host.Step();

        Press("f");
        Assert.True(me.IsSeated());
        Assert.Same(seat, me.seat);
        host.RunFor(1.1f);
        Press("f");
        Assert.False(me.IsSeated());
    }
}
