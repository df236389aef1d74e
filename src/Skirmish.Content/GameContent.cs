using Skirmish.Engine;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Weapons;

namespace Skirmish.Content;

/// <summary>
/// What the front end asks for at start: language and match overrides from the command line, the
/// graphics quality level, and the development aids that show the night-vision look or fill the decals.
/// </summary>
public sealed record StartOptions(string? language = null, int? botsPerTeam = null, bool spectate = false, bool deploy = false,
    int? quality = null, bool night = false, bool nightVision = false, int decals = 0);

/// <summary>Installs the content (build list, templates, text assets) and answers the front end's questions.</summary>
public static class GameContent
{
    public static StartOptions startOptions = new();

    /// <summary>Set by content when the game asks to close (headless runs stop on it).</summary>
    public static bool QuitRequested;

    public static void Install(StartOptions? options = null)
    {
        startOptions = options ?? new StartOptions();
        QuitRequested = false;
        if (startOptions.quality is int quality) QualitySettings.SetQualityLevel(quality);
        SceneManager.SetBuildList(Scenes());
        Templates.ManagersTemplate.Register();
        LocalizingTable.Install(startOptions.language);
        SceneManager.sceneLoaded -= ApplyStartOptions;
        SceneManager.sceneLoaded += ApplyStartOptions;
    }

    /// <summary>
    /// Writes the command line's bot count into the level's registry as the menu would, and its wish to
    /// spectate into the game manager, before the match starts (this handler was subscribed before any game
    /// manager's).
    /// </summary>
    static void ApplyStartOptions(Scene scene)
    {
        if (startOptions.deploy && scene.buildIndex >= 2) new GameObject("AutoDeploy").AddComponent<AutoDeploy>();
        if (scene.buildIndex >= 2) WorldStartOptions(startOptions);
        if (startOptions.spectate && scene.buildIndex >= 2 && GameManager.instance) GameManager.instance!.spectating = true;
        if (startOptions.botsPerTeam is not int bots || !ActorManager.instance) return;
        ActorManager.instance!.team0Bots = bots;
        ActorManager.instance.team1Bots = bots;
    }

    static void WorldStartOptions(StartOptions o)
    {
        if (o.night && GameManager.instance) GameManager.instance!.nightMode = true;
        if (o.nightVision) new GameObject("Night Vision Preview").AddComponent<World.NightVisionPreview>();
        if (o.decals > 0) new GameObject("Decal Fill").AddComponent<World.DecalFill>().count = o.decals;
    }

    static IEnumerable<SceneDef> Scenes()
    {
        yield return new SceneDef("intro", PlaceholderScenes.BuildIntro);
        yield return new SceneDef("menu", PlaceholderScenes.BuildMenu);
        yield return Levels.LevelCatalog.Scene(Levels.IslandLevel.NAME);
        yield return Levels.LevelCatalog.Scene(Levels.DustbowlLevel.NAME);
        yield return new SceneDef(TestScene.NAME, TestScene.Build);
        yield return new SceneDef(TestScene.RENDER_BENCH, TestScene.BuildRenderBench);
        yield return new SceneDef(UiSampleScene.NAME, UiSampleScene.Build);
        yield return new SceneDef(ScoreDemoScene.NAME, ScoreDemoScene.Build);
        yield return new SceneDef(RagdollDemoScene.NAME, RagdollDemoScene.Build);
        yield return new SceneDef(Hud.HudDemoScene.NAME, Hud.HudDemoScene.Build);
        foreach (var scene in PlayerDemoScene.Scenes()) yield return scene;
    }

    public static IEnumerable<string> SceneNames()
    {
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++) yield return SceneManager.NameOf(i);
    }

    /// <summary>Adds the content's figures to the run report.</summary>
    public static void AddReportFigures(Dictionary<string, object?> report)
    {
        report["level"] = SceneManager.GetActiveScene().name;
        Levels.LevelNavigation.AddReportFigures(report);
        MatchStats.AddReportFigures(report);
        ScoreReport.AddFigures(report);
        WeaponStats.AddReportFigures(report);
        AiStats.AddReportFigures(report);
    }
}
