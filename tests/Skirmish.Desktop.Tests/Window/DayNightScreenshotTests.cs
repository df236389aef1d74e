using Xunit.Abstractions;

namespace Skirmish.Desktop.Tests.Window;

/// <summary>
/// "island" seen from its overview camera (spectating, no bots) by day, by night and by night through the
/// night-vision look: night is far darker than day, night vision brighter than night and green.
/// </summary>
public class DayNightScreenshotTests
{
    readonly ITestOutputHelper output;
    public DayNightScreenshotTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>Mean colour of the sky band and of the land below it.</summary>
    static (Vector3 sky, Vector3 land) Look(Png img) => (Mean(img, 0.05f, 0.2f), Mean(img, 0.55f, 0.9f));

    static Vector3 Mean(Png img, float top, float bottom)
    {
        var s = Vector3.Zero; int n = 0;
        for (int y = (int)(img.height * top); y < (int)(img.height * bottom); y += 4)
            for (int x = 0; x < img.width; x += 4) { s += img.Pixel(x, y); n++; }
        return s / n;
    }

    static float Brightness(Vector3 c) => (c.X + c.Y + c.Z) / 3f;

    [WindowFact]
    public void Night_is_dark_and_night_vision_green_and_brighter()
    {
        var day = Look(DesktopRun.Screenshot("--level island --spectate --bots 0", 2f, "island-day", out var log));
        output.WriteLine(log);
        var night = Look(DesktopRun.Screenshot("--level island --spectate --bots 0 --night", 2f, "island-night", out log));
        output.WriteLine(log);
        var vision = Look(DesktopRun.Screenshot("--level island --spectate --bots 0 --night --night-vision", 2f, "island-night-vision", out log));
        output.WriteLine(log);
        output.WriteLine($"day {day}, night {night}, night vision {vision}");

        Assert.True(day.sky.Z > day.sky.X + 0.1f && Brightness(day.sky) > 0.45f, $"the day sky should be bright blue, got {day.sky}");
        Assert.True(Brightness(night.sky) < Brightness(day.sky) * 0.35f, $"the night sky should be dark, got {night.sky} against {day.sky}");
        Assert.True(Brightness(night.land) < Brightness(day.land) * 0.4f, $"the land at night should be dark, got {night.land} against {day.land}");
        Assert.True(Brightness(vision.land) > Brightness(night.land) * 2f, $"night vision should brighten the land, got {vision.land} against {night.land}");
        Assert.True(vision.land.Y > vision.land.X + 0.1f && vision.land.Y > vision.land.Z + 0.1f, $"night vision should be green, got {vision.land}");
    }
}
