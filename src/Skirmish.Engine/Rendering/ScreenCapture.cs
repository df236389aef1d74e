namespace Skirmish.Engine;

/// <summary>Saves what the window shows as a PNG, optionally at a multiple of its resolution.</summary>
public static class ScreenCapture
{
    public static void CaptureScreenshot(string path, int superSize = 1)
        => Runtime.Current.render.screenshotRequests.Add((path, Math.Clamp(superSize, 1, 8)));
}
