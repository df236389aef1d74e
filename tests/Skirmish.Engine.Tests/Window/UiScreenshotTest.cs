using Skirmish.Tests;
using System.Diagnostics;
using System.IO.Compression;
using Xunit.Abstractions;

namespace Skirmish.Engine.Tests.Window;

/// <summary>
/// Runs the desktop program under Xvfb on the "ui-sample" scene and looks at the screenshot: the
/// slider's fill and track, the toggles' check marks, and the title's Chinese and English text. A second
/// run with fontconfig pointed at no fonts checks that Latin text still shows and the missing font is
/// named in the log. Without xvfb-run the test says so and does nothing.
/// Pixel positions follow the sample scene's layout (reference 1280 x 720, so one unit is one pixel).
/// </summary>
public class UiScreenshotTest
{
    readonly ITestOutputHelper output;
    public UiScreenshotTest(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void Sample_screen_shows_chinese_and_english_text_a_slider_and_toggles()
    {
        if (!DesktopRun.OnPath("xvfb-run")) { output.WriteLine("SKIPPED: xvfb-run is not installed; the window test needs it (apt-get install xvfb)"); return; }
        var root = DesktopRun.FindRoot();
        Assert.NotNull(root);
        var exe = DesktopRun.Build(root!);

        var png = Path.Combine(Path.GetTempPath(), $"skirmish-ui-{Environment.ProcessId}.png");
        var img = Shoot(root!, exe, png, null, out var log);
        bool cjkInstalled = !string.IsNullOrWhiteSpace(Capture("fc-list", ":lang=zh-cn"));

        // Slider at 70 %: track x 250..510, rows 206..230; fill to x 432, handle around it.
        var fill = img.Average(300, 218, 3);
        Assert.True(Near(fill, new Vector3(0.3f, 0.6f, 0.95f), 0.08f), $"slider fill should be blue, got {fill}");
        var track = img.Average(490, 218, 3);
        Assert.True(Near(track, new Vector3(0.25f, 0.25f, 0.28f), 0.12f) && track.Z < 0.45f, $"slider track right of the value should be dark, got {track}");
        // Toggles: the first is on (green mark inside its box), the second off (plain light box).
        var on = img.Average(65, 277, 2);
        Assert.True(on.Y > on.X + 0.2f && on.Y > on.Z + 0.15f, $"check mark should be green, got {on}");
        var off = img.Average(65, 327, 2);
        Assert.True(off.X > 0.8f && off.Y > 0.8f && off.Z > 0.8f, $"unchecked box should be light, got {off}");
        // Title "战地指挥 Skirmish" in the header, 40 px, from x = 30.
        int cjk = img.Bright(30, 22, 190, 68), latin = img.Bright(195, 22, 330, 68);
        output.WriteLine($"bright pixels: Chinese part {cjk}, Latin part {latin}; CJK font installed: {cjkInstalled}");
        Assert.True(latin > 250, $"Latin title text should show, {latin} bright pixels");
        if (cjkInstalled) Assert.True(cjk > 900, $"Chinese title glyphs should show, {cjk} bright pixels");
        else output.WriteLine("no CJK font on this machine: the Chinese glyph check is skipped");
        File.Delete(png);

        // No fonts at all: Latin text still renders and one line names the package to install.
        var emptyConf = Path.Combine(Path.GetTempPath(), $"skirmish-nofonts-{Environment.ProcessId}.conf");
        File.WriteAllText(emptyConf, $"<?xml version=\"1.0\"?><fontconfig><dir>{Path.GetTempPath()}skirmish-no-font-dir</dir><cachedir>{Path.GetTempPath()}skirmish-no-font-cache</cachedir></fontconfig>");
        var bare = Shoot(root!, exe, png, emptyConf, out var bareLog);
        File.Delete(emptyConf);
        File.Delete(png);
        Assert.Single(bareLog.Split('\n'), l => l.Contains("fonts-wqy-microhei"));
        int bareLatin = bare.Bright(30, 22, 400, 68);
        output.WriteLine($"without fonts: {bareLatin} bright pixels in the title");
        Assert.True(bareLatin > 150, $"Latin text should render with the built-in font, {bareLatin} bright pixels");
    }

    static bool Near(Vector3 a, Vector3 b, float tol) => Vector3.Distance(a, b) < tol;

    Png Shoot(string root, string exe, string png, string? fontConfig, out string log)
    {
        File.Delete(png);
        var env = fontConfig == null ? null : new Dictionary<string, string> { ["FONTCONFIG_FILE"] = fontConfig };
        int code = DesktopRun.Run("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" \"{exe}\" --level ui-sample --screenshot \"{png}\" --screenshot-after 0.5 --quit-after 20", root, 120, out log, env);
        output.WriteLine(log);
        Assert.Equal(0, code);
        Assert.True(File.Exists(png), "no screenshot written");
        var img = Png.Read(png);
        Assert.Equal((1280, 720), (img.width, img.height));
        return img;
    }



    static string? Capture(string file, string args)
    {
        try { return DesktopRun.Run(file, args, ".", 20, out var o) == 0 ? o : null; }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

}
