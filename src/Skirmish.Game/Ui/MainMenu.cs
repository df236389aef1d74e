using Skirmish.Game.Battle;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Ui;

/// <summary>
/// The main menu: a title view first, then the match settings (modes, victory score, bots and their
/// balance between the teams, respawn time) and the level; START hands them to the game manager as one
/// <see cref="MatchSettings"/> and loads the level. The command room behind the menu can be looked at on its
/// own. The settings are not stored: the menu shows the ones of the last match started in this run.
/// </summary>
public class MainMenu : Behaviour
{
    public const string ISLAND = "island";
    public const string DUSTBOWL = "dustbowl";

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

    public void StartGame() => GameManager.StartMatch(Chosen());

    /// <summary>The match the controls describe.</summary>
    public MatchSettings Chosen() => new(
        level: islandToggle && islandToggle!.isOn ? ISLAND : DUSTBOWL,
        bots: MatchSettings.BotsOfChoice(Index(botNumberDropdown)),
        balance: Balance(),
        victoryPoints: MatchSettings.VictoryPointsOfChoice(Index(victoryScoreDropdown)),
        respawnTime: MatchSettings.RespawnTimeOfChoice(Index(respawnTimeDropdown)),
        assault: On(assaultModeToggle),
        reverse: On(reverseModeToggle),
        night: On(nightModeToggle),
        noVehicles: On(noVehiclesToggle));

    /// <summary>Puts the last match's settings (or the defaults) into the controls.</summary>
    void ShowCurrentSettings()
    {
        var m = GameManager.matchSettings ?? new MatchSettings();
        Set(m.level == ISLAND ? islandToggle : dustbowlToggle, true);
        Set(assaultModeToggle, m.assault);
        Set(reverseModeToggle, m.reverse);
        Set(nightModeToggle, m.night);
        Set(noVehiclesToggle, m.noVehicles);
        Set(victoryScoreDropdown, (m.victoryPoints - MatchSettings.VictoryPointsOfChoice(0)) / (float)(MatchSettings.VictoryPointsOfChoice(1) - MatchSettings.VictoryPointsOfChoice(0)));
        Set(respawnTimeDropdown, (m.respawnTime - MatchSettings.RespawnTimeOfChoice(0)) / (MatchSettings.RespawnTimeOfChoice(1) - MatchSettings.RespawnTimeOfChoice(0)));
        Set(botNumberDropdown, m.bots / (float)MatchSettings.BotsOfChoice(1));
        if (botBalanceSlider) botBalanceSlider!.SetValueWithoutNotify(m.balance);
    }

    void ShowTeamSizes()
    {
        if (!teamSizesLabel) return;
        var m = Chosen();
        teamSizesLabel!.text = $"{m.team0Bots} : {m.team1Bots}";
    }

    float Balance() => botBalanceSlider ? botBalanceSlider!.value : 0.5f;
    static bool On(Toggle? t) => t && t!.isOn;
    static int Index(Dropdown? d) => d ? d!.value : 0;
    static void Set(Toggle? t, bool on) { if (t) t!.SetIsOnWithoutNotify(on); }
    static void Set(Dropdown? d, float index) { if (d) d!.SetValueWithoutNotify((int)MathF.Round(index)); }
}
