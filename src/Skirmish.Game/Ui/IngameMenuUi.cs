using Skirmish.Game.Battle;
using Skirmish.Game.Player;

namespace Skirmish.Game.Ui;

/// <summary>
/// The pause menu of a match: game time and the look stop while it is open, the pointer is free, and the
/// sound's pitch follows the time scale. It offers resume, the options screen, the main menu and quitting.
/// One comes with each match's HUD; its creation sets the time scale back to 1.
/// </summary>
public class IngameMenuUi : Behaviour
{
    public static IngameMenuUi? instance;

    public AudioMixer? mixer;
    public Canvas? canvas;
    /// <summary>Makes an options screen when the match was started without one (a level opened directly).</summary>
    public Template? optionsTemplate;

    public override void Awake()
    {
        instance = this;
        canvas ??= GetComponent<Canvas>() ?? GetComponentInChildren<Canvas>(true);
        if (canvas) canvas!.enabled = false;
        if (!OptionsUi.instance && optionsTemplate != null) optionsTemplate.Instantiate();
        Hide();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    AudioMixer Mixer => mixer ?? AudioMixer.main;

    /// <summary>Esc (or the gamepad's start button) works the menu like the HUD's button, unless a key is being bound.</summary>
    public override void Update()
    {
        bool pressed = Input.GetKeyDown(KeyCode.Escape) || Input.GetButtonDown(KeyBindings.PAD_PREFIX + GamepadScheme.PAUSE);
        if (pressed && !KeyBindingsUi.Capturing) TapMenuButton();
    }

    public static void Show()
    {
        if (!IsAlive(instance)) return;
        var m = instance!;
        if (m.canvas) m.canvas!.enabled = true;
        MouseLook.paused = true;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        Time.timeScale = 0f;
        m.Mixer.SetFloat("pitch", Time.timeScale);
    }

    public static void Hide()
    {
        if (!IsAlive(instance)) return;
        var m = instance!;
        if (m.canvas) m.canvas!.enabled = false;
        MouseLook.paused = false;
        Time.timeScale = 1f;
        Time.fixedDeltaTime = Time.timeScale / 60f;
        m.Mixer.SetFloat("pitch", 1f);
    }

    public static bool IsOpen() => IsAlive(instance) && instance!.canvas && instance.canvas!.enabled;

    /// <summary>The HUD's menu button (and Esc on the desktop): opens the menu, or closes it and any options screen opened from it.</summary>
    public void TapMenuButton()
    {
        if (!IsOpen())
        {
            Show();
            return;
        }
        Hide();
        if (OptionsUi.IsOpen()) OptionsUi.SaveAndClose();
    }

    public void Resume() => Hide();

    public void Options() => OptionsUi.Show();

    /// <summary>Back to the main menu; the time scale stays as it is until the next match's pause menu is made.</summary>
    public void Menu()
    {
        MouseLook.paused = false;
        SceneManager.LoadScene(GameManager.MENU_LEVEL_INDEX);
    }

    public void Quit() => Application.Quit();
}
