/*
 * Checks which camera the player looks through and what it draws, by running a headless host frame
 * by frame and reading the results from static state. The tint tests read the overlay's command
 * list after a step, the follower test compares two transforms, and the spectator test starts a
 * whole match and asks which cameras are enabled. The water height is static, so it is saved when
 * the test object is built and put back in Dispose.
 */
using Skirmish.Content.Runs;
using Skirmish.Content.Levels;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Ui;

namespace Skirmish.Game.Tests.Player;

/// <summary>The underwater tint, the camera follower, and a match watched from the free camera.</summary>
public sealed class AuxiliaryCameraTests : IDisposable
{
    readonly float oldWater = WaterLevel.height;

    public void Dispose() => WaterLevel.height = oldWater;

    /// <summary>
    /// Counts only textures in the tint colour that span the whole screen, so other overlay drawing
    /// cannot satisfy or spoil the assertions.
    /// </summary>
    static int Tints() => Overlay.commands.Count(c => c.kind == OverlayKind.Texture && c.color == UnderwaterCamera.TINT
        && c.rect.width == Screen.width && c.rect.height == Screen.height);

    /// <summary>
    /// The water stands at 2.5, so an offset of 0 puts the camera exactly on the line and still
    /// tints, while 0.01 puts it at 2.51 and does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1)]
    [InlineData(-0.5f, true, 1)]
    [InlineData(0.01f, true, 0)]
    [InlineData(-3f, false, 0)]
    public void The_tint_covers_the_screen_from_exactly_the_water_line_down_while_the_camera_is_on(float belowSurface, bool cameraOn, int tints)
    {
        var host = new HeadlessHost();
        new GameObject("Water") { transform = { position = new Vector3(0f, 2.5f, 0f) } }.AddComponent<WaterLevel>();
        var go = new GameObject("Camera");
        go.transform.position = new Vector3(10f, 2.5f + belowSurface, 0f);
        var camera = go.AddComponent<Camera>();
        go.AddComponent<UnderwaterCamera>();
        camera.enabled = cameraOn;
        host.Step();
        // The level was never assigned here: it comes from the Y position of the object that
        // carries the component.
        Assert.Equal(2.5f, WaterLevel.height);
        Assert.Equal(tints, Tints());
    }

    [Fact]
    public void The_players_own_view_is_tinted_when_it_goes_under()
    {
        using var f = new PlayerFixture();
        f.Spawn(Vector3.Zero);
        WaterLevel.height = -10f;
        f.host.Step();
        Assert.Equal(0, Tints());
        // A boat going down, or a swimmer's view under the surface: whichever camera of the player is on.
        WaterLevel.height = 20f;
        f.host.Step();
        Assert.Equal(1, Tints());
    }

    [Fact]
    public void A_follower_stands_where_the_main_camera_has_moved_to_this_frame()
    {
        var host = new HeadlessHost();
        var cam = new GameObject("Main") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.AddComponent<Mover>();
        var follower = new GameObject("Follower").AddComponent<FollowMainCamera>();
        // Three frames at one unit each bring the camera to X = 3; a follower that copied the
        // position before the camera moved would stand at 2.
        host.Step(3);
        Assert.Equal(cam.transform.position, follower.transform.position);
        Assert.Equal(new Vector3(3f, 0f, 0f), follower.transform.position);
    }

    sealed class Mover : Behaviour
    {
        public override void Update() => transform.position += Vector3.UnitX;
    }

    [Fact]
    public void A_match_started_to_spectate_is_watched_from_a_free_camera_at_the_overview()
    {
        using var m = HeadlessGame.Start(RangeLevel.NAME, 2, new StartOptions(match: MatchSettings.PerTeam(3), spectate: true));
        var overview = SceneryCamera.instance!.transform;
        // The pose is copied before the match runs, so the later comparison is with where the
        // overview stood at the start.
        var (position, rotation) = (overview.position, overview.rotation);
        m.RunUntil(2.0);

        var spectator = Object.FindObjectsOfType<SpectatorCamera>().Single();
        Assert.True(GameManager.instance!.spectating);
        Assert.Same(spectator.GetComponent<Camera>(), Camera.main);
        Assert.True(Vector3.Distance(position, spectator.transform.position) < 0.01f);
        // For unit quaternions a dot product near 1 means the same orientation; 0.9999 allows
        // about 1.6 degrees of difference.
        Assert.True(Quaternion.Dot(rotation, spectator.transform.rotation) > 0.9999f);
        Assert.False(SceneryCamera.instance.camera!.enabled);
        Assert.False(FpsActorController.instance!.fpCamera.enabled);
        Assert.False(LoadoutUi.IsOpen());
        Assert.Equal(0, m.runtime.exceptionCount);
    }
}
