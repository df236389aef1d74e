using Skirmish.Game.Common;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Ui;

/// <summary>
/// Leads from the intro to the next scene after <see cref="duration"/> seconds. A key, button or touch
/// skips the wait, but only once the intro has been seen to its end or skipped before ("SeenIntro").
/// </summary>
public class GotoMenu : Behaviour
{
    public const string SEEN_INTRO = "SeenIntro";

    public float duration = 10f;
    public Action nextSceneAction = new(10f);
    bool leaving;

    public override void Start() => nextSceneAction.StartLifetime(duration);

    public override void Update()
    {
        if (leaving) return;
        if (nextSceneAction.TrueDone() || (AnyPress() && Settings.HasKey(SEEN_INTRO))) GoOn();
    }

    static bool AnyPress()
    {
        if (Input.anyKeyDown) return true;
        foreach (var t in Input.touches) if (t.phase == TouchPhase.Began) return true;
        return false;
    }

    void GoOn()
    {
        leaving = true;
        Settings.SetInt(SEEN_INTRO, 1);
        Settings.Save();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex + 1);
    }
}
