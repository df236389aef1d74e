/*
 * Carries the static GamepadScheme values to the controls and back, and polls the pad's name every
 * frame, so the label follows a change while the page is shown.
 */
using Skirmish.Game.Localisation;

namespace Skirmish.Game.Ui;

/// <summary>The gamepad part of the options screen: on or off, look speed, and which pad the window found.</summary>
public class GamepadUi : Behaviour, IOptionsPage
{
    public Toggle? enabledToggle;
    public Slider? lookSpeed;
    public Text? padName;

    public void LoadPage()
    {
        // Reading the store again drops unsaved values and clamps the speed: a stored 5 shows as
        // 3.
        GamepadScheme.Load();
        if (enabledToggle) enabledToggle!.SetIsOnWithoutNotify(GamepadScheme.enabled);
        if (lookSpeed) lookSpeed!.SetValueWithoutNotify(GamepadScheme.lookSpeed);
    }

    public void SavePage()
    {
        if (enabledToggle) GamepadScheme.enabled = enabledToggle!.isOn;
        if (lookSpeed) GamepadScheme.lookSpeed = lookSpeed!.value;
        GamepadScheme.Store();
    }

    public override void Update()
    {
        if (!padName) return;
        var name = Runtime.Current.input.gamepadName;
        string text = string.IsNullOrEmpty(name) ? Localizor.GetLoc("NO GAMEPAD FOUND") : name!;
        // Written only when it differs.
        if (padName!.text != text) padName.text = text;
    }
}
