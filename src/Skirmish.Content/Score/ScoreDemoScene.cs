using Skirmish.Game.Battle;

namespace Skirmish.Content;

/// <summary>
/// The score bar filling over the first second and a half, then blue winning: the victory screen in the chosen
/// language (--language). For looking at the score display in the window.
/// </summary>
public static class ScoreDemoScene
{
    public const string NAME = "score-demo";

    public static void Build()
    {
        RenderSettings.skybox = Material.Sky(new Color(0.32f, 0.45f, 0.65f), 1.3f);
        RenderSettings.ambientSkyColor = new Color(0.5f, 0.55f, 0.62f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 2f, -8f);
        cam.transform.rotation = Quat.Euler(8f, 0f, 0f);
        cam.AddComponent<Camera>().fieldOfView = 60f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>().type = LightType.Directional;
        TestScene.Box("Ground", new Vector3(0f, -0.5f, 30f), new Vector3(80f, 1f, 100f), new Color(0.5f, 0.45f, 0.3f));
        TestScene.Box("Wall", new Vector3(-3f, 1f, 4f), new Vector3(4f, 2f, 0.4f), new Color(0.62f, 0.6f, 0.56f));

        var hud = UiBuilder.Canvas("HUD", sortingOrder: 10, referenceResolution: new Vector2(1280, 720));
        ScoreLayout.Build(hud);
        new GameObject("Demo").AddComponent<Match>();
    }

    /// <summary>Blue holds 3 flags, red 2; kills come in until blue leads by the default 200 points.</summary>
    public sealed class Match : Behaviour
    {
        int step;

        public override void Start() => ScoreUi.AddFlag(3, 2);

        public override void Update()
        {
            // Red scores first, then blue pulls away (two kills a frame) until it leads by the victory points.
            if (Time.time < 0.2f || ScoreUi.instance is not { } score || score.GameEnded) return;
            if (step < 30) ScoreUi.AddScore(0, 1);
            else { ScoreUi.AddScore(1, 0); ScoreUi.AddScore(1, 0); }
            step++;
        }
    }
}
