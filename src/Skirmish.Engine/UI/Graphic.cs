namespace Skirmish.Engine;

/// <summary>
/// Something the UI draws in its object's rectangle. With <see cref="raycastTarget"/> set it also catches
/// the pointer: events go to the topmost such graphic and from there up to the first object that
/// handles them.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    /// <summary>Multiplied into the colour by a selectable's state (normal, highlighted, pressed, disabled).</summary>
    internal Color stateTint = Color.white;
    /// <summary>Alpha multiplier from a toggle's check mark (hidden while off).</summary>
    internal float toggleAlpha = 1f;

    internal override void OnAttached()
    {
        if (gameObjectValue.GetComponent<RectTransform>() == null) gameObjectValue.AddComponent<RectTransform>();
    }

    public RectTransform rectTransform => GetComponent<RectTransform>()!;
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Sets the state tint (used by transitions of selectables and by game code that fades).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha) => stateTint = useAlpha ? target : new Color(target.r, target.g, target.b, stateTint.a);
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => stateTint = new Color(stateTint.r, stateTint.g, stateTint.b, alpha);
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>A sprite (or a plain colour without one). Filled images show fillAmount of the picture.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;
    public float fillAmount = 1f;
    public bool preserveAspect;

    public Sprite? overrideSprite { get => sprite; set => sprite = value; }

    public void SetNativeSize()
    {
        if (sprite != null) rectTransform.sizeDelta = sprite.rect.size;
    }
}

/// <summary>A whole texture (or render texture) shown through a uv rectangle; uv beyond 0..1 repeats.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0, 0, 1, 1);
    public Texture? mainTexture => texture;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A string drawn in the rectangle with the system UI font (Chinese and Latin).</summary>
public sealed class Text : Graphic
{
    string textValue = "";
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    public float lineSpacing = 1f;
    /// <summary>Breaks lines at the rectangle's width (between words, or anywhere in CJK text).</summary>
    public bool wrap = true;
    public bool supportRichText;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10, resizeTextMaxSize = 40;

    public Text() { raycastTarget = false; }

    public string text { get => textValue; set => textValue = value ?? ""; }

    public HorizontalWrapMode horizontalOverflow
    {
        get => wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        set => wrap = value == HorizontalWrapMode.Wrap;
    }
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;

    /// <summary>Width of the text on one line, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            float w = 0f;
            foreach (var line in textValue.Split('\n')) w = Math.Max(w, Runtime.Current.ui.MeasureText(line, fontSize));
            return w;
        }
    }

    /// <summary>Height of the laid-out text at the rectangle's current width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            var lines = Runtime.Current.ui.BreakLines(textValue, fontSize, wrap ? rectTransform.rect.width : float.PositiveInfinity);
            return lines.Count * fontSize * UiSystem.LINE_HEIGHT * lineSpacing;
        }
    }
}
