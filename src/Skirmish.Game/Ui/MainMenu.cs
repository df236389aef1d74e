using Skirmish.Game.Battle;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Ui;

/// <summary>
/// The main menu: a title view first, then the match settings (modes, victory score, bots and their
/// balance between the teams, respawn time) and the level; START writes the settings into the match
/// objects that live across loads and loads the level. The command room behind the menu can be looked at
/// on its own. The settings are not stored: the menu shows what the match objects hold now.
/// </summary>
public class MainMenu : Behaviour
{
    public const string ISLAND = "island";
    public const string DUSTBOWL = "dustbowl";
    public const int BOTS_PER_STEP = 20;
    public const int VICTORY_POINTS_STEP = 50;
    public const float RESPAWN_STEP = 3f;

    public GameObject? menuContent;
    public GameObject? firstView;
    public Toggle? assaultModeToggle, reverseModeToggle, nightModeToggle, noVehiclesToggle, islandToggle;
    public Dropdown? victoryScoreDropdown, botNumberDropdown, respawnTimeDropdown;
    public Slider? botBalanceSlider;
    /// <summary>The other level's toggle, in one group with <see cref="islandToggle"/>.</summary>
    public Toggle? dustbowlToggle;
    /// <summary>Shows how many bots each team gets with the chosen number and balance.</summary>
    public Text? teamSizesLabel;
    /// <summary>The controls of the command room view (its way back); hidden while the menu shows.</summary>
    public GameObject? commandRoomView;
    public CommandRoomCamera? commandRoomCamera;
    public AudioMixer? mixer;

    bool inCommandRoom;
    /// <summary>The level of the last START in this run (none before the first).</summary>
    static string? lastLevel;

    /// <summary>The bots of each team for a bot-number index and a balance (0 all blue, 1 all red).</summary>
    public static (int team0, int team1) BotCounts(int botNumberIndex, float balance)
    {
        int total = BOTS_PER_STEP * Math.Max(0, botNumberIndex);
        int red = (int)MathF.Round(Mathf.Clamp01(balance) * total, MidpointRounding.ToEven);
        return (total - red, red);
    }

    public static int VictoryPoints(int index) => VICTORY_POINTS_STEP + VICTORY_POINTS_STEP * Math.Max(0, index);
    public static float RespawnTime(int index) => RESPAWN_STEP + RESPAWN_STEP * Math.Max(0, index);

    /// <summary>The balance slider's colour: blue at 0, white at the middle, red at 1.</summary>
    public static Color BalanceColor(float v) => v > 0.5f
        ? Color.Lerp(Color.white, Color.red, 2f * (v - 0.5f))
        : Color.Lerp(Color.blue, Color.white, 2f * v);

    public override void Start()
    {
        if (firstView) firstView!.SetActive(true);
        if (commandRoomView) commandRoomView!.SetActive(false);
        ADManager.ShowAD(ADManager.ADName.MainPageAD);
        // Leaving a paused match keeps the time scale at 0 until the next match; the menu's sounds still play.
        (mixer ?? AudioMixer.main).SetFloat("pitch", 1f);
        ShowCurrentSettings();
        if (botBalanceSlider) botBalanceSlider!.onValueChanged.AddListener(_ => ShowTeamSizes());
        if (botNumberDropdown) botNumberDropdown!.onValueChanged.AddListener(_ => ShowTeamSizes());
        ShowTeamSizes();
    }

    public override void Update()
    {
        if (menuContent)
        {
            bool show = !OptionsUi.IsOpen() && !(firstView && firstView!.activeSelf) && !inCommandRoom;
            if (menuContent!.activeSelf != show) menuContent.SetActive(show);
        }
        if (botBalanceSlider)
        {
            var c = BalanceColor(botBalanceSlider!.value);
            var colors = botBalanceSlider.colors;
            colors.normalColor = colors.highlightedColor = colors.pressedColor = c;
            botBalanceSlider.colors = colors;
        }
    }

    public void ToMainMenu()
    {
        if (firstView) firstView!.SetActive(false);
    }

    public void ShowMenu()
    {
        inCommandRoom = false;
        if (commandRoomView) commandRoomView!.SetActive(false);
        if (commandRoomCamera) commandRoomCamera!.ChangeCameraPosition(commandRoomCamera.defaultCameraPosition);
        if (menuContent) menuContent!.SetActive(true);
    }

    public void OpenOptions()
    {
        ADManager.ShowAD(ADManager.ADName.OptionPageAD);
        OptionsUi.Show();
    }

    /// <summary>Hides the menu and shows the command room with its map.</summary>
    public void OpenCommandRoom()
    {
        inCommandRoom = true;
        if (firstView) firstView!.SetActive(false);
        if (commandRoomView) commandRoomView!.SetActive(true);
        if (commandRoomCamera) commandRoomCamera!.ChangeCameraPosition(commandRoomCamera.commandMapCameraPosition);
    }

    public void StartGame()
    {
        WriteMatchSettings();
        lastLevel = islandToggle && islandToggle!.isOn ? ISLAND : DUSTBOWL;
        SceneManager.LoadScene(lastLevel);
    }

    /// <summary>The menu's choices into the match objects that live across the load.</summary>
    void WriteMatchSettings()
    {
        var game = GameManager.instance;
        if (game)
        {
            game!.assaultMode = On(assaultModeToggle);
            game.reverseMode = On(reverseModeToggle);
            game.nightMode = On(nightModeToggle);
            game.noVehicles = On(noVehiclesToggle);
            game.victoryPoints = VictoryPoints(Index(victoryScoreDropdown));
        }
        var actors = ActorManager.instance;
        if (actors)
        {
            actors!.spawnTime = RespawnTime(Index(respawnTimeDropdown));
            (actors.team0Bots, actors.team1Bots) = BotCounts(Index(botNumberDropdown), Balance());
        }
    }

    /// <summary>Puts the match objects' current settings into the controls.</summary>
    void ShowCurrentSettings()
    {
        if (lastLevel != null) Set(lastLevel == ISLAND ? islandToggle : dustbowlToggle, true);
        var game = GameManager.instance;
        if (game)
        {
            Set(assaultModeToggle, game!.assaultMode);
            Set(reverseModeToggle, game.reverseMode);
            Set(nightModeToggle, game.nightMode);
            Set(noVehiclesToggle, game.noVehicles);
            Set(victoryScoreDropdown, (game.victoryPoints - VICTORY_POINTS_STEP) / (float)VICTORY_POINTS_STEP);
        }
        var actors = ActorManager.instance;
        if (actors)
        {
            Set(respawnTimeDropdown, (actors!.spawnTime - RESPAWN_STEP) / RESPAWN_STEP);
            int total = actors.team0Bots + actors.team1Bots;
            Set(botNumberDropdown, total / (float)BOTS_PER_STEP);
            if (botBalanceSlider) botBalanceSlider!.SetValueWithoutNotify(total > 0 ? actors.team1Bots / (float)total : 0.5f);
        }
    }

    void ShowTeamSizes()
    {
        if (!teamSizesLabel) return;
        var (blue, red) = BotCounts(Index(botNumberDropdown), Balance());
        teamSizesLabel!.text = $"{blue} : {red}";
    }

    float Balance() => botBalanceSlider ? botBalanceSlider!.value : 0.5f;
    static bool On(Toggle? t) => t && t!.isOn;
    static int Index(Dropdown? d) => d ? d!.value : 0;
    static void Set(Toggle? t, bool on) { if (t) t!.SetIsOnWithoutNotify(on); }
    static void Set(Dropdown? d, float index) { if (d) d!.SetValueWithoutNotify((int)MathF.Round(index)); }
}
