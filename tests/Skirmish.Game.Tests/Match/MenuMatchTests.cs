using Skirmish.Content.Runs;
using Skirmish.Content;
using Skirmish.Game.Battle;
using Skirmish.Game.Player;
using Skirmish.Game.Tests.Ui;
using Skirmish.Game.Ui;

namespace Skirmish.Game.Tests.Match;

/// <summary>
/// One run of the game from its first scene, played with taps and keys as a player would: the intro, the
/// main menu, a match on the island, back to the main menu with Tab, and a second match on the
/// dustbowl that must work like the first (nothing left over from the first match).
/// </summary>
public class MenuMatchTests : IDisposable
{
    readonly UiFixture f = new();

    public void Dispose()
    {
        f.Dispose();
        Player.PlayerFixture.ResetStatics();
        // The start options are process-wide: later tests must not inherit this one's bot count.
        GameContent.Install();
        Cursor.lockState = CursorLockMode.None;
    }

    void TapButton(string name)
    {
        var go = GameObject.Find(name);
        Assert.True(go, $"no button {name} in {SceneManager.GetActiveScene().name}");
        f.Tap(UiFixture.ScreenCenter(go!.GetComponent<Selectable>()!));
    }

    /// <summary>From the main menu's title view: the settings, the level's card, START.</summary>
    void StartFromTheMenu(string levelCard)
    {
        TapButton("Play");
        TapButton(levelCard);
        TapButton("Start");
    }

    /// <summary>The loadout screen opens a second in; deploy; the next wave brings the player in, armed.</summary>
    void PlayAMatch(string level)
    {
        Assert.Equal(level, SceneManager.GetActiveScene().name);
        Assert.True(GameManager.instance!.ingame);
        float start = f.Now;
        f.host.RunFor(2f, () => LoadoutUi.IsOpen());
        Assert.True(LoadoutUi.IsOpen(), $"no loadout screen in the {level} match");
        Assert.InRange(f.Now - start, 0.9f, 1.1f);
        var deploy = LoadoutUi.instance!.loadoutContainer!.transform.Find("Deploy")!.gameObject.GetComponent<Button>()!;
        f.Tap(UiFixture.ScreenCenter(deploy));
        Assert.False(LoadoutUi.IsOpen());

        var player = FpsActorController.instance!.actor;
        f.host.RunFor(ActorManager.instance!.spawnTime + 7f, () => !player.dead);
        Assert.False(player.dead, $"the player did not spawn in the {level} match");
        f.host.RunFor(1f);
        var hud = IngameUi.instance!;
        Assert.True(hud.canvas!.enabled);
        var weapon = player.activeWeapon!;
        Assert.NotNull(weapon);

        // A burst with the left button takes rounds off the counter of this match's HUD.
        int before = weapon.ammo;
        var input = f.host.runtime.input;
        input.SetMouse(input.mousePosition.AsVector2(), left: true);
        f.host.RunFor(0.3f);
        input.SetMouse(input.mousePosition.AsVector2(), left: false);
        f.Step();
        Assert.True(weapon.ammo < before, "no round was fired");
        Assert.Equal(weapon.ammo.ToString(), hud.currentAmmo!.text);
    }

    [Fact]
    public void A_second_match_started_from_the_main_menu_plays_like_the_first()
    {
        GameContent.Install(StartOptions.WithBots(2));
        f.host.runtime.LoadSceneNow(0);
        // A first start: the intro cannot be skipped and leads to the menu after its ten seconds.
        f.host.RunFor(11f, () => SceneManager.GetActiveScene().buildIndex == GameManager.MENU_LEVEL_INDEX);
        Assert.Equal(GameManager.MENU_LEVEL_INDEX, SceneManager.GetActiveScene().buildIndex);
        var game = GameManager.instance!;

        f.Step();
        StartFromTheMenu("ISLAND");
        f.Step();
        PlayAMatch("island");

        f.host.runtime.input.SetKey("tab", true);
        f.Step();
        f.host.runtime.input.SetKey("tab", false);
        f.Step(2);
        Assert.Equal(GameManager.MENU_LEVEL_INDEX, SceneManager.GetActiveScene().buildIndex);
        Assert.False(game.ingame);

        f.Step();
        StartFromTheMenu("DUSTBOWL");
        f.Step();
        Assert.Same(game, GameManager.instance);
        PlayAMatch("dustbowl");
        Assert.Equal(0, f.host.runtime.exceptionCount);
    }
}
