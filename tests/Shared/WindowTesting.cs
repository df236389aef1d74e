/*
 * Helpers for tests that run the desktop program as a separate process and inspect its pictures.
 * DesktopRun finds the checkout, and Build compiles the program there through Run, which starts a
 * process, collects its output and enforces a time limit. Png.Read decodes an image file into a
 * flat byte array, which Pixel, Average and Bright then sample. Both halves stand alone: a Png has
 * to come from Read before sampling, since a new one has no data.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;

namespace Skirmish.Tests;

/// <summary>Runs the desktop program for the window tests: finds the checkout, builds, runs under Xvfb.</summary>
public static class DesktopRun
{
    /// <summary>
    /// Climbs from the test binaries' folder through its parents until one holds the solution file;
    /// null means the tests run outside a checkout.
    /// </summary>
    public static string? FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skirmish.sln"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// Splits on ':', the Unix separator, and checks only that a file of that name exists, not that
    /// it can be executed.
    /// </summary>
    public static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => File.Exists(Path.Combine(p, tool)));

    /// <summary>Builds the desktop program in the configuration the tests were built in; returns its path.</summary>
    public static string Build(string root)
    {
        // The build configuration shows up as a folder in the test assembly's own path; anything
        // without a Release folder counts as Debug.
        var config = typeof(DesktopRun).Assembly.Location.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var project = Path.Combine(root, "src", "Skirmish.Desktop", "Skirmish.Desktop.csproj");
        // Allows ten minutes; the log goes into the exception so that a failed build explains
        // itself in the test report.
        int code = Run("dotnet", $"build \"{project}\" -c {config} -v q -nologo", root, 600, out var log);
        if (code != 0) throw new InvalidOperationException($"building the desktop program failed:\n{log}");
        return Path.Combine(root, "src", "Skirmish.Desktop", "bin", config, "net10.0", "Skirmish");
    }

    public static int Run(string file, string args, string dir, int timeoutSeconds, out string log, Dictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Entries are laid over the inherited environment, so variables not named in env keep
        // their values.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are drained at the same time. Reading one to its end first could hang,
        // because a child that fills the other pipe blocks until someone reads it.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        // On timeout the whole process tree is killed; the catch covers a process that exits
        // between the wait and the kill.
        if (!p.WaitForExit(timeoutSeconds * 1000)) { try { p.Kill(true); } catch (InvalidOperationException) { } }
        // After a kill the process may take a moment to end, and ExitCode can only be read once it
        // has.
        p.WaitForExit();
        // All standard output comes first, then all standard error, so the log does not show how
        // they interleaved.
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
        // Coordinates outside the image take the nearest edge pixel, so sampling near a border
        // does not throw.
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        // Rows are packed without padding: in an RGB image 10 wide, pixel (2, 1) starts at (1 * 10
        // + 2) * 3 = 36.
        int i = (y * width + x) * channels;
        // Scales to 0..1 and drops alpha, if there is one.
        return new Vector3(data[i], data[i + 1], data[i + 2]) / 255f;
    }

    public Vector3 Average(int x, int y, int r)
    {
        var s = Vector3.Zero; int n = 0;
        // Covers a square of side 2r + 1, so r = 1 averages 9 samples; at a border the clamped
        // edge pixels count more than once.
        for (int dy = -r; dy <= r; dy++) for (int dx = -r; dx <= r; dx++) { s += Pixel(x + dx, y + dy); n++; }
        return s / n;
    }

    /// <summary>Pixels in the box that are near white (text on the dark and blue backgrounds).</summary>
    public int Bright(int x0, int y0, int x1, int y1)
    {
        int n = 0;
        // x1 and y1 are exclusive, and all three channels must pass, so a saturated colour is not
        // counted.
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) { var p = Pixel(x, y); if (p.X > 0.75f && p.Y > 0.75f && p.Z > 0.75f) n++; }
        return n;
    }

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var png = new Png();
        var idat = new MemoryStream();
        // Starts after the 8-byte PNG signature, which is skipped without being checked.
        int pos = 8, colorType = 0;
        while (pos + 8 <= bytes.Length)
        {
            // PNG stores its integers with the high byte first.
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
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence 12
            // besides the data. The 13-byte IHDR moves pos from 8 to 33.
            pos += 12 + len;
        }
        // Colour type 6 is RGBA and 2 is RGB; others, such as palette images, are refused.
        png.channels = colorType == 6 ? 4 : colorType == 2 ? 3 : throw new InvalidDataException("only RGB or RGBA");
        // DeflateStream expects bare deflate data, so the two header bytes must be passed over.
        idat.Position = 2;   // zlib header
        using var z = new DeflateStream(idat, CompressionMode.Decompress);
        int stride = png.width * png.channels;
        // Each row is preceded by one byte naming its filter, so an RGB row 10 wide takes 31
        // bytes.
        var raw = new byte[(stride + 1) * png.height];
        int read = 0;
        // A decompressing stream may return less than asked for, so it is read until the buffer is
        // full or the data ends.
        while (read < raw.Length) { int r = z.Read(raw, read, raw.Length - read); if (r <= 0) break; read += r; }
        png.data = new byte[stride * png.height];
        // The row above the first one counts as all zeros.
        var prev = new byte[stride];
        for (int y = 0; y < png.height; y++)
        {
            int f = raw[y * (stride + 1)];
            var line = new byte[stride];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours already decoded: a is the same channel one pixel to the left, b
                // is above, c is above left. Outside the image they are 0.
                int a = i >= png.channels ? line[i - png.channels] : 0, b = prev[i], c = i >= png.channels ? prev[i - png.channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 (Paeth) picks the neighbour closest to a + b - c, with ties going to a,
                // then b. For a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so
                // b is used.
                int pred = f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                // The sum wraps at 256 as the format requires: 200 + 100 gives 44.
                line[i] = (byte)(line[i] + pred);
            }
            Array.Copy(line, 0, png.data, y * stride, stride);
            // line is allocated anew for each row, so prev is not overwritten while the next row
            // is decoded.
            prev = line;
        }
        return png;
    }
}
