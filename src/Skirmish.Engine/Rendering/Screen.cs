namespace Skirmish.Engine;

/// <summary>The window's size in pixels (1280 x 720 when headless).</summary>
public static class Screen
{
    public static int width => Runtime.Current.render.screenWidth;
    public static int height => Runtime.Current.render.screenHeight;
    public static float dpi => Runtime.Current.render.screenDpi;
    public static bool fullScreen { get => Runtime.Current.render.fullScreen; set => Runtime.Current.render.fullScreen = value; }
    public static int sleepTimeout;

    /// <summary>Asks the front end for a window size; headless the size changes at once.</summary>
    public static void SetResolution(int w, int h, bool full)
    {
        var r = Runtime.Current.render;
        r.requestedResolution = (Math.Max(1, w), Math.Max(1, h));
        r.fullScreen = full;
        if (r.backend == null) { r.screenWidth = Math.Max(1, w); r.screenHeight = Math.Max(1, h); }
    }
}
