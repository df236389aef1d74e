using Skirmish.Content.Arsenal;
using Skirmish.Content.Hud;
using Skirmish.Content.Templates;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Player;

/// <summary>
/// What the player sees with the mouse and keyboard: the player template with the match HUD and the
/// arsenal, a marksman rifle and a pistol in hand, played through the desktop bindings.
/// </summary>
public sealed class PlayerViewTests : IDisposable
{
    readonly HeadlessHost host;
    readonly FpsActorController player;
    readonly IngameUi hud;

    public PlayerViewTests()
    {
        PlayerFixture.ResetStatics();
        WaterLevel.height = -1000f;
        host = new HeadlessHost();
        Random.InitState(5);
        PlayerFixture.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        Arsenal.Create();
        HudTemplates.Hud.Instantiate();
        var root = SoldierTemplates.Player.Instantiate(new Vector3(0f, 1000f, 0f), Quaternion.Identity);
        player = root.GetComponent<FpsActorController>()!;
        host.Step();
        hud = IngameUi.instance!;
        LoadoutUi.instance!.loadout = new WeaponManager.LoadoutSet
        {
            primary = WeaponManager.EntryNamed("SIGNAL DMR"),
            secondary = WeaponManager.EntryNamed("S-IND7"),
        };
        player.actor.SpawnAt(Vector3.Zero);
        host.RunFor(2f);
    }

    public void Dispose()
    {
        host.runtime.MakeCurrent();
        int exceptions = host.runtime.exceptionCount;
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        PlayerFixture.ResetStatics();
        WaterLevel.height = 0f;
        Cursor.lockState = CursorLockMode.None;
        Assert.Equal(0, exceptions);
    }

    InputState In => host.runtime.input;

    void Aim(bool held)
    {
        In.SetMouse(In.mousePosition.AsVector2(), right: held);
        host.Step();
    }

    [Fact]
    public void Aiming_a_scoped_rifle_blacks_out_then_shows_the_eyepiece_in_the_middle_and_release_brings_the_rifle_back()
    {
        var rifle = (ScopedWeapon)player.actor.activeWeapon!;
        Assert.Equal("SIGNAL DMR", rifle.gameObject.name);
        Assert.True(rifle.unholstered);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        var scope = rifle.scope!;
        Assert.False(scope.activeInHierarchy);

        Aim(true);
        host.RunFor(0.05f);
        Assert.False(rifle.ShowingScope);
        host.RunFor(0.4f);
        Assert.True(rifle.ShowingScope);
        Assert.True(scope.activeInHierarchy);
        Assert.All(rifle.renderers, r => Assert.False(r.enabled));
        // The eyepiece sits in the middle of the screen and fills its height, whatever the rifle's aiming motion
        // did to the model; the view is the rifle's narrow one.
        var eyepiece = scope.transform.Find("Eyepiece")!.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(Screen.width / 2f, eyepiece.center.X, 0);
        Assert.Equal(Screen.height / 2f, eyepiece.center.Y, 0);
        Assert.Equal(Screen.height, eyepiece.height, 0);
        Assert.Equal(rifle.configuration.aimFov, player.fpCamera.fieldOfView, 0);
        Assert.Contains(Object.FindObjectsOfType<Canvas>(), c => c.gameObject == scope && c.isRootCanvas && c.sortingOrder < hud.canvas!.sortingOrder);

        Aim(false);
        host.RunFor(0.5f);
        Assert.False(player.Aiming());
        Assert.False(scope.activeInHierarchy);
        Assert.All(rifle.renderers, r => Assert.True(r.enabled));
        Assert.True(player.fpCamera.fieldOfView > 50f);
    }

    [Fact]
    public void The_slot_of_the_weapon_in_hand_is_lit_on_the_slot_bar()
    {
        Image Slot(Image icon) => (Image)icon.transform.parent!.GetComponent<Button>()!.targetGraphic!;
        host.Step();
        Assert.Equal(hud.activeSlotColor, Slot(hud.mainWeaponIcon!).color);
        Assert.NotEqual(hud.activeSlotColor, Slot(hud.secondWeaponIcon!).color);

        In.SetKey("2", true);
        host.Step();
        In.SetKey("2", false);
        host.RunFor(1.5f);
        Assert.Equal("S-IND7", player.actor.activeWeapon!.gameObject.name);
        Assert.Equal(hud.activeSlotColor, Slot(hud.secondWeaponIcon!).color);
        Assert.NotEqual(hud.activeSlotColor, Slot(hud.mainWeaponIcon!).color);
    }

    [Fact]
    public void Touch_panels_hide_in_mouse_look_and_come_back_with_a_free_pointer_a_finger_or_stay_off_the_map()
    {
        var walking = hud.walkingPanel!.GetComponent<CanvasGroup>()!;
        var joystick = hud.joyPanel!.GetComponent<CanvasGroup>()!;
        var crosshair = TouchToControl.Instance!.crosshair!;
        void Shown(bool touch, bool slots, bool map)
        {
            host.Step();
            Assert.Equal(touch ? 1f : 0f, walking.alpha);
            Assert.Equal(touch, walking.blocksRaycasts);
            Assert.Equal(touch ? 1f : 0f, joystick.alpha);
            Assert.Equal(slots ? 1f : 0f, hud.weaponSlots!.alpha);
            Assert.Equal(map ? 1f : 0f, hud.mapButton!.alpha);
            Assert.True(hud.canvas!.enabled);
        }

        // Spawning took the pointer: mouse look, with the crosshair, the readouts and the slot bar only.
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Shown(touch: false, slots: true, map: false);
        Assert.True(crosshair.activeInHierarchy);

        // Esc opens the pause menu with a free pointer; leaving it takes the pointer again.
        In.SetKey("escape", true);
        host.Step();
        In.SetKey("escape", false);
        Shown(touch: true, slots: true, map: true);
        IngameMenuUi.instance!.Resume();
        host.Step();
        Shown(touch: false, slots: true, map: false);

        // A pointer freed otherwise (the window lost it) comes back with a click on the view; then a finger
        // on the screen brings the panels back.
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        Shown(touch: true, slots: true, map: true);
        In.SetMouse(new Vector2(640f, 360f), left: true);
        host.Step();
        In.SetMouse(new Vector2(640f, 360f), left: false);
        Shown(touch: false, slots: true, map: false);
        In.PointerDown(new Vector2(300f, 300f), 0);
        Shown(touch: true, slots: true, map: true);
        In.PointerUp(new Vector2(300f, 300f), 0);
        Shown(touch: true, slots: true, map: true);

        // The big map: nothing of the touch panel covers it but the map button that closes it.
        MinimapUi.TouchOpenMinimap();
        Shown(touch: false, slots: false, map: true);
        Assert.False(crosshair.activeInHierarchy);
        MinimapUi.TouchOpenMinimap();
        host.RunFor(0.2f);
        Shown(touch: true, slots: true, map: true);
    }
}
