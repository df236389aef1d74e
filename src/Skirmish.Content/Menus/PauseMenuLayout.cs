using Skirmish.Game.Ui;

namespace Skirmish.Content.Menus;

/// <summary>
/// The match's pause menu (RESUME, OPTIONS, MAIN MENU, QUIT over a dimmed view) and the HUD's menu button
/// in the top right corner, above every match screen, that opens and closes it.
/// </summary>
public static class PauseMenuLayout
{
    public const int SORTING_ORDER = 50;
    /// <summary>Above the options screen too, so the button closes it along with the menu.</summary>
    public const int BUTTON_SORTING_ORDER = 65;
    public static readonly Vector2 MENU_BUTTON_SIZE = new(96f, 44f);

    /// <summary>The menu and its button under <paramref name="parent"/> (the HUD's root).</summary>
    public static IngameMenuUi Build(Transform parent)
    {
        var canvas = MenuStyle.Canvas("Pause menu", SORTING_ORDER, parent);
        var go = canvas.gameObject;
        go.SetActive(false);
        var menu = go.AddComponent<IngameMenuUi>();
        menu.optionsTemplate = OptionsLayout.Screen;
        menu.mixer = AudioMixer.main;

        canvas.Panel("Backdrop", MenuStyle.BACKDROP).Stretch();
        canvas.Panel("Window", MenuStyle.PANEL).Anchor(0.5f, 0.5f).Size(400f, 380f).With(w =>
        {
            w.Text("Title", "PAUSED", 34, TextAnchor.MiddleCenter).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -18f).Size(0f, 50f);
            string[] keys = { "RESUME", "OPTIONS", "MAIN MENU", "QUIT" };
            System.Action[] actions = { menu.Resume, menu.Options, menu.Menu, menu.Quit };
            for (int i = 0; i < keys.Length; i++)
                w.TextButton(keys[i], keys[i], actions[i], 26, i == 0 ? MenuStyle.ACCENT : i == 3 ? MenuStyle.DANGER : MenuStyle.BUTTON)
                    .Anchor(0.5f, 1f).Pivot(0.5f, 1f).Pos(0f, -88f - i * 68f).Size(300f, 56f);
        });
        go.SetActive(true);

        var button = MenuStyle.Canvas("Menu button", BUTTON_SORTING_ORDER, parent);
        button.TextButton("Menu", "MENU", menu.TapMenuButton, 20, new Color(0.08f, 0.09f, 0.11f, 0.55f))
            .Anchor(1f, 1f).Pivot(1f, 1f).Pos(-16f, -14f).Size(MENU_BUTTON_SIZE.X, MENU_BUTTON_SIZE.Y);
        return menu;
    }
}
