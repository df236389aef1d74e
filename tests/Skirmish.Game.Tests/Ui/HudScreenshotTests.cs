using System.Diagnostics;
using System.IO.Compression;
using Skirmish.Content.Hud;
using Xunit.Abstractions;

namespace Skirmish.Game.Tests.Ui;

/// <summary>
/// Runs the desktop program under Xvfb on the "hud-demo" scene and looks at two screenshots: the fight
/// (hit marker in the middle, red vignette at the edges, the damage arc turned towards the front right)
/// and the loadout screen (the deploy button, the minimap with its spawn point buttons). Positions follow
/// the HUD layout on its 1280 × 720 reference, where one unit is one pixel. Without xvfb-run the test says
/// so and does nothing.
/// </summary>
public class HudScreenshotTests
{
    readonly ITestOutputHelper output;
    public HudScreenshotTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void Fight_and_loadout_screens_show_in_the_window()
    {
        if (!OnPath("xvfb-run")) { output.WriteLine("SKIPPED: xvfb-run is not installed; the window test needs it (apt-get install xvfb)"); return; }
        var root = FindRoot();
        Assert.NotNull(root);
        var exe = Build(root!);

        var fight = Shoot(root!, exe, "fight", HudDemoScene.FIGHT_SHOT);
        // Hit marker strokes on the diagonals around the middle of the screen.
        var stroke = fight.Average(640 + 11, 360 + 11, 1);
        Assert.True(stroke.X > 0.85f && stroke.Y > 0.85f && stroke.Z > 0.85f, $"hit marker stroke should be white, got {stroke}");
        // The vignette darkens the corners to red.
        var corner = fight.Average(14, 706, 4);
        Assert.True(corner.X > corner.Y + 0.3f && corner.X > corner.Z + 0.3f, $"corner should be red, got {corner}");
        // The damage arc, turned 35° to the right of straight ahead, its opaque outer edge 176 px from the middle.
        var arc = fight.Average(640 + 101, 360 - 145, 1);
        Assert.True(arc.X > 0.6f && arc.X > arc.Y + 0.35f && arc.X > arc.Z + 0.35f, $"damage arc should be red, got {arc}");

        var loadout = Shoot(root!, exe, "loadout", HudDemoScene.LOADOUT_SHOT);
        var deploy = loadout.Average(640 - 460 + 60, 720 - 56, 3);
        Assert.True(deploy.Y > deploy.X + 0.2f && deploy.Y > deploy.Z + 0.15f, $"deploy button should be green, got {deploy}");
        // The minimap picture fills the map place on the right: sea and land, not the dark backdrop.
        var map = loadout.Average(640 - 460 + 440 + 30, 112 + 60, 3);
        Assert.True(map.Z > 0.3f || map.Y > 0.3f, $"the minimap picture should show, got {map}");
    }

    Png Shoot(string root, string exe, string name, float after)
    {
        var png = Path.Combine(Path.GetTempPath(), $"skirmish-hud-{name}-{Environment.ProcessId}.png");
        File.Delete(png);
        int code = Run("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" \"{exe}\" --level {HudDemoScene.NAME} --language EN --screenshot \"{png}\" --screenshot-after {F(after)} --duration {F(after + 0.5f)} --quit-after 90", root, 180, out var log);
        output.WriteLine(log);
        Assert.Equal(0, code);
        Assert.True(File.Exists(png), "no screenshot written");
        var img = Png.Read(png);
        Assert.Equal((1280, 720), (img.width, img.height));
        File.Delete(png);
        return img;
    }

    static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Build(string root)
    {
        var config = typeof(HudScreenshotTests).Assembly.Location.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var project = Path.Combine(root, "src", "Skirmish.Desktop", "Skirmish.Desktop.csproj");
        Assert.Equal(0, Run("dotnet", $"build \"{project}\" -c {config} -v q -nologo", root, 600, out _));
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

    static int Run(string file, string args, string dir, int timeoutSeconds, out string log)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { try { p.Kill(true); } catch (InvalidOperationException) { } }
        p.WaitForExit();
        log = so.Result + se.Result;
        return p.ExitCode;
    }

    /// <summary>Just enough PNG reading for 8-bit RGB and RGBA images.</summary>
    sealed class Png
    {
        public int width, height, channels;
        public byte[] data = Array.Empty<byte>();

        Vector3 Pixel(int x, int y)
        {
            x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
            int i = (y * width + x) * channels;
            return new Vector3(data[i], data[i + 1], data[i + 2]) / 255f;
        }

        /// <summary>Mean colour of the square of radius r around (x, y), y down from the top.</summary>
        public Vector3 Average(int x, int y, int r)
        {
            var s = Vector3.Zero; int n = 0;
            for (int dy = -r; dy <= r; dy++) for (int dx = -r; dx <= r; dx++) { s += Pixel(x + dx, y + dy); n++; }
            return s / n;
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
            png.channels = colorType == 6 ? 4 : colorType == 2 ? 3 : throw new InvalidDataException($"colour type {colorType}");
            idat.Position = 2;
            using var z = new DeflateStream(idat, CompressionMode.Decompress);
            var raw = new MemoryStream();
            z.CopyTo(raw);
            var src = raw.ToArray();
            int stride = png.width * png.channels;
            png.data = new byte[stride * png.height];
            var prev = new byte[stride];
            for (int y = 0; y < png.height; y++)
            {
                int f = src[y * (stride + 1)];
                var line = new byte[stride];
                Array.Copy(src, y * (stride + 1) + 1, line, 0, stride);
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= png.channels ? line[i - png.channels] : 0, b = prev[i], c = i >= png.channels ? prev[i - png.channels] : 0;
                    int v = f switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    line[i] = (byte)(line[i] + v);
                }
                Array.Copy(line, 0, png.data, y * stride, stride);
                prev = line;
            }
            return png;
        }

        static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
