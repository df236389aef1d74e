using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Ui;

/// <summary>
/// The intro picture: black for the first second, clearing in the next; the title fades in over the last
/// third of its 4 s; the picture darkens again towards the end of the intro and is black for its last second.
/// </summary>
public class Splash : Behaviour
{
    /// <summary>The title shown in the scene; its colour's alpha fades it.</summary>
    public Graphic? presentsTextRenderer;
    /// <summary>A full-screen image over the picture.</summary>
    public Image? overlay;
    public Action fadeInAction = new(2f);
    public Action presentsTitleAction = new(4f);
    public Action endAction = new(20f);

    public override void Start()
    {
        fadeInAction.Start();
        presentsTitleAction.Start();
        var gotoMenu = FindObjectOfType<GotoMenu>();
        endAction.StartLifetime(gotoMenu != null ? gotoMenu.duration : endAction.lifetime);
        Apply();
    }

    public override void Update() => Apply();

    void Apply()
    {
        float r1 = presentsTitleAction.Ratio(), r2 = fadeInAction.Ratio(), e = endAction.Remaining();
        if (presentsTextRenderer) presentsTextRenderer!.color = new Color(1f, 1f, 1f, TitleAlpha(r1));
        if (overlay) overlay!.color = new Color(0f, 0f, 0f, OverlayAlpha(r2, e));
    }

    public static float TitleAlpha(float titleRatio) => 1f - Mathf.Clamp01(3f - 3f * titleRatio);

    /// <summary>Black over the first second and the last; the sum may pass 1, which draws as black.</summary>
    public static float OverlayAlpha(float fadeRatio, float remaining) => Mathf.Clamp01(2f - 2f * fadeRatio) + (1f - Mathf.Clamp01(remaining - 1f));
}
