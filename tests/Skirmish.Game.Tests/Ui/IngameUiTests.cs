/*
 * Checks the in-game HUD by calling its methods, or by spawning soldiers and pressing keys, and
 * then reading its texts, colours and enabled flags. Tests get the HUD from Hud(), which has the
 * fixture build the screen and returns the static instance. Timed effects are driven by f.Step()
 * and f.RunUntil(), and the expected moments are counted from a start time read off f.Now just
 * before the effect is triggered. The touch panel and weapon button tests first build their own
 * small object trees and assign them to the HUD's fields, then call the method that switches them.
 */
using Skirmish.Game.Common;
using Skirmish.Game.Ui;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Ui;

public class IngameUiTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fixture is built afresh
    /// and disposed after every case; HUD state changed in one case is not carried to the next
    /// through this field.
    /// </summary>
    readonly UiFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The instance is only read after CreateHud has run, which is why the null-forgiving mark
    /// holds. Call it first in a test, before anything that needs the HUD's fields.
    /// </summary>
    IngameUi Hud()
    {
        f.CreateHud();
        return IngameUi.instance!;
    }

    /// <summary>
    /// Negative numbers are codes here, not counts: -1 blanks the text it is given for, and a spare
    /// count of -2 reads as unlimited. Zero is an ordinary count and must still be printed, so 0
    /// and 0 give "0" and "/0".
    /// </summary>
    [Theory]
    [InlineData(-1, -1, "", "")]
    [InlineData(30, 90, "30", "/90")]
    [InlineData(0, 0, "0", "/0")]
    [InlineData(5, -2, "5", "/∞")]
    public void Ammo_texts_follow_the_unlimited_and_forbidden_values(int current, int spare, string currentText, string spareText)
    {
        var hud = Hud();
        hud.SetAmmoText(current, spare);
        Assert.Equal(currentText, hud.currentAmmo!.text);
        Assert.Equal(spareText, hud.spareAmmo!.text);
    }

    [Fact]
    public void Other_negative_spare_counts_leave_the_spare_text_as_it_was()
    {
        var hud = Hud();
        // Puts a known text in place first; without it, the unchanged "/48" below could not be
        // told from a text that was never set.
        hud.SetAmmoText(12, 48);
        // The two texts are handled separately: -3 is none of the spare codes, so the spare text
        // stays, while the current count still moves from 12 to 11.
        hud.SetAmmoText(11, -3);
        Assert.Equal("11", hud.currentAmmo!.text);
        Assert.Equal("/48", hud.spareAmmo!.text);
    }

    /// <summary>
    /// Rounding up keeps a sliver of health from reading as none: 0.01 shows "1", and only 0 itself
    /// shows "0". With 37.2 the result is 38, where ordinary rounding would give 37.
    /// </summary>
    [Theory]
    [InlineData(37.2f, "38")]
    [InlineData(0f, "0")]
    [InlineData(100f, "100")]
    [InlineData(0.01f, "1")]
    public void Health_is_rounded_up(float health, string text)
    {
        var hud = Hud();
        hud.SetHealth(health);
        Assert.Equal(text, hud.health!.text);
    }

    [Fact]
    public void Two_hits_a_tenth_of_a_second_apart_give_one_marker_and_one_sound()
    {
        var hud = Hud();
        var sound = hud.hitmarkerSound!;
        // 44100 samples at 44100 Hz last one second, so the clip is still playing at the checks
        // 0.1 s and 0.2 s after the first hit. A shorter clip could end by itself, and its play
        // position would then say nothing about a restart.
        sound.clip = AudioClip.Create("long hit", new float[44100], 44100);
        Assert.False(hud.hitmarker!.enabled);

        // Read before the hit, because the marker's end is expected at exactly 0.15 s after this
        // moment.
        float first = f.Now;
        IngameUi.Hit();
        f.Step();
        Assert.True(hud.hitmarker.enabled);
        // At 0.1 s the marker still has 0.05 s to run, so the second hit falls inside the first
        // one's time. Had it restarted the timer, the end would stand near first + 0.25.
        f.RunUntil(first + 0.1f);
        IngameUi.Hit();
        f.Step();
        Assert.True(hud.hitmarker.enabled);
        // The second hit neither restarted the timer nor the sound.
        Assert.Equal(first + 0.15f, hud.hitmarkerAction.end, 4);
        Assert.True(sound.time > 0.09f, $"the hit sound restarted (at {sound.time} s)");

        // 0.2 s lies past the end at 0.15 s, so the marker is out and the next hit counts as a new
        // one. The clip would be about 0.2 s in by now, so a position below 0.05 s can only come
        // from playing it again.
        f.RunUntil(first + 0.2f);
        Assert.False(hud.hitmarker.enabled);
        IngameUi.Hit();
        f.Step();
        Assert.True(hud.hitmarker.enabled);
        Assert.True(sound.time < 0.05f, "a hit after the marker went out plays the sound again");
    }

    [Fact]
    public void No_hit_marker_when_the_option_is_off()
    {
        var hud = Hud();
        // The options are reached through a static accessor rather than through this HUD, so the
        // flag is put back in a finally block. Otherwise a failed assertion here could leave hit
        // markers off for later tests.
        OptionsUi.GetOptions().hitmarkers = false;
        try
        {
            IngameUi.Hit();
            f.Step();
            Assert.False(hud.hitmarker!.enabled);
        }
        finally { OptionsUi.GetOptions().hitmarkers = true; }
    }

    /// <summary>
    /// The indicator lives 1.5 s: full alpha for the first 1.0 s, then a straight fade over the
    /// last 0.5 s. At 1.25 s half of the fade is done, so alpha is 0.5. Both colours run through
    /// the same timing, since the flag may change only the hue.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Damage_indicator_is_yellow_for_balance_only_hits_and_fades_in_its_last_third(bool balanceOnly)
    {
        var want = balanceOnly ? Color.yellow : Color.red;
        var hud = Hud();
        float t0 = f.Now;
        hud.ShowDamageIndicator(90f, balanceOnly);
        f.Step();
        var c = hud.damageIndicator!.color;
        Assert.Equal((want.r, want.g, want.b, 1f), (c.r, c.g, c.b, c.a));
        // Turned a quarter about the screen normal: its up axis points to the left.
        var up = Vector3.Transform(Vector3.UnitY, hud.damageIndicator.transform.localRotation);
        // A quarter turn takes the up axis from (0, 1, 0) to (-1, 0, 0). The limit of -0.99 allows
        // for rounding in the rotation and still rejects a turn that is more than about 8° off.
        Assert.True(up.X < -0.99f, $"up axis {up}");

        f.RunUntil(t0 + 1.0f);
        Assert.Equal(1f, hud.damageIndicator.color.a, 3);
        f.RunUntil(t0 + 1.25f);
        // Compared to one decimal place only, as alpha is changing quickly here and a frame need
        // not land on exactly 1.25 s.
        Assert.Equal(0.5f, hud.damageIndicator.color.a, 1);
        f.RunUntil(t0 + 1.5f);
        Assert.Equal(0f, hud.damageIndicator.color.a, 3);
    }

    [Fact]
    public void Vignette_starts_reddish_turns_white_and_fades_out_by_its_curve()
    {
        var hud = Hud();
        // A straight line from 1 down to 0 replaces the HUD's own curve so that alpha can be
        // worked out by hand: intensity times the share of time left. Half way through 6 s that is
        // 0.8 × 0.5 = 0.4.
        hud.vignetteIntensityCurve = ResponseCurve.Linear(0f, 1f, 1f, 0f);
        float t0 = f.Now;
        hud.ShowVignette(0.8f, 6f);
        f.Step();
        var early = hud.damageVignette!.color;
        // Red stays at 1 while green and blue start low and climb; by half time all three are 1.
        // The tint and the alpha are thus separate courses, and changing the curve must not shift
        // the colour.
        Assert.True(early.g < 0.6f && early.b < 0.6f && early.r == 1f, $"early colour {early}");
        Assert.Equal(0.8f, early.a, 1);

        f.RunUntil(t0 + 3f);
        var mid = hud.damageVignette.color;
        Assert.Equal((1f, 1f, 1f), (mid.r, mid.g, mid.b));
        Assert.Equal(0.4f, mid.a, 2);

        // Runs a little past the 6 s duration, because alpha must then be exactly 0 and not merely
        // close to it.
        f.RunUntil(t0 + 6.1f);
        Assert.Equal(0f, hud.damageVignette.color.a);
    }

    [Fact]
    public void Heal_pop_up_rises_and_fades_then_goes()
    {
        var hud = Hud();
        float t0 = f.Now;
        hud.Heal();
        f.Step();
        var popup = hud.resupplyHealthIndicator!;
        Assert.True(popup.gameObject.activeSelf);
        // A height of 22.5 units after 1.125 s matches a steady rise of 20 units a second from
        // zero. The pop-up is half faded at that point and its object is switched off by 1.6 s.
        f.RunUntil(t0 + 1.125f);
        Assert.Equal(22.5f, popup.rectTransform.anchoredPosition.Y, 1);
        Assert.Equal(0.5f, popup.color.a, 2);
        // Healing must leave the ammo pop-up alone; the two are separate objects.
        Assert.False(hud.resupplyAmmoIndicator!.gameObject.activeSelf);
        f.RunUntil(t0 + 1.6f);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void Flag_indicator_takes_the_owner_colour_and_fills_only_while_shown()
    {
        var hud = Hud();
        // Called while the indicator is still hidden, so the fill must not be taken over.
        // ShowFlagIndicator has to come before the amounts that should be seen.
        hud.SetFlagIndicator(0.5f, Team.RED);
        Assert.NotEqual(0.5f, hud.flagIndicatorBackground!.rectTransform.anchorMax.Y);

        hud.ShowFlagIndicator();
        hud.SetFlagIndicator(0.25f, Team.BLUE);
        Assert.Equal(0.25f, hud.flagIndicatorBackground.rectTransform.anchorMax.Y);
        // The texture rectangle shrinks with the anchor, so the picture is cut off at a quarter of
        // its height instead of being squeezed into it.
        Assert.Equal(0.25f, hud.flagIndicatorBackground.uvRect.height);
        Assert.Equal(ColorScheme.TeamColor(Team.BLUE), hud.flagIndicator!.color);
        Assert.Equal(ColorScheme.TeamColor(Team.BLUE), hud.flagIndicatorBackground.color);

        hud.HideFlagIndicator();
        Assert.False(hud.flagIndicatorParent!.activeSelf);
    }

    [Fact]
    public void Vehicle_bar_width_and_texture_follow_the_amount()
    {
        var hud = Hud();
        hud.ShowVehicleBar(0.5f, true);
        Assert.True(hud.vehicleHealth!.enabled && hud.vehicleHealthBackground!.enabled);
        // The amount sets the right-hand anchor, so 0.5 gives a bar over half its parent's width.
        // The texture rectangle is 3 wide at that amount, in keeping with a factor of 6, so the
        // pattern is shortened along with the bar.
        Assert.Equal(new Vector2(0.5f, 1f), hud.vehicleHealth.rectTransform.anchorMax);
        Assert.Equal(new Rect(0f, 0f, 3f, 1f), hud.vehicleHealth.uvRect);
    }

    [Fact]
    public void A_repair_flash_hides_after_two_seconds_and_leaving_the_seat_cancels_it_at_once()
    {
        var hud = Hud();
        float t0 = f.Now;
        // No bar was shown before, as for someone repairing from outside, so the flash has to
        // switch the bar on itself and off again after 2 s.
        hud.FlashVehicleBar(0.4f);
        f.Step();
        Assert.True(hud.vehicleHealth!.enabled);
        f.RunUntil(t0 + 2.1f);
        Assert.False(hud.vehicleHealth.enabled);

        // Seated: a flash, then leaving the seat.
        hud.ShowVehicleBar(0.9f, true);
        float t1 = f.Now;
        hud.FlashVehicleBar(0.6f);
        f.RunUntil(t1 + 0.5f);
        hud.HideVehicleBar(true);
        Assert.False(hud.vehicleHealth.enabled);
        Assert.False(hud.vehicleHealthBackground!.enabled);
        // Entering another seat at once: the cancelled flash must not hide that bar later.
        hud.ShowVehicleBar(0.7f, true);
        // The cancelled flash would have run out at t1 + 2, so waiting until t1 + 3 proves that
        // its pending hide is really gone. The width must also be the new seat's 0.7 and not the
        // flash's 0.6.
        f.RunUntil(t1 + 3f);
        Assert.True(hud.vehicleHealth.enabled);
        Assert.Equal(0.7f, hud.vehicleHealth.rectTransform.anchorMax.X, 3);
    }

    [Fact]
    public void End_key_toggles_the_hud()
    {
        var hud = Hud();
        // The canvas starts disabled, so it is shown first; the first key press then has something
        // to turn off.
        hud.Show();
        var input = f.host.runtime.input;
        input.SetKey("end", true);
        f.Step();
        Assert.False(hud.canvas!.enabled);
        // The key is released for one frame so that the second press is seen as a new one. The
        // toggle answers to the press, not to the key being held.
        input.SetKey("end", false);
        f.Step();
        input.SetKey("end", true);
        f.Step();
        Assert.True(hud.canvas.enabled);
    }

    // ---- touch panels by seat ----

    sealed class Panels
    {
        /// <summary>
        /// Filled in by AttachPanels; the null-forgiving values only hold the places until then.
        /// </summary>
        public GameObject walking = null!, vehicles = null!, driving = null!, joy = null!, car = null!, tank = null!, gunner = null!;
        public GameObject[] seats = new GameObject[5];
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Only the walking, driving and joystick panels are handed to the HUD. It has to reach the
    /// car, tank, gunner, vehicle and seat objects through the tree, so keep the names, order and
    /// nesting as they are. The returned Panels holds direct references for the assertions.
    /// </summary>
    static Panels AttachPanels(IngameUi hud)
    {
        var p = new Panels();
        var root = new GameObject("Touch panels");
        p.walking = Child(root, "Walking");
        p.vehicles = Child(p.walking, "Vehicles");
        p.driving = Child(root, "Driving");
        p.car = Child(p.driving, "Car");
        p.tank = Child(p.driving, "Tank");
        p.gunner = Child(p.driving, "Gunner");
        var seatRow = Child(p.driving, "Seats");
        for (int i = 0; i < 5; i++) p.seats[i] = Child(seatRow, "Seat" + i);
        p.joy = Child(root, "Joystick");
        hud.walkingPanel = p.walking;
        hud.drivingPanel = p.driving;
        hud.joyPanel = p.joy;
        return p;
    }

    /// <summary>
    /// Only seat 0 takes the given type; the others are passengers. Seat and vehicle refer to each
    /// other, because the HUD is given a single seat and has to find out from it how many seats the
    /// vehicle has.
    /// </summary>
    static Seat[] Vehicle(int seats, Seat.Type firstType)
    {
        var go = new GameObject("Vehicle");
        var vehicle = go.AddComponent<Vehicle>();
        vehicle.seats = new Seat[seats];
        for (int i = 0; i < seats; i++)
        {
            var s = Child(go, "Seat " + i).AddComponent<Seat>();
            s.vehicle = vehicle;
            s.type = i == 0 ? firstType : Seat.Type.Passenger;
            vehicle.seats[i] = s;
        }
        return vehicle.seats;
    }

    /// <summary>
    /// One control panel is expected per seat type. A pilot gets the tank panel, and a passenger,
    /// who steers nothing, keeps the walking panel.
    /// </summary>
    [Theory]
    [InlineData(Seat.Type.Driver, false, true, false, false)]
    [InlineData(Seat.Type.Pilot, false, false, true, false)]
    [InlineData(Seat.Type.Gunner, false, false, false, true)]
    [InlineData(Seat.Type.Passenger, true, false, false, false)]
    public void Seat_type_picks_the_panel(Seat.Type type, bool walking, bool car, bool tank, bool gunner)
    {
        var hud = Hud();
        var p = AttachPanels(hud);
        hud.SetControlPanel(Vehicle(2, type)[0]);
        Assert.Equal((walking, car, tank, gunner), (p.walking.activeSelf, p.car.activeSelf, p.tank.activeSelf, p.gunner.activeSelf));
        // The driving panel is on even for a passenger, since it is the parent of the seat
        // buttons. The walking panel's Vehicles part is off in any seat, which activeSelf shows
        // without regard to the parent's state.
        Assert.True(p.driving.activeSelf);
        Assert.False(p.joy.activeSelf);
        Assert.False(p.vehicles.activeSelf);

        // Null stands for being on foot and must undo what the seat switched, including the
        // joystick and the Vehicles part.
        hud.SetControlPanel(null);
        Assert.True(p.walking.activeSelf && p.vehicles.activeSelf && p.joy.activeSelf);
        Assert.False(p.driving.activeSelf);
    }

    [Fact]
    public void A_three_seat_vehicle_shows_seat_buttons_0_to_2()
    {
        var hud = Hud();
        var p = AttachPanels(hud);
        // Seat 1 is passed on purpose: the number of buttons comes from the vehicle's three seats,
        // not from the index of the seat taken.
        hud.SetControlPanel(Vehicle(3, Seat.Type.Driver)[1]);
        Assert.Equal(new[] { true, true, true, false, false }, p.seats.Select(s => s.activeSelf).ToArray());
        // Buttons 3 and 4 were just hidden, so a five-seat vehicle must switch them on again
        // rather than only hide surplus ones.
        hud.SetControlPanel(Vehicle(5, Seat.Type.Driver)[0]);
        Assert.All(p.seats, s => Assert.True(s.activeSelf));
    }

    // ---- weapon-switch buttons ----

    static Button SwitchButton(string name)
    {
        var go = new GameObject(name);
        var b = go.AddComponent<Button>();
        Child(go, "Icon").AddComponent<Image>();
        return b;
    }

    /// <summary>
    /// Finds the picture by the child name "Icon" that SwitchButton gives it, and throws if the
    /// child, its image or the sprite is missing.
    /// </summary>
    static Sprite Icon(Button b) => b.transform.Find("Icon")!.gameObject.GetComponent<Image>()!.sprite!;

    [Fact]
    public void Weapon_switch_buttons_show_the_loadout_and_large_gear_takes_the_wide_button()
    {
        var hud = Hud();
        // The first three places need only an image. Gear 2, gear 3 and the large gear need whole
        // buttons, because their objects are switched on and off.
        hud.mainWeaponIcon = new GameObject("Main").AddComponent<Image>();
        hud.secondWeaponIcon = new GameObject("Second").AddComponent<Image>();
        hud.gear1Icon = new GameObject("Gear 1").AddComponent<Image>();
        hud.gear2Button = SwitchButton("Gear 2");
        hud.gear3Button = SwitchButton("Gear 3");
        hud.largeGearButton = SwitchButton("Large gear");
        var arsenal = UiFixture.CreateArsenal(("RIFLE", WeaponManager.WeaponSlot.Primary), ("PISTOL", WeaponManager.WeaponSlot.Secondary),
            ("FRAG", WeaponManager.WeaponSlot.Gear), ("LAUNCHER", WeaponManager.WeaponSlot.LargeGear));
        var w = arsenal.weapons;
        var nothing = LoadoutUi.instance!.nothingSprite!;

        // The launcher in gear 2 is large gear, so its icon goes on the wide button and both small
        // buttons are hidden. The secondary place is empty and takes the "nothing" sprite.
        hud.SetWeaponSwitchButton(new WeaponManager.LoadoutSet { primary = w[0], gear1 = w[2], gear2 = w[3] });
        Assert.Equal(w[0].image, hud.mainWeaponIcon.sprite);
        Assert.Equal(nothing, hud.secondWeaponIcon.sprite);
        Assert.Equal(w[2].image, hud.gear1Icon.sprite);
        Assert.Equal((false, false, true), (hud.gear2Button.gameObject.activeSelf, hud.gear3Button.gameObject.activeSelf, hud.largeGearButton.gameObject.activeSelf));
        Assert.Equal(w[3].image, Icon(hud.largeGearButton));

        // An empty gear 2 leaves the buttons as they are.
        hud.SetWeaponSwitchButton(new WeaponManager.LoadoutSet { primary = w[0] });
        // The small button's icon is cleared although that button is still hidden behind the wide
        // one.
        Assert.Equal(nothing, Icon(hud.gear2Button));
        Assert.True(hud.largeGearButton.gameObject.activeSelf);

        // Small gear in gear 2 is what brings the two small buttons back, with gear 3 showing as
        // empty.
        hud.SetWeaponSwitchButton(new WeaponManager.LoadoutSet { gear2 = w[2] });
        Assert.Equal((true, true, false), (hud.gear2Button.gameObject.activeSelf, hud.gear3Button.gameObject.activeSelf, hud.largeGearButton.gameObject.activeSelf));
        Assert.Equal(w[2].image, Icon(hud.gear2Button));
        Assert.Equal(nothing, Icon(hud.gear3Button));
    }

    [Fact]
    public void Hidden_until_the_players_soldier_spawns_and_again_when_it_dies()
    {
        var hud = Hud();
        var bot = UiFixture.CreateSoldier(Team.BLUE, Vector3.Zero);
        var player = UiFixture.CreateSoldier(Team.BLUE, new Vector3(5f, 0f, 0f), bot: false);
        // Both soldiers are marked dead before their spawns, so the bot's spawn and the player's
        // are told apart by their effect on the canvas.
        player.dead = bot.dead = true;
        Assert.False(hud.canvas!.enabled);
        bot.SpawnAt(Vector3.Zero);
        f.Step();
        Assert.False(hud.canvas.enabled);

        player.SpawnAt(new Vector3(5f, 0f, 0f));
        f.Step();
        Assert.True(hud.canvas.enabled);
        Assert.Equal("100", hud.health!.text);
        // 100 − 37.5 leaves 62.5, which is rounded up to 63. The text is checked without a step,
        // so it has to change within the damage call.
        player.Damage(37.5f, 0f, true, player.CenterPosition(), Vector3.UnitZ, Vector3.Zero);
        Assert.Equal("63", hud.health.text);
        // A bot's wounds are not the player's.
        bot.Damage(50f, 0f, true, bot.CenterPosition(), Vector3.UnitZ, Vector3.Zero);
        Assert.Equal("63", hud.health.text);
        // 100 is more than the 62.5 left, and the text must stop at "0" instead of going below it.
        // The canvas is checked only after a step.
        player.Damage(100f, 0f, true, player.CenterPosition(), Vector3.UnitZ, Vector3.Zero);
        f.Step();
        Assert.False(hud.canvas.enabled);
        Assert.Equal("0", hud.health.text);
    }
}
