/*
 * Exercises the minimap on the loadout screen and the HUD: spawn point buttons, the choice of
 * where to spawn, the sliding panel and the soldier markers. Nearly all tests start from Level,
 * which builds a small map and then the HUD, and afterwards change game state, step frames and
 * read the result through MinimapUi.instance. Buttons are found by their spawn point and markers
 * by their actor. The screens and managers are process-wide statics, which the fixture resets
 * before and after each test.
 */
using Skirmish.Content.Hud;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Localisation;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Ui;

public class MinimapUiTests : IDisposable
{
    readonly UiFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Blue A (the front: next to red B), blue C behind it, neutral N, seen by a minimap camera over a
    /// 200 m square; then the HUD.
    /// </summary>
    (SpawnPoint a, SpawnPoint b, SpawnPoint c, SpawnPoint n) Level(bool capturePoints = false)
    {
        // The camera, the points and the manager must exist before the HUD is made, because the
        // buttons are built from them: without a camera there are none.
        UiFixture.CreateMinimapCamera();
        var b = UiFixture.CreateSpawnPoint("B", new Vector3(0f, 0f, 60f), Team.RED, capturePoints);
        var a = UiFixture.CreateSpawnPoint("A", new Vector3(0f, 0f, 0f), Team.BLUE, capturePoints, b);
        var c = UiFixture.CreateSpawnPoint("C", new Vector3(-60f, 0f, -60f), Team.BLUE, capturePoints, a);
        var n = UiFixture.CreateSpawnPoint("N", new Vector3(60f, 0f, -30f), Team.NONE, capturePoints, a);
        // CreateSpawnPoint can only link to points that already exist, so the links from B to A
        // and from A to N are added afterwards. C links to A, but A has no link back to C.
        b.adjacentSpawnPoints.Add(a);
        a.adjacentSpawnPoints.Add(n);
        UiFixture.CreateManager();
        // The fixture resets the player's team to -1, so it is set here, before the HUD first
        // reads which points are the player's own.
        FpsActorController.playerTeam = Team.BLUE;
        f.CreateHud();
        return (a, b, c, n);
    }

    static Button ButtonOf(SpawnPoint p) => MinimapUi.instance!.minimapSpawnPointButton[p];

    /// <summary>The loadout screen with the minimap on it, laid out.</summary>
    void OpenLoadout()
    {
        LoadoutUi.Show();
        // Taps are aimed at the buttons' screen rectangles, which are only meaningful once these
        // frames have laid the screen out.
        f.Step(2);
    }

    [Fact]
    public void Spawn_point_buttons_sit_on_their_points_in_team_colours()
    {
        var (a, b, c, n) = Level();
        Assert.Equal(4, MinimapUi.instance!.minimapSpawnPointButton.Count);
        var rect = ButtonOf(c).GetComponent<RectTransform>()!;
        // The map spans -100 to 100 m on both axes, so C at x -60, z -60 lies at (-60 + 100) / 200
        // = 0.2. Equal anchors with no offset keep the button on its point at any panel size.
        Assert.Equal(0.2f, rect.anchorMin.X, 4);
        Assert.Equal(0.2f, rect.anchorMin.Y, 4);
        Assert.Equal(rect.anchorMin, rect.anchorMax);
        Assert.Equal(Vector2.Zero, rect.anchoredPosition);

        var red = ButtonOf(b).colors;
        Assert.Equal(Color.red, red.normalColor);
        // The highlight is the team colour with 0.2 added to each colour channel and not clamped,
        // so red goes to 1.2; the disabled colour is half the team colour at full alpha.
        Assert.Equal(new Color(1.2f, 0.2f, 0.2f, 1f), red.highlightedColor);
        Assert.Equal(Color.white, red.pressedColor);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), red.disabledColor);
        Assert.Equal(ColorScheme.TeamColor(Team.NONE), ButtonOf(n).colors.normalColor);
        Assert.Equal(Color.blue, ButtonOf(a).colors.normalColor);
    }

    [Fact]
    public void Red_and_neutral_buttons_cannot_be_pressed_and_blue_ones_select_their_point()
    {
        var (a, b, c, n) = Level();
        OpenLoadout();
        var ui = MinimapUi.instance!;
        Assert.Equal((true, false, true, false), (ButtonOf(a).interactable, ButtonOf(b).interactable, ButtonOf(c).interactable, ButtonOf(n).interactable));

        f.Tap(UiFixture.ScreenCenter(ButtonOf(b)));
        f.Tap(UiFixture.ScreenCenter(ButtonOf(n)));
        Assert.Null(ui.selectedSpawnPoint);

        f.Tap(UiFixture.ScreenCenter(ButtonOf(c)));
        Assert.Same(c, ui.selectedSpawnPoint);
        Assert.Same(ui.spawnPointSelectedSprite, ((Image)ButtonOf(c).targetGraphic!).sprite);

        f.Tap(UiFixture.ScreenCenter(ButtonOf(a)));
        Assert.Same(a, ui.selectedSpawnPoint);
        // Only one point is marked at a time: choosing A must also give C its plain picture back.
        Assert.Same(ui.spawnPointSprite, ((Image)ButtonOf(c).targetGraphic!).sprite);
        Assert.Same(ui.spawnPointSelectedSprite, ((Image)ButtonOf(a).targetGraphic!).sprite);

        // A point the player's side takes becomes pressable when its owner changes.
        n.owner = Team.BLUE;
        // The test changes the owner directly and then asks for the refresh itself, which
        // recomputes what can be pressed.
        MinimapUi.UpdateSpawnPointButtons();
        Assert.True(ButtonOf(n).interactable);
    }

    [Fact]
    public void Without_a_choice_the_player_spawns_at_the_front_line_and_never_while_the_screen_is_open()
    {
        // Capture points are safe while uncontested: of the blue ones only A, next to red B, is at the front.
        var (a, b, c, n) = Level(capturePoints: true);
        // Repeated because one call could hit A by luck: a random pick between A and C would pass
        // twenty times only about once in a million.
        for (int i = 0; i < 20; i++) Assert.Same(a, MinimapUi.SelectedSpawnPoint());
        OpenLoadout();
        Assert.Null(MinimapUi.SelectedSpawnPoint());
    }

    [Fact]
    public void A_chosen_point_lost_while_dead_reopens_the_loadout_screen_saying_so_on_the_nearest_point_still_held()
    {
        var (a, b, c, n) = Level();
        var minimap = MinimapUi.instance!;
        // Selected directly rather than by a tap, so the loadout screen stays closed and its
        // opening below can only come from losing the point.
        minimap.SelectSpawnPoint(c);
        Assert.Same(c, MinimapUi.SelectedSpawnPoint());
        Assert.False(LoadoutUi.IsOpen());

        // C falls; of blue's points A is the nearest to it, though the neutral N would be nearer still.
        n.transform.position = new Vector3(-40f, 0f, -40f);
        // From C the moved N is about 28 m away, A about 85 m and B about 134 m, so only a search
        // limited to blue's points arrives at A.
        c.owner = Team.RED;
        // Asking for the spawn point is what notices the loss: this call returns null, opens the
        // loadout screen and moves the selection to A. The player therefore does not spawn at A
        // until the screen is closed again.
        Assert.Null(MinimapUi.SelectedSpawnPoint());
        Assert.True(LoadoutUi.IsOpen());
        Assert.Same(a, minimap.selectedSpawnPoint);
        Assert.Same(HudArt.SpawnPointSelected, ((Image)ButtonOf(a).targetGraphic!).sprite);
        Assert.Same(HudArt.SpawnPoint, ((Image)ButtonOf(c).targetGraphic!).sprite);
        var notice = LoadoutUi.instance!.notice!;
        Assert.True(notice.gameObject.activeInHierarchy);
        Assert.Equal(Localizor.GetLoc(MinimapUi.SPAWN_POINT_LOST), notice.text);

        // Closing the screen (as deploying does) takes the new point and clears the word.
        LoadoutUi.Hide();
        Assert.False(notice.gameObject.activeInHierarchy);
        Assert.Same(a, MinimapUi.SelectedSpawnPoint());

        // With nothing left to the team, nothing is selected and the player waits.
        a.owner = Team.RED;
        Assert.Null(MinimapUi.SelectedSpawnPoint());
        // The stored selection stays on A although the query returns null, so the field alone does
        // not tell whether the player can spawn there.
        Assert.Same(a, minimap.selectedSpawnPoint);
    }

    [Fact]
    public void Map_button_slides_the_panel_and_a_second_press_reverses_it_from_where_it_is()
    {
        Level();
        var ui = MinimapUi.instance!;
        var panel = ui.ingameParent!;
        // Closed, the panel sits one full height below its place. Openness moves both anchors
        // together: the lower one is openness - 1 and the upper one is openness.
        Assert.Equal(new Vector2(0f, -1f), panel.anchorMin);

        // A full slide takes a twentieth of a second: frames of 1/64 s move it 20/64 of the way each.
        MinimapUi.TouchOpenMinimap();
        f.Step(2);
        float open = ui.minimapOpenness;
        Assert.Equal(0.625f, open, 4);
        Assert.Equal(-0.375f, panel.anchorMin.Y, 4);
        Assert.Equal(0.625f, panel.anchorMax.Y, 4);

        MinimapUi.TouchOpenMinimap();
        f.Step();
        Assert.Equal(0.3125f, ui.minimapOpenness, 4);
        // One frame back from 0.625 left 0.3125, so the next frame reaches 0 and the one after
        // must be held there.
        f.Step(2);
        Assert.Equal(0f, ui.minimapOpenness);
        Assert.Equal(new Vector2(1f, 0f), panel.anchorMax);

        MinimapUi.TouchOpenMinimap();
        // Four frames would add up to 1.25, so this also checks that openness stops at 1.
        f.Step(4);
        Assert.Equal(1f, ui.minimapOpenness);
        Assert.Equal(new Vector2(0f, 0f), panel.anchorMin);
        Assert.Equal(new Vector2(1f, 1f), panel.anchorMax);
    }

    [Fact]
    public void The_minimap_moves_between_the_loadout_screen_and_the_hud()
    {
        Level();
        var ui = MinimapUi.instance!;
        // There is a single minimap image, handed from one parent to the other, so its buttons and
        // markers go with it.
        Assert.Same(ui.ingameParent!.transform, ui.minimap!.transform.parent);
        OpenLoadout();
        Assert.Same(ui.loadoutParent!.transform, ui.minimap.transform.parent);
        Assert.Same(MinimapCamera.instance!.Minimap(), ui.minimap.texture);
        LoadoutUi.Hide();
        Assert.Same(ui.ingameParent.transform, ui.minimap.transform.parent);
    }

    [Fact]
    public void Without_a_minimap_camera_there_are_no_buttons_and_a_warning()
    {
        UiFixture.CreateSpawnPoint("A", Vector3.Zero, Team.BLUE);
        UiFixture.CreateManager();
        // Capturing starts before the HUD is made, since the warning is logged while it comes up.
        using var log = Log.CaptureLines();
        f.CreateHud();
        Assert.Contains("No minimap camera found!", log.Lines);
        Assert.Empty(MinimapUi.instance!.minimapSpawnPointButton);
    }

    // ---- soldier markers ----

    ActorBlip BlipOf(Actor actor) => MinimapUi.instance!.minimap!.GetComponentsInChildren<ActorBlip>(true).Single(b => b.actor == actor);

    [Fact]
    public void Enemies_show_only_while_highlighted_friends_always_and_the_dead_never()
    {
        Level();
        var friend = UiFixture.CreateSoldier(Team.BLUE, new Vector3(50f, 0f, 50f));
        var enemy = UiFixture.CreateSoldier(Team.RED, new Vector3(-50f, 0f, 20f));
        f.Step(2);
        var friendBlip = BlipOf(friend);
        var enemyBlip = BlipOf(enemy);
        Assert.True(friendBlip.image!.enabled);
        Assert.False(enemyBlip.image!.enabled);
        var rect = friendBlip.GetComponent<RectTransform>()!;
        // x 50 on the 200 m map gives (50 + 100) / 200 = 0.75, and z the same.
        Assert.Equal(0.75f, rect.anchorMin.X, 3);
        Assert.Equal(0.75f, rect.anchorMin.Y, 3);

        float t0 = f.Now;
        enemy.Highlight();
        f.Step();
        Assert.True(enemyBlip.image.enabled);
        // This shows the highlight gone by 4.1 s after it was given; it does not pin down the
        // exact moment it ends.
        f.RunUntil(t0 + 4.1f);
        Assert.False(enemyBlip.image.enabled);

        friend.dead = true;
        f.Step();
        Assert.False(friendBlip.image.enabled);
    }

    [Fact]
    public void Markers_turn_with_the_facing_and_are_drawn_below_the_spawn_buttons()
    {
        Level();
        var east = UiFixture.CreateSoldier(Team.BLUE, Vector3.Zero, facing: Vector3.UnitX);
        f.Step(2);
        var blip = BlipOf(east);
        // Facing east (+x) on a north-up map: the marker's up axis points right.
        var up = Vector3.Transform(Vector3.UnitY, blip.transform.localRotation);
        Assert.True(up.X > 0.99f, $"up axis {up}");
        Assert.Equal(Vector3.One, blip.transform.localScale);
        // Siblings are drawn in order, so index 0 puts the marker beneath everything else under
        // the same parent.
        Assert.Equal(0, blip.transform.GetSiblingIndex());
        Assert.Equal(Color.Lerp(Color.blue, Color.white, 0.2f), blip.image!.color);
    }

    [Fact]
    public void A_seated_soldier_shows_as_its_vehicle_turned_with_it()
    {
        Level();
        var soldier = UiFixture.CreateSoldier(Team.BLUE, Vector3.Zero, facing: Vector3.UnitZ);
        var car = new GameObject("Car");
        // The car faces south while the soldier faces north, so a marker pointing down the map
        // must have taken its turn from the vehicle.
        car.transform.rotation = Quat.Euler(0f, 180f, 0f);
        var vehicle = car.AddComponent<Vehicle>();
        vehicle.blip = new Texture2D(8, 8) { name = "car blip" };
        var seat = car.AddComponent<Seat>();
        seat.vehicle = vehicle;
        soldier.seat = seat;
        f.Step(2);
        var blip = BlipOf(soldier);
        Assert.Same(vehicle.blip, blip.image!.sprite!.texture);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), blip.transform.localScale);
        var up = Vector3.Transform(Vector3.UnitY, blip.transform.localRotation);
        Assert.True(up.Y < -0.99f, $"up axis {up}");

        soldier.seat = null;
        f.Step();
        Assert.Same(blip.infantryBlip, blip.image.sprite);
        Assert.Equal(Vector3.One, blip.transform.localScale);
    }

    [Fact]
    public void The_player_marker_is_paler_and_carries_a_view_cone_turned_with_the_camera()
    {
        Level();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // The camera faces south and the soldier east, so a cone that merely followed the marker
        // would point right instead of down.
        cam.transform.rotation = Quat.Euler(0f, 180f, 0f);
        var player = UiFixture.CreateSoldier(Team.BLUE, Vector3.Zero, bot: false, facing: Vector3.UnitX);
        f.Step(2);
        var blip = BlipOf(player);
        // Blue mixed 0.7 of the way to white gives (0.7, 0.7, 1), against (0.2, 0.2, 1) for other
        // blue soldiers.
        Assert.Equal(Color.Lerp(Color.blue, Color.white, 0.7f), blip.image!.color);
        Assert.NotNull(blip.sightCone);
        Assert.True(blip.sightCone!.enabled);
        // The camera looks south: the cone points down the map whatever the marker's own turn.
        var up = Vector3.Transform(Vector3.UnitY, blip.sightCone.transform.rotation);
        Assert.True(up.Y < -0.99f, $"cone axis {up}");
    }

    [Fact]
    public void A_forced_target_gets_no_marker()
    {
        Level();
        var go = new GameObject("Dummy");
        go.SetActive(false);
        var dummy = go.AddComponent<ForcedAiTarget>();
        go.SetActive(true);
        // The marker is made by hand from the HUD's template, so that there is an object to
        // inspect. SetActor itself switches it off; no frame is stepped.
        var blipGo = MinimapUi.instance!.actorBlipTemplate!.Instantiate(MinimapUi.instance.minimap!.transform);
        blipGo.GetComponent<ActorBlip>()!.SetActor(dummy, false);
        Assert.False(blipGo.activeSelf);
    }
}
