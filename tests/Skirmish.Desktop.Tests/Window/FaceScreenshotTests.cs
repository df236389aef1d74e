using Skirmish.Content.Samples;
using Xunit.Abstractions;

namespace Skirmish.Desktop.Tests.Window;

/// <summary>
/// The "faces" scene: three soldiers close in front of the camera. Their heads (the band of the picture
/// where they stand) must show the pale whites of open eyes, which the skin, the team-coloured hats and
/// the blue sky never have.
/// </summary>
public class FaceScreenshotTests
{
    readonly ITestOutputHelper output;
    public FaceScreenshotTests(ITestOutputHelper output) { this.output = output; }

    [WindowFact]
    public void Soldiers_heads_show_open_eyes()
    {
        var img = DesktopRun.Screenshot($"--level {FaceSampleScene.NAME}", 1f, "faces", out var log);
        output.WriteLine(log);
        int whites = 0;
        // The heads, between the hats and the collars.
        for (int y = img.height * 25 / 100; y < img.height * 45 / 100; y++)
            for (int x = 0; x < img.width; x++)
            {
                var p = img.Pixel(x, y);
                float lo = MathF.Min(p.X, MathF.Min(p.Y, p.Z)), hi = MathF.Max(p.X, MathF.Max(p.Y, p.Z));
                if (lo > 0.6f && hi - lo < 0.08f) whites++;
            }
        output.WriteLine($"eye whites {whites}");
        Assert.True(whites > 300, $"the heads should show the whites of open eyes, found {whites} pixels");
    }
}
