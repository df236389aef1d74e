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
        if (!OnPath("xvfb-run")) { output.WriteLine("SKIPPED: xvfb-run is not installed; the window test needs it (apt-get install xvfb)"); return; }
        var root = FindRoot();
        Assert.NotNull(root);
        var exe = Build(root!);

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
        int code = Run("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" \"{exe}\" --level ui-sample --screenshot \"{png}\" --screenshot-after 0.5 --quit-after 20", root, 120, env, out log);
        output.WriteLine(log);
        Assert.Equal(0, code);
        Assert.True(File.Exists(png), "no screenshot written");
        var img = Png.Read(png);
        Assert.Equal((1280, 720), (img.width, img.height));
        return img;
    }

    static string Build(string root)
    {
        var config = typeof(UiScreenshotTest).Assembly.Location.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var project = Path.Combine(root, "src", "Skirmish.Desktop", "Skirmish.Desktop.csproj");
        Assert.Equal(0, Run("dotnet", $"build \"{project}\" -c {config} -v q -nologo", root, 600, null, out _));
        return Path.Combine(root, "src", "Skirmish.Desktop", "bin", config, "net10.0", "Skirmish");
    }

    static string? FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skirmish.sln"))) return d.FullName;
        return null;
    }

    static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => File.Exists(Path.Combine(p, tool)));

    static string? Capture(string file, string args)
    {
        try { return Run(file, args, ".", 20, null, out var o) == 0 ? o : null; }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    static int Run(string file, string args, string dir, int timeoutSeconds, Dictionary<string, string>? env, out string log)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { try { p.Kill(true); } catch (InvalidOperationException) { } }
        p.WaitForExit();
        log = so.Result + se.Result;
        return p.ExitCode;
    }

    /// <summary>Just enough PNG reading for 8-bit RGB and RGBA images; rows from the top.</summary>
    sealed class Png
    {
        public int width, height, channels;
        public byte[] data = Array.Empty<byte>();

        public Vector3 Pixel(int x, int y)
        {
            x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
            int i = (y * width + x) * channels;
            return new Vector3(data[i], data[i + 1], data[i + 2]) / 255f;
        }

        public Vector3 Average(int x, int y, int r)
        {
            var s = Vector3.Zero; int n = 0;
            for (int dy = -r; dy <= r; dy++) for (int dx = -r; dx <= r; dx++) { s += Pixel(x + dx, y + dy); n++; }
            return s / n;
        }

        /// <summary>Pixels in the box that are near white (text on the dark and blue backgrounds).</summary>
        public int Bright(int x0, int y0, int x1, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) { var p = Pixel(x, y); if (p.X > 0.75f && p.Y > 0.75f && p.Z > 0.75f) n++; }
            return n;
        }

        public static Png Read(string path)
        {
            var bytes = File.ReadAllBytes(path);
            var png = new Png();
            var idat = new MemoryStream();
            int pos = 8, colorType = 0;
            while (pos + 8 <= bytes.Length)
            {
                int len = (bytes[pos] << 24) | (bytes[pos + 1] << 16) | (bytes[pos + 2] << 8) | bytes[pos + 3];
                string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
                if (type == "IHDR")
                {
                    png.width = (bytes[pos + 8] << 24) | (bytes[pos + 9] << 16) | (bytes[pos + 10] << 8) | bytes[pos + 11];
                    png.height = (bytes[pos + 12] << 24) | (bytes[pos + 13] << 16) | (bytes[pos + 14] << 8) | bytes[pos + 15];
                    if (bytes[pos + 16] != 8) throw new InvalidDataException("only 8-bit images");
                    colorType = bytes[pos + 17];
                }
                else if (type == "IDAT") idat.Write(bytes, pos + 8, len);
                else if (type == "IEND") break;
                pos += 12 + len;
            }
            png.channels = colorType == 6 ? 4 : colorType == 2 ? 3 : throw new InvalidDataException("only RGB or RGBA");
            idat.Position = 2;   // zlib header
            using var z = new DeflateStream(idat, CompressionMode.Decompress);
            int stride = png.width * png.channels;
            var raw = new byte[(stride + 1) * png.height];
            int read = 0;
            while (read < raw.Length) { int r = z.Read(raw, read, raw.Length - read); if (r <= 0) break; read += r; }
            png.data = new byte[stride * png.height];
            var prev = new byte[stride];
            for (int y = 0; y < png.height; y++)
            {
                int f = raw[y * (stride + 1)];
                var line = new byte[stride];
                Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= png.channels ? line[i - png.channels] : 0, b = prev[i], c = i >= png.channels ? prev[i - png.channels] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    int pred = f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                    line[i] = (byte)(line[i] + pred);
                }
                Array.Copy(line, 0, png.data, y * stride, stride);
                prev = line;
            }
            return png;
        }
    }
}
