namespace Skirmish.Game;

/// <summary>
/// Keeps a UI element's height at its width divided by <see cref="aspectRatio"/> (width over height), so
/// rows of pictures keep their shape on screens of any width. The loadout lists read the ratio to space
/// their rows.
/// </summary>
public class AspectRatioFitter : Behaviour
{
    public float aspectRatio = 1f;

    public override void OnEnable() => Fit();

    public override void LateUpdate() => Fit();

    public void Fit()
    {
        var rect = GetComponent<RectTransform>();
        if (!rect || aspectRatio <= 0f) return;
        float height = rect!.rect.width / aspectRatio;
        if (MathF.Abs(rect.rect.height - height) > 0.01f) rect.SetSizeWithCurrentAnchors(1, height);
    }
}
