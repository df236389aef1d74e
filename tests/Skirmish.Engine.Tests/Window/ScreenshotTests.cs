using Skirmish.Tests;
using System.Diagnostics;
using System.IO.Compression;
using Xunit.Abstractions;

namespace Skirmish.Engine.Tests.Window;

/// <summary>
/// Runs the desktop program under Xvfb on the built-in test scene, captures a screenshot and checks the
/// colours of the sky, the lit box, the near ground and the fogged far ground. Without xvfb-run the test
/// says so and does nothing (CI installs it).
/// </summary>
public class ScreenshotTests
{
    readonly ITestOutputHelper output;
    public ScreenshotTests(ITestOutputHelper output) { this.output = output; }

    // The test scene's camera and colours (src/Skirmish.Content/TestScene.cs).
    static readonly Vector3 CAMERA_POSITION = new(0f, 3f, -6f);
    static readonly Vector3 CAMERA_EULER = new(12f, 0f, 0f);
    static readonly Vector3 FOG = new(0.80f, 0.62f, 0.45f);

    [Fact]
    public void Test_scene_screenshot_shows_sky_lit_box_and_fog()
    {
        if (!DesktopRun.OnPath("xvfb-run")) { output.WriteLine("SKIPPED: xvfb-run is not installed; the window test needs it (apt-get install xvfb)"); return; }
        var root = DesktopRun.FindRoot();
        Assert.NotNull(root);
        var exe = DesktopRun.Build(root!);
        var png = Path.Combine(Path.GetTempPath(), $"skirmish-window-{Environment.ProcessId}.png");
        File.Delete(png);
        int code = DesktopRun.Run("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" \"{exe}\" --level test --screenshot \"{png}\" --screenshot-after 0.5 --quit-after 20", root!, 120, out var runLog);
        output.WriteLine(runLog);
        Assert.Equal(0, code);
        Assert.True(File.Exists(png), "no screenshot written");
        var img = Png.Read(png);
        output.WriteLine($"screenshot {png}: {img.width}x{img.height}");
        Assert.Equal((1280, 720), (img.width, img.height));

        // Where things should be, from the engine's own projection.
        new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = CAMERA_POSITION;
        cam.transform.rotation = Quat.Euler(CAMERA_EULER);
        Vector3 At(Vector3 world) { var s = cam.WorldToScreenPoint(world); return img.Average((int)s.X, img.height - 1 - (int)s.Y, 3); }

        var sky = img.Average(640, 15, 4);
        Assert.True(sky.Z > sky.X + 0.15f && sky.Z > 0.55f, $"sky at the top should be blue, got {sky}");
        var box = At(new Vector3(0f, 1f, 6f));
        Assert.True(box.X > 0.45f && box.Y < 0.3f && box.Z < 0.3f, $"box should be red, got {box}");
        var near = At(new Vector3(-6f, 0f, 2f));
        Assert.True(near.Y > near.X + 0.1f && near.Y > near.Z + 0.1f, $"near ground should be green, got {near}");
        var far = At(new Vector3(0f, 0f, 380f)) ;
        Assert.True(Vector3.Distance(far, FOG) < 0.08f, $"far ground should be fog coloured {FOG}, got {far}");
        File.Delete(png);
    }


}
