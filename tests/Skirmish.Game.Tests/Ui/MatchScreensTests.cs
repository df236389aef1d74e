using Skirmish.Content.Runs;
using Skirmish.Content;
using Skirmish.Game.Battle;
using Skirmish.Game.Player;
using Skirmish.Game.Ui;

namespace Skirmish.Game.Tests.Ui;

/// <summary>
/// A whole headless match on the island, seen as a new player meets it on the desktop: the wait before and
/// after DEPLOY, the pointer taken for mouse look, and the ways out of the match (Tab, a victory, the restart
/// key), after which the next screen must answer the mouse.
/// </summary>
public class MatchScreensTests : IDisposable
{
    readonly UiFixture f = new();

    public void Dispose()
    {
        f.Dispose();
        // The start options are process-wide: later tests must not inherit these.
        GameContent.Install();
    }

    InputState In => f.host.runtime.input;

    static Camera? Overview => SceneryCamera.instance ? SceneryCamera.instance!.camera : null;

    /// <summary>Loads the island, deploys at the first chance and runs until the player has spawned.</summary>
    FpsActorController DeployAndSpawn(StartOptions? options = null)
    {
        GameContent.Install(options ?? StartOptions.WithBots(1));
        f.host.runtime.LoadSceneNow(SceneManager.IndexOf("island"));
        f.host.RunFor(3f, () => LoadoutUi.IsOpen());
        Assert.True(LoadoutUi.IsOpen());
        LoadoutUi.instance!.OnDeployClick();
        var player = FpsActorController.instance!;
        f.host.RunFor(ActorManager.instance!.spawnTime + 1f, () => !player.actor.dead);
        Assert.False(player.actor.dead);
        return player;
    }

    void Key(string key)
    {
        In.SetKey(key, true);
        f.Step();
        In.SetKey(key, false);
        f.Step();
    }

    /// <summary>A left click with the mouse (not a finger): the path a locked pointer blocks.</summary>
    void Click(Vector2 at)
    {
        In.SetMouse(at, left: true);
        f.Step();
        In.SetMouse(at, left: false);
        f.Step();
    }

    [Fact]
    public void The_player_waits_for_the_wave_over_the_overview_with_a_countdown_not_inside_its_own_head()
    {
        GameContent.Install(StartOptions.WithBots(1));
        f.host.runtime.LoadSceneNow(SceneManager.IndexOf("island"));
        f.Step(2);
        var player = FpsActorController.instance!;
        // Waiting for the loadout screen (and behind it): the overview, not the player's cameras high above the level.
        Assert.True(Overview!.enabled);
        Assert.False(player.fpCamera.enabled);
        Assert.False(player.tpCamera.enabled);
        f.host.RunFor(3f, () => LoadoutUi.IsOpen());
        Assert.False(player.fpCamera.enabled);

        var wait = Object.FindObjectOfType<DeployWaitUi>()!;
        Assert.False(wait.panel!.activeInHierarchy);
        LoadoutUi.instance!.OnDeployClick();
        f.Step();
        Assert.True(wait.panel.activeInHierarchy);
        Assert.True(Overview.enabled);
        float toWave = ActorManager.instance!.SecondsToSpawnWave(player.actor);
        Assert.InRange(toWave, 0.1f, ActorManager.instance.spawnTime);
        string Expected(float seconds) => string.Format(Skirmish.Game.Localisation.Localizor.GetLoc(DeployWaitUi.TEXT_KEY), Mathf.CeilToInt(seconds));
        Assert.Equal(Expected(toWave), wait.label!.text);
        Assert.Matches(@"\d", wait.label.text);

        // It counts down and the wave comes when it said.
        float deployedAt = Time.time;
        f.host.RunFor(ActorManager.instance.spawnTime + 1f, () => !player.actor.dead);
        Assert.False(player.actor.dead);
        Assert.InRange(Time.time - deployedAt, toWave - 0.1f, toWave + 0.1f);
        f.Step();
        Assert.False(wait.panel.activeInHierarchy);
        Assert.False(Overview.enabled);
        Assert.True(player.fpCamera.enabled);
        Assert.Equal(0, f.host.runtime.exceptionCount);
    }

    [Theory]
    [InlineData("tab")]
    [InlineData("victory")]
    public void After_leaving_a_match_with_the_pointer_locked_the_start_screen_answers_the_mouse(string way)
    {
        DeployAndSpawn();
        f.Step(3);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        if (way == "tab") Key("tab");
        else
        {
            ScoreUi.Win(true);
            f.host.RunFor(ScoreUi.VICTORY_SCREEN_SECONDS + 0.5f, () => SceneManager.GetActiveScene().buildIndex == GameManager.MENU_LEVEL_INDEX);
        }
        f.Step();
        Assert.Equal(GameManager.MENU_LEVEL_INDEX, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);

        // The main menu's title view, then the island's card and START.
        Selectable Named(string name) => Object.FindObjectsOfType<Selectable>().Single(b => b.gameObject.name == name);
        Click(UiFixture.ScreenCenter(Named("Play")));
        Click(UiFixture.ScreenCenter(Named("ISLAND")));
        Click(UiFixture.ScreenCenter(Named("Start")));
        f.Step();
        Assert.Equal("island", SceneManager.GetActiveScene().name);
        Assert.Equal(0, f.host.runtime.exceptionCount);
    }

    [Fact]
    public void I_restarts_the_battle_level_with_a_new_match_and_a_free_pointer()
    {
        var first = DeployAndSpawn();
        f.Step(3);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.NotNull(Object.FindObjectOfType<RestartLevel>());

        Key("i");
        Assert.Equal("island", SceneManager.GetActiveScene().name);
        var second = FpsActorController.instance!;
        Assert.NotSame(first, second);
        Assert.True(second.actor.dead);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.InRange(GameManager.instance!.ElapsedGameTime(), 0f, 0.1f);
        f.host.RunFor(1.5f, () => LoadoutUi.IsOpen());
        Assert.True(LoadoutUi.IsOpen());
        Assert.Equal(0, f.host.runtime.exceptionCount);
    }

    [Fact]
    public void Spectating_watches_from_the_free_camera_and_never_the_loadout_screen()
    {
        GameContent.Install(StartOptions.WithBots(2) with { spectate = true });
        f.host.runtime.LoadSceneNow(SceneManager.IndexOf("island"));
        // Bots first come in 10 s after the start, at the wave after their 6 s: 21 s in.
        f.host.RunFor(22f);
        Assert.True(GameManager.instance!.spectating);
        Assert.False(LoadoutUi.HasBeenOpen());
        // The free camera took over from the overview, where it started.
        Assert.False(Overview!.enabled);
        Assert.Same(Object.FindObjectsOfType<SpectatorCamera>().Single().GetComponent<Camera>(), Camera.main);
        var player = FpsActorController.instance!;
        Assert.False(player.fpCamera.enabled);
        Assert.True(player.actor.dead);
        // The bots play on.
        Assert.Contains(ActorManager.instance!.actors!, a => a.aiControlled && !a.dead);
        Assert.Equal(0, f.host.runtime.exceptionCount);
    }
}
