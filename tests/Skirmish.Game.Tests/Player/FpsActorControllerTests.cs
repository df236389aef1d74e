/*
 * Plays the player's soldier in a headless engine through the controller's touch methods and
 * damage calls, then checks cameras, capsule, HUD, sound and input queries. xUnit builds a new
 * instance of the class for each test, so the constructor gives each case a fresh fixture whose
 * soldier waits dead. A typical test spawns him, sets an input, moves time on with Step or RunFor,
 * and asserts; several answers are read with no frame in between. Static values outlive an engine,
 * so Dispose has to put them back.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Player;

public sealed class FpsActorControllerTests : IDisposable
{
    readonly PlayerFixture f;

    public FpsActorControllerTests()
    {
        // Must come before the fixture, whose constructor already runs one frame; the floor's top
        // is at y = 0, far above this level.
        WaterLevel.height = -1000f;
        f = new PlayerFixture();
    }

    public void Dispose()
    {
        f.Dispose();
        // The fixture's own reset covers neither the water level nor the time scale, so both are
        // restored here.
        WaterLevel.height = 0f;
        Time.timeScale = 1f;
    }

    FpsActorController P => f.player;

    [Fact]
    public void WaitsDeadWithInputOffThenSpawnsStandingInFirstPerson()
    {
        Assert.False(P.inputEnabled);
        Assert.False(f.capsule.enabled);
        Assert.Same(P, FpsActorController.instance);
        // The fixture resets the instance to null and the team to -1 before building, so these
        // values can only come from this soldier's setup.
        Assert.Equal(0, FpsActorController.playerTeam);

        f.Spawn(new Vector3(3f, 0f, 2f));

        Assert.True(P.inputEnabled);
        Assert.True(f.body.OnGround());
        // Feet is the transform's height less half the capsule, so this allows 5 cm around the
        // floor's top.
        Assert.InRange(f.Feet.Y, -0.05f, 0.05f);
        Assert.Equal(FpsActorController.STAND_HEIGHT, f.capsule.height);
        Assert.True(P.fpCamera.enabled);
        Assert.False(P.tpCamera.enabled);
    }

    [Theory]
    [InlineData(0.004f)]
    [InlineData(0f)]
    public void ASoldierSpawnedBeforeItsFirstPhysicsStepStandsAndPlays(float firstFrame)
    {
        // A slow first frame of a window runs no physics step; a level may spawn the player before any frame.
        using var early = new PlayerFixture(firstFrame: firstFrame);
        // Two seconds is longer than the 1.5 s in the air that topples a soldier, so one wrongly
        // taken for airborne would have fallen by the asserts.
        early.Spawn(Vector3.Zero, settle: 2f);
        Assert.False(early.actor.fallenOver);
        Assert.True(early.player.inputEnabled);
        Assert.True(early.body.OnGround());
        Assert.True(early.player.fpCamera.enabled);
    }

    [Fact]
    public void TheOverviewShowsFromTheFirstFrameUntilTheSpawn()
    {
        using var early = new PlayerFixture(firstFrame: 0f);
        var overview = new GameObject("SceneryCamera").AddComponent<Camera>();
        // Switched off first, so that finding it on after one step proves the scenery component
        // did it.
        overview.enabled = false;
        var scenery = overview.gameObject.AddComponent<SceneryCamera>();
        early.host.Step();
        Assert.True(overview.enabled);
        // A mask of 0 draws no layer and -1 has all bits set, so the view starts empty and has all
        // layers by 0.6 s.
        Assert.Equal(0, overview.cullingMask);
        early.host.RunFor(0.6f);
        Assert.Equal(-1, overview.cullingMask);
        early.Spawn(Vector3.Zero, settle: 0.1f);
        Assert.False(overview.enabled);
        Assert.Same(scenery, SceneryCamera.instance);
    }

    [Fact]
    public void SprintIsAToggleThatSurvivesCrouchAimAndReload()
    {
        f.Spawn(Vector3.Zero);
        P.TouchSprint();
        Assert.True(P.IsSprinting());

        // No frame runs from here until the lean check, so IsSprinting has to weigh crouch, aim
        // and reload at the moment it is called, while the toggle itself stays on.
        P.TouchToCrouch();
        Assert.False(P.IsSprinting());
        P.TouchToCrouch();
        Assert.True(P.IsSprinting());

        P.TouchAiming();
        Assert.False(P.IsSprinting());
        P.CancelTouchAim();
        Assert.True(P.IsSprinting());

        var weapon = new GameObject("rifle").AddComponent<Weapon>();
        f.actor.activeWeapon = weapon;
        weapon.reloading = true;
        Assert.False(P.IsSprinting());
        weapon.reloading = false;
        Assert.True(P.IsSprinting());

        // The body is told every frame, and leaning is off while sprinting.
        f.host.runtime.input.SetAxis("Lean", 1f);
        f.host.Step();
        Assert.True(f.body.sprinting);
        // The axis is held at 1 throughout; only the sprint turns the answer to 0, and the full 1
        // reaches the rig one step after sprinting ends.
        Assert.Equal(0f, P.Lean());
        P.TouchSprint();
        f.host.Step();
        Assert.False(f.body.sprinting);
        Assert.Equal(1f, P.Lean());
        Assert.Equal(1f, f.rig.lean);
    }

    [Fact]
    public void FiringStaysBlockedFor02SecondsAfterSprinting()
    {
        f.Spawn(Vector3.Zero);
        // The trigger stays held until the end, so each change in Fire before that comes from the
        // sprint alone.
        P.TouchFire(true);
        Assert.True(P.Fire());
        P.TouchSprint();
        f.host.RunFor(0.5f);
        Assert.False(P.Fire());

        P.TouchSprint();
        // 0.15 s after the sprint ends is inside the 0.2 s block; the next 0.1 s makes 0.25 s,
        // which is past it.
        f.host.RunFor(0.15f);
        Assert.False(P.Fire());
        f.host.RunFor(0.1f);
        Assert.True(P.Fire());
        P.TouchFire(false);
        Assert.False(P.Fire());
    }

    [Fact]
    public void ReloadIsOneShotAndUsedUpWhileTheLoadoutScreenIsOpen()
    {
        f.Spawn(Vector3.Zero);
        f.LoadoutScreen(open: true);
        P.TouchReload();
        P.TouchAiming();
        // Asking while the screen is open answers false and also clears the request, so it does
        // not come back after Hide. Aiming is a held state and is only masked, so it returns.
        Assert.False(P.Reload());
        Assert.False(P.inTouchReloading);
        Assert.False(P.Aiming());

        LoadoutUi.Hide();
        Assert.False(P.Reload());
        Assert.True(P.Aiming());
        P.TouchReload();
        Assert.True(P.Reload());
        Assert.False(P.Reload());
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(2.6f, true)]
    public void StandingUpNeedsHeadRoom(float roofHeight, bool standsAtOnce)
    {
        f.Spawn(Vector3.Zero);
        P.TouchToCrouch();
        f.host.RunFor(0.6f);
        Assert.True(P.crouching);
        Assert.Equal(FpsActorController.CROUCH_HEIGHT, f.capsule.height);
        // The transform sits at the capsule's middle, so on the floor its height is half the
        // crouched capsule.
        Assert.InRange(f.player.transform.position.Y, 0.2f, 0.3f);

        // The box is 0.5 m thick, so raising its centre by 0.25 puts the underside exactly at
        // roofHeight.
        var roof = PlayerFixture.Box("roof", new Vector3(0f, roofHeight + 0.25f, 0f), new Vector3(6f, 0.5f, 6f));
        P.TouchToCrouch();
        f.host.RunFor(0.6f);
        Assert.Equal(!standsAtOnce, P.crouching);
        // Under the high roof he is already up; the rest concerns only the low one.
        if (standsAtOnce) return;
        Assert.Equal(FpsActorController.CROUCH_HEIGHT, f.capsule.height);

        // The soldier keeps asking and stands as soon as the roof is gone.
        Object.Destroy(roof);
        f.host.RunFor(1f);
        Assert.False(P.crouching);
        Assert.Equal(FpsActorController.STAND_HEIGHT, f.capsule.height);
        Assert.InRange(f.Feet.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void ASoldierInTheAirForOneAndAHalfSecondsFallsOver()
    {
        // With no floor he cannot land. The checks fall at 1.4 s and 1.6 s, on either side of the
        // limit.
        using var air = new PlayerFixture(floor: false);
        air.Spawn(new Vector3(0f, 200f, 0f), settle: 1.4f);
        Assert.False(air.actor.fallenOver);
        air.host.RunFor(0.2f);
        Assert.True(air.actor.fallenOver);
        Assert.True(air.player.tpCamera.enabled);
        Assert.False(air.player.fpCamera.enabled);
        Assert.False(air.player.inputEnabled);
        Assert.Same(air.player.tpCamera, air.player.ActiveCamera());
    }

    [Fact]
    public void HeavyBalanceDamageShakesInThreePulsesAndDeafensForFiveSeconds()
    {
        f.Spawn(Vector3.Zero);
        var mixer = AudioMixer.main;
        P.ReceivedDamage(0f, 60f, Vector3.Zero, Vector3.UnitZ, Vector3.Zero);
        Assert.True(f.rig.screenshake);
        // The first pulse comes with the hit itself, before any frame; the other two follow within
        // 0.6 s.
        Assert.Equal(1, f.rig.shakePulses);
        f.host.RunFor(0.6f);
        Assert.Equal(3, f.rig.shakePulses);
        Assert.False(f.rig.screenshake);
        Assert.Same(mixer.FindSnapshot("deaf"), mixer.currentSnapshot);

        // 4.9 s after the hit, still deaf; the next 0.2 s makes 5.1 s and the default sound is
        // back.
        f.host.RunFor(4.3f);
        Assert.Same(mixer.FindSnapshot("deaf"), mixer.currentSnapshot);
        f.host.RunFor(0.2f);
        Assert.Same(mixer.FindSnapshot("default"), mixer.currentSnapshot);
    }

    /// <summary>
    /// Brackets the limits: health damage kicks somewhere above 1 and up to 10 but does not shake,
    /// while balance damage does both somewhere above 5 and up to 50. All is read right after the
    /// hit, before a frame can end the kick.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false, false)]
    [InlineData(10f, 0f, false, true)]
    [InlineData(0f, 5f, false, false)]
    [InlineData(0f, 50f, true, true)]
    public void SmallHitsNeitherShakeNorKick(float damage, float balanceDamage, bool shakes, bool kicks)
    {
        f.Spawn(Vector3.Zero);
        P.ReceivedDamage(damage, balanceDamage, Vector3.Zero, Vector3.UnitZ, Vector3.Zero);
        Assert.Equal(shakes, f.rig.shakePulses > 0);
        Assert.Equal(kicks, !f.rig.fpKickAction.TrueDone());
        Assert.Same(AudioMixer.main.FindSnapshot("default"), AudioMixer.main.currentSnapshot);
    }

    /// <summary>
    /// The vector is the way the hit travels, so (-1, 0) moves toward -x and came from the right of
    /// a player facing +z. Yellow takes both a small health damage (1 passes, 2 does not) and a
    /// larger balance damage.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, -1f, 0f, -90f, true)]   // from the right, balance only: yellow
    [InlineData(2f, 10f, 0f, -1f, 0f, false)]    // from the front, a real hit: red
    [InlineData(1f, 0.5f, 1f, 0f, 90f, false)]   // from the left, more health than balance: red
    [InlineData(30f, 0f, 0f, 1f, -180f, false)]  // from behind
    public void TheHudShowsWhereTheHitCameFromAndWhetherItOnlyShook(float damage, float balance, float dx, float dz, float angle, bool yellow)
    {
        var hud = Skirmish.Content.Hud.HudLayout.Build(new GameObject("HUD root").transform, out _, out _);
        f.Spawn(Vector3.Zero);
        P.ReceivedDamage(damage, balance, Vector3.Zero, new Vector3(dx, 0f, dz), Vector3.Zero);
        Assert.Equal(yellow ? Color.yellow : Color.red, hud.damageIndicatorColor);
        float shown = Quat.ToEuler(hud.damageIndicator!.transform.localRotation).Z;
        // Compared as a wrapped difference, because -180 and 180 are the same direction.
        Assert.Equal(0f, Mathf.DeltaAngle(angle, shown), 1);
        Assert.False(hud.damageIndicatorAction.TrueDone());
    }

    [Fact]
    public void AfterDeathTheLoadoutOpensTwoSecondsLaterOnlyIfStillDead()
    {
        // Created shut, so that there is a screen for the death to open.
        f.LoadoutScreen(open: false);
        f.Spawn(Vector3.Zero);
        f.actor.Damage(200f, 200f, true, f.actor.CenterPosition(), Vector3.UnitZ, Vector3.Zero);
        Assert.True(f.actor.dead);
        Assert.True(P.tpCamera.enabled);
        Assert.False(P.fpCamera.enabled);
        f.host.RunFor(1.9f);
        Assert.False(LoadoutUi.IsOpen());
        f.host.RunFor(0.2f);
        Assert.True(LoadoutUi.IsOpen());
        Assert.False(f.body.m_MouseLook.enabled);

        // Brought back before the two seconds are up: the screen stays shut.
        LoadoutUi.Hide();
        f.Spawn(Vector3.Zero, settle: 0.5f);
        f.actor.Damage(200f, 200f, true, f.actor.CenterPosition(), Vector3.UnitZ, Vector3.Zero);
        f.host.RunFor(1f);
        f.actor.SpawnAt(Vector3.Zero);
        // Ends 2.5 s after the second death, well past the moment the screen would have opened.
        f.host.RunFor(1.5f);
        Assert.False(LoadoutUi.IsOpen());
        Assert.True(P.fpCamera.enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDeathCameraStaysClearOfWalls(bool wall)
    {
        f.Spawn(Vector3.Zero);
        // The wall is 0.2 m thick around z = -1.6, so its near face is at -1.5, between the
        // soldier and the camera's usual place 3 m behind.
        if (wall) PlayerFixture.Box("wall", new Vector3(0f, 1f, -1.6f), new Vector3(6f, 4f, 0.2f));
        f.actor.Damage(200f, 0f, true, f.actor.CenterPosition(), Vector3.UnitZ, Vector3.Zero);
        // Read without a step, so the camera must already be placed when Damage returns.
        var cam = P.tpCamera.transform.position;
        var origin = f.actor.CenterPosition() + Vector3.UnitY * 0.5f;
        if (wall) Assert.InRange(cam.Z, -1.5f, -1f);
        else Assert.Equal(-3f, (cam - origin).Z, 2);
        AssertLooksAlike(P.fpCamera, P.tpCamera);

        // A dead player's camera turns with the look but stays where it was.
        MouseLook.SetTouchLookValue(5f, 0f);
        f.host.Step(5);
        Assert.Equal(cam, P.tpCamera.transform.position);
        AssertLooksAlike(P.fpCamera, P.tpCamera);
        // Proves the view really turned; otherwise the two cameras would match without having
        // followed anything.
        Assert.True(Quat.Angle(P.fpCameraParent.localRotation, Quaternion.Identity) > 20f);
    }

    /// <summary>The third-person camera copies the first-person view (up to the damage kick of the last frame).</summary>
    static void AssertLooksAlike(Camera a, Camera b) => Assert.InRange(Quat.Angle(a.transform.rotation, b.transform.rotation), 0f, 3f);

    [Fact]
    public void HelicopterInputSteersWithTheLookDragExceptWhileAiming()
    {
        f.Spawn(Vector3.Zero);
        MouseLook.SetTouchLookValue(0.5f, 0.2f);
        P.TouchToCarInput(new Vector2(0.3f, 1f));
        // At the default options (mouse and helicopter sensitivity 0.5 each) a drag of (0.5, 0.2) steers yaw
        // 3.75 and pitch −1.5 (a drag up pitches down unless the pitch is inverted); the driving buttons give
        // the collective 1 and roll 6 (clamped by the helicopter).
        var h = P.HelicopterInput();
        // The order is yaw, collective, roll, pitch.
        Assert.Equal(new Vector4(3.75f, 1f, 6f, -1.5f), h);
        Assert.Equal(new Vector2(0.3f, 1f), P.BoatInput());
        // The options are reached through a static call and the fixture does not reset them, so
        // the finally block keeps the inversion out of later tests.
        OptionsUi.GetOptions().heliInvertPitch = true;
        try { Assert.Equal(1.5f, P.HelicopterInput().W, 4); }
        finally { OptionsUi.GetOptions().heliInvertPitch = false; }

        P.TouchAiming();
        h = P.HelicopterInput();
        // Aiming takes the drag away from yaw and pitch, while the collective still comes from the
        // buttons.
        Assert.Equal(0f, h.X);
        Assert.Equal(0f, h.W);
        Assert.Equal(1f, h.Y, 4);
    }

    [Fact]
    public void WithoutALoadoutScreenTheSoldierTakesTheFrontLineAndTheFirstArsenalEntry()
    {
        // The fixture cleared the weapon manager, so there is no arsenal to choose from yet.
        Assert.Null(P.GetLoadout().primary);
        var arsenal = Skirmish.Content.Arsenal.Arsenal.Create();
        Assert.Same(arsenal.weapons[0], P.GetLoadout().primary);
        Assert.Null(P.GetLoadout().secondary);
        // Even a closed screen takes over: its own loadout is returned instead of the arsenal's
        // first entry.
        var screen = f.LoadoutScreen(open: false);
        Assert.Same(screen.loadout, P.GetLoadout());
    }

    [Fact]
    public void SelectedSpawnPointWaitsForTheLoadoutScreenAndTheTeamsOwnPoint()
    {
        // No loadout screen in the level: the front line of the soldier's team.
        var manager = new GameObject("Managers").AddComponent<ActorManager>();
        var point = new GameObject("point").AddComponent<SpawnPoint>();
        // Matches the team 0 that the fixture gives the soldier.
        point.owner = 0;
        manager.team0Bots = manager.team1Bots = 0;
        manager.StartGame();
        Assert.Same(point, P.SelectedSpawnPoint());

        f.LoadoutScreen(open: false);
        // Nothing has been picked on the screen, and once it exists the front line is no longer
        // used in its place.
        Assert.Null(P.SelectedSpawnPoint());
    }
}
