using System.Diagnostics;
using Raylib_cs;
using Skirmish.Engine;

namespace Skirmish.Desktop.Ui;

/// <summary>
/// The UI font: a system font that covers Chinese and Latin (found with fontconfig), with glyphs
/// loaded for the characters in use. New characters are added by reloading the font with the larger
/// set, at most once a frame. Without a CJK font a Latin system font (or raylib's built-in font) is
/// used and one log line names the package to install.
/// </summary>
public sealed class UiFont : IDisposable
{
    public const int BASE_SIZE = 48;
    public const string CJK_PACKAGE = "fonts-wqy-microhei";

    readonly byte[]? fontData;
    readonly HashSet<int> codepoints = new();
    readonly HashSet<int> pending = new();
    Font font;
    bool loaded;
    public readonly string? path;
    public readonly bool coversCjk;

    public Font Font => font;
    public int glyphCount => codepoints.Count;
    public int reloads { get; private set; }

    public UiFont()
    {
        (path, coversCjk) = FindFont();
        if (path != null)
        {
            try { fontData = LoadAsTtf(File.ReadAllBytes(path)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Write($"UI font {path} could not be read ({ex.Message}); using the built-in font");
                fontData = null;
            }
        }
        if (!coversCjk)
            Log.Write($"No font with Chinese glyphs found; Chinese text will not show. Install the package {CJK_PACKAGE} (or fonts-noto-cjk).");
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        foreach (var c in "∞▼▲◀▶✓×·—…°%") codepoints.Add(c);
        Reload();
    }

    /// <summary>Adds the characters of a string to the glyph set (applied by <see cref="Flush"/>).</summary>
    public void Require(string s)
    {
        foreach (var rune in s.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32 || codepoints.Contains(cp)) continue;
            pending.Add(cp);
        }
    }

    /// <summary>Reloads the font if characters were added since the last load.</summary>
    public void Flush()
    {
        if (pending.Count == 0) return;
        codepoints.UnionWith(pending);
        pending.Clear();
        Reload();
    }

    void Reload()
    {
        if (loaded && fontData != null) Raylib.UnloadFont(font);
        if (fontData == null) { font = Raylib.GetFontDefault(); loaded = true; return; }
        var cps = codepoints.ToArray();
        Array.Sort(cps);
        font = Raylib.LoadFontFromMemory(".ttf", fontData, BASE_SIZE, cps, cps.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        loaded = true;
        reloads++;
    }

    public float Measure(string s, float size) => s.Length == 0 ? 0f : Raylib.MeasureTextEx(font, s, size, Spacing(size)).X;
    public static float Spacing(float size) => size / 24f;

    public void Dispose()
    {
        if (loaded && fontData != null) Raylib.UnloadFont(font);
        loaded = false;
    }

    /// <summary>The file of a font that covers Chinese, else of a Latin sans font, else none.</summary>
    static (string? path, bool cjk) FindFont()
    {
        string? cjkList = Run("fc-list", ":lang=zh-cn file");
        if (!string.IsNullOrWhiteSpace(cjkList))
        {
            string? best = Run("fc-match", "-f %{file} :lang=zh-cn");
            if (!string.IsNullOrWhiteSpace(best) && cjkList.Contains(best.Trim())) return (best.Trim(), true);
            var first = cjkList.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Split(':')[0].Trim();
            if (File.Exists(first)) return (first, true);
        }
        string? sans = Run("fc-match", "-f %{file} sans");
        if (!string.IsNullOrWhiteSpace(sans) && File.Exists(sans.Trim())) return (sans.Trim(), false);
        return (null, false);
    }

    static string? Run(string exe, string args)
    {
        try
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Arguments one by one so that "%{file}" and ":lang=zh-cn" reach fontconfig as written.
            foreach (var a in args.Split(' ')) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string o = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0 ? o : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException) { return null; }
    }

    /// <summary>
    /// The font file as a single TrueType font: a collection (.ttc) is cut down to its first font,
    /// because the font loader reads only plain fonts.
    /// </summary>
    internal static byte[] LoadAsTtf(byte[] data)
    {
        if (data.Length < 12 || !(data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f')) return data;
        static uint U32(byte[] d, int o) => (uint)(d[o] << 24 | d[o + 1] << 16 | d[o + 2] << 8 | d[o + 3]);
        static int U16(byte[] d, int o) => d[o] << 8 | d[o + 1];
        if (U32(data, 8) == 0) throw new InvalidDataException("empty font collection");
        int dir = checked((int)U32(data, 12));
        int numTables = U16(data, dir + 4);
        int headerLen = 12 + 16 * numTables;
        var tables = new List<(int rec, int offset, int length)>();
        long total = headerLen;
        for (int i = 0; i < numTables; i++)
        {
            int rec = dir + 12 + 16 * i;
            int off = checked((int)U32(data, rec + 8)), len = checked((int)U32(data, rec + 12));
            if (off < 0 || len < 0 || off + (long)len > data.Length) throw new InvalidDataException("font table out of range");
            tables.Add((rec, off, len));
            total += (len + 3) & ~3;
        }
        var outBuf = new byte[total];
        Array.Copy(data, dir, outBuf, 0, headerLen);
        int w = headerLen;
        for (int i = 0; i < tables.Count; i++)
        {
            var (_, off, len) = tables[i];
            Array.Copy(data, off, outBuf, w, len);
            int r = 12 + 16 * i + 8;
            outBuf[r] = (byte)(w >> 24); outBuf[r + 1] = (byte)(w >> 16); outBuf[r + 2] = (byte)(w >> 8); outBuf[r + 3] = (byte)w;
            w += (len + 3) & ~3;
        }
        return outBuf;
    }
}
