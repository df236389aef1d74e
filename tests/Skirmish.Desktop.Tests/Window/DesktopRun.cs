using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;

using Skirmish.Tests;

namespace Skirmish.Desktop.Tests.Window;

/// <summary>
/// A window test: it runs the desktop program under Xvfb, so without xvfb-run it is reported as skipped
/// with the reason (decided when the tests are listed).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NO_XVFB = "xvfb-run is not installed; window tests need it (apt-get install xvfb xauth)";
    public const string NO_CJK_FONT = "no Chinese font is installed (apt-get install fonts-wqy-microhei)";

    /// <summary>The test looks at Chinese glyphs: it is skipped on a machine without a CJK font.</summary>
    public bool NeedsChineseFont { get; set; }

    public override string? Skip
    {
        get
        {
            if (base.Skip != null) return base.Skip;
            if (!DesktopRun.OnPath("xvfb-run")) return NO_XVFB;
            if (NeedsChineseFont && !DesktopRun.HasChineseFont()) return NO_CJK_FONT;
            return null;
        }
        set => base.Skip = value;
    }
}

/// <summary>Runs the desktop program for the window tests under Xvfb, in the test process's own folders.</summary>
public static class DesktopRun
{
    /// <summary>A safety net only: every run asks the program to stop after its last game second.</summary>
    const int TIMEOUT_SECONDS = 60;
    /// <summary>
    /// Game seconds between the screenshot and the end: more than the longest frame (a quarter second), so
    /// a slow frame (the level loading) cannot carry the clock past both in one step.
    /// </summary>
    const float SHOT_MARGIN = 0.3f;

    public static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skirmish.sln"))) return d.FullName;
        throw new InvalidOperationException("the tests do not run inside a checkout (no Skirmish.sln above " + AppContext.BaseDirectory + ")");
    }

    public static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(p => File.Exists(Path.Combine(p, tool)));

    static readonly Lazy<bool> chineseFont = new(() =>
    {
        if (!OnPath("fc-list")) return false;
        try { return Run("fc-list", ":lang=zh-cn", ".", 20, out var fonts) == 0 && !string.IsNullOrWhiteSpace(fonts); }
        catch (System.ComponentModel.Win32Exception) { return false; }
    });

    public static bool HasChineseFont() => chineseFont.Value;

    /// <summary>The desktop program, built with this project (same configuration) through its project reference.</summary>
    public static string Program(string root)
    {
        var config = typeof(DesktopRun).Assembly.Location.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var exe = Path.Combine(root, "src", "Skirmish.Desktop", "bin", config, "net10.0", "Skirmish");
        if (!File.Exists(exe)) throw new FileNotFoundException("the desktop program is not built", exe);
        return exe;
    }

    /// <summary>
    /// Runs the program in a 1280 x 720 window, takes a screenshot after <paramref name="after"/> game
    /// seconds and exits soon after; returns the picture and the program's output.
    /// </summary>
    public static Png Screenshot(string arguments, float after, string name, out string log, Dictionary<string, string>? env = null)
    {
        var root = FindRoot();
        var png = Path.Combine(TestFolders.root, $"{name}.png");
        Directory.CreateDirectory(TestFolders.root);
        File.Delete(png);
        string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int code = Run("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" \"{Program(root)}\" {arguments} --screenshot \"{png}\" --screenshot-after {F(after)} --duration {F(after + SHOT_MARGIN)} --quit-after {TIMEOUT_SECONDS}",
            root, TIMEOUT_SECONDS + 30, out log, env);
        Assert.True(code == 0, $"the program exited with {code}:\n{log}");
        Assert.True(File.Exists(png), $"no screenshot written:\n{log}");
        var img = Png.Read(png);
        File.Delete(png);
        Assert.Equal((1280, 720), (img.width, img.height));
        return img;
    }

    /// <summary>Runs a program with the test process's folders as its home, killed after the timeout.</summary>
    public static int Run(string file, string args, string dir, int timeoutSeconds, out string log, Dictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (k, v) in TestFolders.ChildEnvironment()) psi.Environment[k] = v;
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { try { p.Kill(true); } catch (InvalidOperationException) { } }
        p.WaitForExit();
        log = so.Result + se.Result;
        return p.ExitCode;
    }
}

/// <summary>Just enough PNG reading for 8-bit RGB and RGBA images; rows from the top.</summary>
public sealed class Png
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
