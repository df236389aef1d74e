namespace Skirmish.Content.Samples;

/// <summary>
/// Scenes for developers, not for players: the desktop program opens them with --level NAME (the window
/// tests and the drawing benchmark do). The menu never leads to them, and they start no match, but for
/// the helicopter demos, matches on the island that put the player in a helicopter or watch one.
/// </summary>
public static class SampleScenes
{
    public const string KIND = "sample";

    public static IEnumerable<SceneDef> All()
    {
        yield return new SceneDef(TestScene.NAME, TestScene.Build, KIND);
        yield return new SceneDef(RenderBenchScene.NAME, RenderBenchScene.Build, KIND);
        yield return new SceneDef(UiSampleScene.NAME, UiSampleScene.Build, KIND);
        yield return new SceneDef(HudDemoScene.NAME, HudDemoScene.Build, KIND);
        yield return HelicopterDemoScene.Scene();
        yield return HelicopterDemoScene.WatchScene();
        yield return new SceneDef(FaceSampleScene.NAME, FaceSampleScene.Build, KIND);
    }
}
