using Xunit.Abstractions;

namespace Skirmish.Desktop.Tests.Window;

/// <summary>
/// Runs the desktop program under Xvfb on the "ui-sample" scene and looks at the screenshot: the
/// slider's fill and track, the toggles' check marks, and the title's English and Chinese text. A second
/// run with fontconfig pointed at no fonts checks that Latin text still shows and the missing font is
/// named in the log. Pixel positions follow the sample scene's layout (reference 1280 x 720, so one unit
/// is one pixel).
/// </summary>
public class UiScreenshotTests
{
    readonly ITestOutputHelper output;
    public UiScreenshotTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>One run of the sample scene serves the checks that look at it with the system's fonts.</summary>
    static readonly Lazy<(Png image, string log)> sample = new(() =>
    {
        var img = DesktopRun.Screenshot("--level ui-sample", 0.5f, "ui-sample", out var log);
        return (img, log);
    });

    // The title "战地指挥 Skirmish" in the header, 40 px, from x = 30: its Chinese and its Latin part.
    static int ChineseTitle(Png img) => img.Bright(30, 22, 190, 68);
    static int LatinTitle(Png img) => img.Bright(195, 22, 330, 68);

    [WindowFact]
    public void Sample_screen_shows_a_slider_toggles_and_the_latin_title()
    {
        var (img, log) = sample.Value;
        output.WriteLine(log);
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
        int latin = LatinTitle(img);
        output.WriteLine($"bright pixels in the Latin part of the title: {latin}");
        Assert.True(latin > 250, $"Latin title text should show, {latin} bright pixels");
    }

    [WindowFact(NeedsChineseFont = true)]
    public void Sample_screen_shows_the_chinese_title_with_a_cjk_font_installed()
    {
        int cjk = ChineseTitle(sample.Value.image);
        output.WriteLine($"bright pixels in the Chinese part of the title: {cjk}");
        Assert.True(cjk > 900, $"Chinese title glyphs should show, {cjk} bright pixels");
    }

    [WindowFact]
    public void Without_any_font_latin_text_still_shows_and_the_missing_font_is_named()
    {
        var emptyConf = Path.Combine(Skirmish.Tests.TestFolders.root, "no-fonts.conf");
        var noFonts = Path.Combine(Skirmish.Tests.TestFolders.root, "no-fonts");
        Directory.CreateDirectory(noFonts);
        File.WriteAllText(emptyConf, $"<?xml version=\"1.0\"?><fontconfig><dir>{noFonts}</dir><cachedir>{noFonts}</cachedir></fontconfig>");
        var bare = DesktopRun.Screenshot("--level ui-sample", 0.5f, "ui-sample-no-fonts", out var log, new() { ["FONTCONFIG_FILE"] = emptyConf });
        output.WriteLine(log);
        Assert.Single(log.Split('\n'), l => l.Contains("fonts-wqy-microhei"));
        int bareLatin = bare.Bright(30, 22, 400, 68);
        output.WriteLine($"without fonts: {bareLatin} bright pixels in the title");
        Assert.True(bareLatin > 150, $"Latin text should render with the built-in font, {bareLatin} bright pixels");
    }

    static bool Near(Vector3 a, Vector3 b, float tol) => Vector3.Distance(a, b) < tol;
}
