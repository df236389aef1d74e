/*
 * Drives match start, restart and end by loading scenes from a small build list, where index 2 and
 * 3 are battle levels and 1 is the menu. Loading a level runs its builder, whose LevelTester
 * brings in the managers from the registered template if there are none; the managers then survive
 * later loads and react to each one. Further tests cover spectating, the first loadout, level
 * bounds, the manager spawner and the debug keys. Static state carries over between tests, so
 * Dispose clears it.
 */
using Skirmish.Content.Hud;
using Skirmish.Content.Templates;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Tests.Player;
using Skirmish.Game.Ui;

namespace Skirmish.Game.Tests.Battle;

/// <summary>
/// Match start through the scene-loaded notice: a build list of intro, menu and two battle levels, each
/// battle level with a <see cref="LevelTester"/>, an overview camera and one blue spawn point, and a
/// "_Managers" template with a game manager and an actor registry (in that order, so the game manager hears
/// of a load first). With <see cref="withPlayer"/> the game manager also makes the player and the HUD.
/// </summary>
public class MatchStartTests : BattleFixture
{
    /// <summary>
    /// Counts how often the managers template is built. The constructor sets it back to zero, since
    /// a static value would otherwise carry over from the test before.
    /// </summary>
    public static int managersMade;
    readonly Template managers;
    readonly Template bot;
    readonly Template spectatorCamera = new("Spectator camera", () => new GameObject("Spectator camera").AddComponent<Camera>().gameObject);
    bool withPlayer;

    public MatchStartTests()
    {
        managersMade = 0;
        bot = BotTemplate(() => ActorManager.RandomSpawnPointForTeam(Team.BLUE));
        // The setup callback reads withPlayer when the template is built, not here. A test can
        // therefore still set the flag after construction, as long as it does so before loading
        // the first level.
        managers = ManagersTemplate(bot, () => managersMade++, game =>
        {
            if (!withPlayer) return;
            game.playerTemplate = SoldierTemplates.Player;
            game.ingameUiTemplate = HudTemplates.Hud;
            game.spectatorCameraTemplate = spectatorCamera;
        });
        Resources.Register(managers);
        SceneManager.SetBuildList([
            new SceneDef("intro", () => { }),
            new SceneDef("menu", () => new GameObject("Menu").AddComponent<LevelTester>()),
            new SceneDef("battle", BuildBattle, GameManager.BATTLE_SCENE),
            new SceneDef("battle2", BuildBattle, GameManager.BATTLE_SCENE),
        ]);
    }

    static void BuildBattle()
    {
        new GameObject("Tester").AddComponent<LevelTester>();
        var overview = new GameObject("Overview");
        overview.transform.position = new Vector3(5f, 40f, -30f);
        overview.AddComponent<Camera>();
        overview.AddComponent<SceneryCamera>();
        CreateSpawnPoint("Base", new Vector3(0, 0, 0), Team.BLUE);
    }

    /// <summary>
    /// The template is unregistered by the name it was registered under. The player and scenery
    /// camera statics are cleared last, so the next test does not find objects of this one.
    /// </summary>
    public override void Dispose()
    {
        Resources.Unregister(LevelTester.MANAGERS_TEMPLATE);
        base.Dispose();
        PlayerFixture.ResetStatics();
        SceneryCamera.instance = null;
    }

    [Fact]
    public void A_battle_level_opened_on_its_own_gets_its_managers_and_starts_a_match()
    {
        host.runtime.LoadSceneNow(2);
        var game = GameManager.instance;
        Assert.NotNull(game);
        Assert.Equal(1, managersMade);
        Assert.True(game!.ingame);
        Assert.False(game.spectating);
        Assert.Equal(200, game.victoryPoints);
        Assert.False(game.reverseMode || game.assaultMode || game.nightMode || game.noVehicles);

        // The registry heard the same notice after the game manager had started the match: it keeps it.
        var registry = ActorManager.instance!;
        Assert.NotNull(registry.actors);
        Assert.True(registry.IsInvoking("SpawnWave"));
        Assert.Single(registry.spawnPoints);

        host.Step();
        Assert.Equal(3, registry.actors!.Count);
        // The clock is checked both after one step and after another half second, so it must have
        // started near zero with the level.
        Assert.True(game.ElapsedGameTime() < 1f);
        host.RunFor(0.5f);
        Assert.True(game.ElapsedGameTime() < 1f);
        host.RunFor(17f); // the bots' first spawn: max(2, 10) + 6 s, then the next wave
        Assert.Equal(3, ActorManager.AliveActorsOnTeam(Team.BLUE).Count);
    }

    [Fact]
    public void The_menu_ends_a_match_and_the_next_battle_level_starts_a_new_one_from_zero()
    {
        host.runtime.LoadSceneNow(2);
        var game = GameManager.instance!;
        host.RunFor(5f);
        Assert.True(game.ElapsedGameTime() >= 5f);

        // Loading a scene that is not a battle level ends the match: the actor list is dropped and
        // the spawn waves are cancelled, while the manager objects stay.
        host.runtime.LoadSceneNow(GameManager.MENU_LEVEL_INDEX);
        Assert.False(game.ingame);
        Assert.Same(game, GameManager.instance); // it survives the load; the menu's tester adds nothing
        Assert.Equal(1, managersMade);
        Assert.Null(ActorManager.instance!.actors);
        Assert.False(ActorManager.instance.IsInvoking("SpawnWave"));

        host.RunFor(3f);
        host.runtime.LoadSceneNow(3);
        Assert.True(game.ingame);
        // The manager is the same object that had already counted more than 5 s, so a value near
        // zero shows that the clock restarts with each match.
        Assert.True(game.ElapsedGameTime() < 0.01f);
        Assert.True(ActorManager.instance.IsInvoking("SpawnWave"));
        Assert.Equal(1, managersMade);
    }

    [Fact]
    public void Only_the_live_game_manager_starts_a_match()
    {
        host.runtime.LoadSceneNow(2);
        var first = GameManager.instance!;
        // The newer manager takes over the static instance while the first still exists, so two
        // managers are present for the next load.
        var second = new GameObject("Second game manager").AddComponent<GameManager>();
        Assert.Same(second, GameManager.instance);
        host.runtime.LoadSceneNow(3);
        host.Step();
        // Three actors is one match's worth of bots, so the level was populated once despite the
        // two managers.
        Assert.Equal(3, ActorManager.instance!.actors!.Count);
        Assert.True(second.ingame);
        Assert.True(first.ingame); // from its own match before
    }

    [Fact]
    public void Level_bounds_are_the_box_of_the_object_and_a_level_without_them_is_unbounded()
    {
        // No bounds object exists yet, so even a point a thousand kilometres out counts as inside.
        Assert.True(LevelBounds.IsInside(new Vector3(1e6f, 0, 0)));
        var go = new GameObject("Bounds");
        // The object stays inactive until its transform and renderer are set, so that LevelBounds
        // wakes up with the final values. Centre (10, 0, 0) and scale (20, 10, 4) give x from 0 to
        // 20, y from -5 to 5 and z from -2 to 2. The points below lie just within or just beyond
        // those faces.
        go.SetActive(false);
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.localScale = new Vector3(20, 10, 4);
        var renderer = go.AddComponent<MeshRenderer>();
        go.AddComponent<LevelBounds>();
        go.SetActive(true);
        Assert.False(renderer.enabled);
        Assert.True(LevelBounds.IsInside(new Vector3(19.9f, 4.9f, 1.9f)));
        Assert.False(LevelBounds.IsInside(new Vector3(20.1f, 0, 0)));
        Assert.False(LevelBounds.IsInside(new Vector3(10, 0, -2.1f)));
    }

    [Fact]
    public void A_manager_spawner_replaces_the_registry_with_its_own()
    {
        CreateManager();
        var old = manager;
        var replacement = new Template("Level managers", () => new GameObject("Level managers").AddComponent<ActorManager>().gameObject);
        var go = new GameObject("Spawner");
        // The spawner is kept inactive until its template is assigned, because activating it is
        // what starts its work.
        go.SetActive(false);
        go.AddComponent<ManagerSpawner>().template = replacement;
        go.SetActive(true);
        host.Step();
        // A destroyed object converts to false although the C# reference is not null, so this
        // checks that the old registry was destroyed.
        Assert.False(old);
        Assert.True(ActorManager.instance);
        Assert.NotSame(old, ActorManager.instance);
    }

    [Fact]
    public void Holding_s_at_the_first_loadout_runs_the_match_with_bots_only_seen_from_the_overview()
    {
        // Must be set before the load, as the managers template reads it while it is being built.
        withPlayer = true;
        host.runtime.LoadSceneNow(2);
        var game = GameManager.instance!;
        var player = FpsActorController.instance!;
        var overview = SceneryCamera.instance!;
        host.RunFor(0.5f);
        // The key goes down at 0.5 s and stays down past the one-second mark, when the first
        // loadout would open. The game manager then starts spectating instead.
        host.runtime.input.SetKey("s", true);
        host.RunFor(1f);
        Assert.True(game.spectating);
        Assert.False(LoadoutUi.IsOpen());
        var spectator = GameObject.Find("Spectator camera");
        Assert.NotNull(spectator);
        // The spectator camera takes over the overview's position, and the overview and both
        // player cameras are switched off. The player's listener goes off as well.
        Assert.Equal(overview.transform.position, spectator!.transform.position);
        Assert.False(overview.camera!.enabled);
        Assert.False(player.fpCamera.enabled || player.tpCamera.enabled);
        Assert.False(player.fpCamera.GetComponent<AudioListener>()!.enabled);
        // The bots play on; the player's soldier stays dead.
        host.RunFor(17f);
        Assert.Equal(3, ActorManager.AliveActorsOnTeam(Team.BLUE).Count);
        Assert.True(player.actor.dead);
    }

    [Fact]
    public void Without_s_the_first_loadout_opens_one_second_in()
    {
        withPlayer = true;
        host.runtime.LoadSceneNow(2);
        // The two runs end at 0.75 s and 1.25 s, on either side of the one-second delay.
        host.RunFor(0.75f);
        Assert.False(LoadoutUi.IsOpen());
        host.RunFor(0.5f);
        Assert.True(LoadoutUi.IsOpen());
        Assert.False(GameManager.instance!.spectating);
        Assert.True(FpsActorController.instance!.actor.dead);
    }

    [Fact]
    public void A_spawner_key_creates_its_template_and_i_reloads_the_level()
    {
        host.runtime.LoadSceneNow(2);
        var made = 0;
        var thing = new Template("Thing", () => { made++; return new GameObject("Thing"); });
        var spawner = new GameObject("Spawner").AddComponent<Spawner>();
        spawner.key = KeyCode.K;
        spawner.template = thing;
        new GameObject("Restart").AddComponent<RestartLevel>();
        host.Step();
        host.runtime.input.SetKey("k", true);
        // The key is held for three frames, yet the template must be built only once: the spawner
        // answers the press, not the held state.
        host.Step(3);
        host.runtime.input.SetKey("k", false);
        host.Step();
        Assert.Equal(1, made);

        var before = GameManager.instance!.ElapsedGameTime();
        host.runtime.input.SetKey("i", true);
        // The match clock has run for several frames by now. A reload starts it again, so after
        // two more frames it must read less than before, while the active scene is still the same
        // level.
        host.Step(2);
        Assert.Equal("battle", SceneManager.GetActiveScene().name);
        Assert.True(GameManager.instance!.ElapsedGameTime() < before);
    }
}
