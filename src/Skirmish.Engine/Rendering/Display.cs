namespace Skirmish.Engine;

/// <summary>How the window covers the screen.</summary>
public enum WindowMode { Windowed = 0, Borderless = 1, FullScreen = 2 }

/// <summary>A screen size in pixels.</summary>
public readonly record struct Resolution(int width, int height)
{
    public override string ToString() => $"{width} x {height}";
}

/// <summary>What the game asks of the window: its mode and size, the frame cap (0 for none) and vertical sync.</summary>
public readonly record struct DisplayRequest(WindowMode mode, Resolution size, int frameCap, bool vSync);

public sealed partial class RenderSystem
{
    internal List<Resolution> resolutions = new() { new Resolution(1280, 720) };
    internal bool resolutionsReported;
    internal DisplayRequest? pendingDisplay;
    internal DisplayRequest currentDisplay = new(WindowMode.Windowed, new Resolution(1280, 720), 60, false);

    /// <summary>The front end reports the sizes the screen offers (smallest first).</summary>
    public void SetResolutions(IEnumerable<Resolution> sizes)
    {
        var l = sizes.Where(r => r.width > 0 && r.height > 0).Distinct().OrderBy(r => r.width * r.height).ThenBy(r => r.width).ToList();
        if (l.Count == 0) return;
        resolutions = l;
        resolutionsReported = true;
    }

    /// <summary>Hands the front end a pending display request once.</summary>
    public DisplayRequest? TakeDisplayRequest() { var r = pendingDisplay; pendingDisplay = null; return r; }

    /// <summary>The front end reports what the window does now.</summary>
    public void SetCurrentDisplay(DisplayRequest d) => currentDisplay = d;
}

/// <summary>
/// The window's mode, size, frame cap and vertical sync as the game sees them. The game asks through
/// <see cref="Apply"/>; the front end carries the request out and reports the sizes the screen has. Headless
/// the screen size follows the request at once.
/// </summary>
public static class Display
{
    static RenderSystem R => Runtime.Current.render;

    /// <summary>Sizes the screen offers, smallest first.</summary>
    public static IReadOnlyList<Resolution> resolutions => R.resolutions;

    /// <summary>True once a front end has said which sizes its screen has; headless any size goes.</summary>
    public static bool resolutionsKnown => R.resolutionsReported;

    /// <summary>The largest size the screen offers.</summary>
    public static Resolution largest => R.resolutions[^1];

    public static DisplayRequest current => R.currentDisplay;

    public static void Apply(DisplayRequest request)
    {
        var r = R;
        r.pendingDisplay = request;
        r.currentDisplay = request;
        if (r.backend == null) r.SetScreenSize(request.size.width, request.size.height);
    }
}
