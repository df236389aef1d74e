namespace Skirmish.Game.Ui;

/// <summary>
/// Keeps a UI element at an aspect ratio (width over height). <see cref="AspectMode.WidthControlsHeight"/>
/// sets the height from the width, so rows of pictures keep their shape on screens of any width (the
/// loadout lists read the ratio to space their rows); <see cref="AspectMode.FitInParent"/> makes the
/// element as large as fits inside its parent, times <see cref="fitScale"/> (the minimap in either of
/// its places).
/// </summary>
public class AspectRatioFitter : Behaviour
{
    public enum AspectMode { WidthControlsHeight, FitInParent }

    public AspectMode aspectMode = AspectMode.WidthControlsHeight;
    public float aspectRatio = 1f;
    public float fitScale = 1f;

    public override void OnEnable() => Fit();

    public override void LateUpdate() => Fit();

    public void Fit()
    {
        var rect = GetComponent<RectTransform>();
        if (!rect || aspectRatio <= 0f) return;
        if (aspectMode == AspectMode.WidthControlsHeight)
        {
            float height = rect!.rect.width / aspectRatio;
            if (MathF.Abs(rect.rect.height - height) > 0.01f) rect.SetSizeWithCurrentAnchors(1, height);
            return;
        }
        var parent = rect!.parentRect;
        if (!parent) return;
        var p = parent!.rect.size;
        float w = MathF.Min(p.X, p.Y * aspectRatio) * fitScale;
        var size = new Vector2(w, w / aspectRatio);
        if (Vector2.Distance(rect.rect.size, size) > 0.01f)
        {
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
            rect.sizeDelta = size;
        }
    }
}
