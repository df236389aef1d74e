using Skirmish.Content;
using Skirmish.Content.Runs;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Ui;

/// <summary>
/// The loadout screen in a whole headless match on the island, worked with taps as a player would: it opens
/// one second in, a primary and a large gear item are chosen from the lists, a spawn point on the minimap,
/// deploy; the next wave brings the player's soldier there carrying those weapons.
/// </summary>
public class DeployTests : IDisposable
{
    readonly UiFixture f = new();
    public void Dispose() => f.Dispose();

    static Button Row(RectTransform list, string name)
    {
        for (int i = 1; i < list.transform.childCount; i++)
        {
            var row = list.transform.GetChild(i).gameObject;
            if (row.GetComponentInChildren<Text>(true)!.text == name) return row.GetComponent<Button>()!;
        }
        throw new InvalidOperationException($"no row {name}");
    }

    /// <summary>Drags a long list up, as a finger would, until the row lies on the screen.</summary>
    void ScrollTo(Button row)
    {
        var input = f.host.runtime.input;
        var list = row.GetComponentInParent<ScrollRect>()!;
        for (int drag = 0; drag < 20 && UiFixture.ScreenCenter(row).Y < 60f; drag++)
        {
            var at = UiFixture.ScreenCenter(list);
            input.PointerDown(at, 1);
            f.Step();
            for (int i = 1; i <= 5; i++) { input.PointerMove(at + new Vector2(0f, 30f * i), 1); f.Step(); }
            input.PointerUp(at + new Vector2(0f, 150f), 1);
            f.Step();
        }
    }

    [Fact]
    public void Tapping_a_loadout_and_a_spawn_point_then_deploy_brings_the_player_there_with_those_weapons()
    {
        GameContent.Install(StartOptions.WithBots(2));
        f.host.runtime.LoadSceneNow(SceneManager.IndexOf("island"));
        Assert.NotNull(GameManager.instance);
        f.RunUntil(0.9f);
        Assert.False(LoadoutUi.IsOpen());
        f.RunUntil(1.1f);
        Assert.True(LoadoutUi.IsOpen());
        var ui = LoadoutUi.instance!;
        var arsenal = WeaponManager.instance!.weapons;
        Assert.Same(arsenal[0], ui.loadout.primary);

        // Primary: the second primary of the arsenal.
        var primary = WeaponManager.GetWeaponEntriesOfSlot(WeaponManager.WeaponSlot.Primary)[1];
        f.Tap(UiFixture.ScreenCenter(ui.primaryButton!));
        f.Tap(UiFixture.ScreenCenter(Row(ui.primaryContainer!, primary.name)));
        f.Tap(UiFixture.ScreenCenter(ui.selectButton!));
        Assert.Same(primary, ui.loadout.primary);

        // A large item chosen for gear 1 lands in gear 2.
        var large = WeaponManager.GetWeaponEntriesOfSlot(WeaponManager.WeaponSlot.LargeGear)[0];
        f.Tap(UiFixture.ScreenCenter(ui.gear1Button!));
        // Large gear comes after the small gear, below the screen's edge.
        var largeRow = Row(ui.gearContainer!, large.name);
        ScrollTo(largeRow);
        f.Tap(UiFixture.ScreenCenter(largeRow));
        f.Tap(UiFixture.ScreenCenter(ui.selectButton!));
        Assert.Same(large, ui.loadout.gear2);
        Assert.True(ui.largeGear2Button!.gameObject.activeSelf);

        // A point on the minimap other than the base: blue holds a neutral capture point by now (no one is
        // near it, so it stays blue), and its button can be pressed.
        var minimap = MinimapUi.instance!;
        var chosen = ActorManager.instance!.spawnPoints.Single(p => p.name == "South Beach");
        Assert.False(minimap.minimapSpawnPointButton[chosen].interactable);
        f.Tap(UiFixture.ScreenCenter(minimap.minimapSpawnPointButton[chosen]));
        Assert.Null(minimap.selectedSpawnPoint);
        chosen.owner = Team.BLUE;
        MinimapUi.UpdateSpawnPointButtons();
        f.Tap(UiFixture.ScreenCenter(minimap.minimapSpawnPointButton[chosen]));
        Assert.Same(chosen, minimap.selectedSpawnPoint);

        var deploy = ui.loadoutContainer!.transform.Find("Deploy")!.gameObject.GetComponent<Button>()!;
        f.Tap(UiFixture.ScreenCenter(deploy));
        Assert.False(LoadoutUi.IsOpen());
        var hud = IngameUi.instance!;
        Assert.Same(primary.image, hud.mainWeaponIcon!.sprite);
        Assert.True(hud.largeGearButton!.gameObject.activeSelf);

        // The next wave.
        var player = FpsActorController.instance!.actor;
        Assert.True(player.dead);
        f.host.RunFor(ActorManager.instance.spawnTime + 1f, () => !player.dead);
        Assert.False(player.dead);
        var spots = Enumerable.Range(0, chosen.spawnpointContainer!.childCount).Select(i => chosen.spawnpointContainer.GetChild(i).position);
        float nearest = spots.Min(s => Vector3.Distance(new Vector3(s.X, 0f, s.Z), new Vector3(player.Position().X, 0f, player.Position().Z)));
        Assert.True(nearest < 0.5f, $"the player came in {nearest} m from {chosen.name}'s spawn positions");
        Assert.Equal(primary.name, player.weapons[0]!.gameObject.name);
        Assert.Null(player.weapons[2]);
        Assert.Equal(large.name, player.weapons[3]!.gameObject.name);
        Assert.True(hud.canvas!.enabled);

        // The choices are kept for the next match.
        Assert.Equal(arsenal.IndexOf(primary), Settings.GetInt("primary"));
        Assert.Equal(arsenal.IndexOf(large), Settings.GetInt("gear2"));
        Assert.Equal(-1, Settings.GetInt("gear3"));
        Assert.Equal(0, f.host.runtime.exceptionCount);
    }
}
