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
        if (!OnPath("xvfb-run")) { output.WriteLine("SKIPPED: xvfb-run is not installed; the window test needs it (apt-get install xvfb)"); return; }
        var root = FindRoot();
        Assert.NotNull(root);
        var config = typeof(ScreenshotTests).Assembly.Location.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var project = Path.Combine(root!, "src", "Skirmish.Desktop", "Skirmish.Desktop.csproj");
        Assert.Equal(0, Run("dotnet", $"build \"{project}\" -c {config} -v q -nologo", root!, 600, out var buildLog));
        var exe = Path.Combine(root!, "src", "Skirmish.Desktop", "bin", config, "net10.0", "Skirmish");
        var png = Path.Combine(Path.GetTempPath(), $"skirmish-window-{Environment.ProcessId}.png");
        File.Delete(png);
        int code = Run("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" \"{exe}\" --level test --screenshot \"{png}\" --screenshot-after 0.5 --quit-after 20", root!, 120, out var runLog);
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
            png.channels = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType}") };
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var raw = new MemoryStream(); z.CopyTo(raw);
            var src = raw.ToArray();
            int stride = png.width * png.channels, bpp = png.channels;
            png.data = new byte[stride * png.height];
            for (int y = 0; y < png.height; y++)
            {
                int f = src[y * (stride + 1)];
                for (int x = 0; x < stride; x++)
                {
                    int rawv = src[y * (stride + 1) + 1 + x];
                    int a = x >= bpp ? png.data[y * stride + x - bpp] : 0;
                    int b = y > 0 ? png.data[(y - 1) * stride + x] : 0;
                    int c = x >= bpp && y > 0 ? png.data[(y - 1) * stride + x - bpp] : 0;
                    int v = f switch
                    {
                        0 => rawv,
                        1 => rawv + a,
                        2 => rawv + b,
                        3 => rawv + (a + b) / 2,
                        4 => rawv + Paeth(a, b, c),
                        _ => throw new InvalidDataException("bad filter"),
                    };
                    png.data[y * stride + x] = (byte)v;
                }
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
