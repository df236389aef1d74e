using Skirmish.Content.Runs;
using Skirmish.Content.Samples;
using Skirmish.Engine;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Weapons;

namespace Skirmish.Content;

/// <summary>Installs the content (build list, templates, text assets) and answers the front end's questions.</summary>
public static class GameContent
{
    public static StartOptions startOptions = new();

    /// <summary>Set by content when the game asks to close (headless runs stop on it).</summary>
    public static bool QuitRequested { get => Application.quitRequested; set => Application.quitRequested = value; }

    public static void Install(StartOptions? options = null)
    {
        startOptions = options ?? new StartOptions();
        QuitRequested = false;
        if (startOptions.quality is int quality) QualitySettings.SetQualityLevel(quality);
        Layers.ConfigurePhysics();
        SceneManager.SetBuildList(Scenes());
        Templates.ManagersTemplate.Register();
        LocalizingTable.Install(startOptions.language);
        // The platform bridge's object lives from the start, so its automatic requests count from there.
        _ = Skirmish.Game.Platform.ADManager.Instance;
        GameManager.matchSettings = startOptions.match;
        MatchEvents.MatchStarted -= ApplyDevelopmentOptions;
        MatchEvents.MatchStarted += ApplyDevelopmentOptions;
    }

    /// <summary>
    /// The run's development aids, for each match as it starts: deploying at once, boarding a vehicle, or
    /// watching the bots only; the night-vision look, and decals placed in view.
    /// </summary>
    static void ApplyDevelopmentOptions()
    {
        if (startOptions.deploy) new GameObject("AutoDeploy").AddComponent<AutoDeploy>();
        if (startOptions.board != null) new GameObject("AutoBoard").AddComponent<AutoBoard>().kind = startOptions.board;
        if (startOptions.spectate && GameManager.instance) GameManager.instance!.spectating = true;
        if (startOptions.nightVision) new GameObject("Night Vision Preview").AddComponent<World.NightVisionPreview>();
        if (startOptions.decals > 0) new GameObject("Decal Fill").AddComponent<World.DecalFill>().count = startOptions.decals;
    }

    static IEnumerable<SceneDef> Scenes()
    {
        yield return new SceneDef(Menus.IntroScene.NAME, Menus.IntroScene.Build);
        yield return new SceneDef(Menus.MenuScene.NAME, Menus.MenuScene.Build);
        yield return Levels.LevelCatalog.Scene(Levels.IslandLevel.NAME);
        yield return Levels.LevelCatalog.Scene(Levels.DustbowlLevel.NAME);
        yield return Levels.RangeLevel.Scene();
        foreach (var sample in SampleScenes.All()) yield return sample;
    }

    public static IEnumerable<string> SceneNames()
    {
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++) yield return SceneManager.NameOf(i);
    }

    /// <summary>The message for a scene name the build list does not hold.</summary>
    public static string UnknownScene(string name) => $"unknown level '{name}'; known: {string.Join(", ", SceneNames())}";

    /// <summary>Adds the content's figures to the run report.</summary>
    public static void AddReportFigures(Dictionary<string, object?> report)
    {
        report["level"] = SceneManager.GetActiveScene().name;
        Levels.LevelNavigation.AddReportFigures(report);
        MatchStats.AddReportFigures(report);
        ScoreReport.AddFigures(report);
        WeaponStats.AddReportFigures(report);
        AiStats.AddReportFigures(report);
        Skirmish.Game.Vehicles.VehicleStats.AddReportFigures(report);
        if (ForcedAiTarget.HitsByName() is { } hits) report["forcedTargetHits"] = hits;
    }
}
