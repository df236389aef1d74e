// Temporary stand-ins for rendering types that the render branch provides (Color, Color32, Texture,
// Texture2D, RenderTexture, Screen). Delete this file when that branch is merged: the UI code uses
// only the members declared here.
namespace Skirmish.Engine;

/// <summary>
/// Holds the colour, texture and screen-size values that UI layout and drawing read. Colour
/// channels are floats that construction and multiplication leave unclamped; they are limited to
/// 0..1 only on conversion to bytes. A texture's pixels live in an array that edits change
/// directly, while the version number moves only on Apply, so write the pixels first and call Apply
/// last. The screen size is static state shared by the whole process, and canvas matrices take
/// their centre from it.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color grey => gray;
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha along with the colour: white * 0.5f is half transparent as well as grey.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}

public struct Color32
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    /// <summary>
    /// Channels outside 0..1 are clamped first, since the byte cast would not saturate. Math.Round
    /// sends halves to the even number, so 0.5 gives 127.5 and then 128.
    /// </summary>
    public static implicit operator Color32(Color c) => new(
        (byte)Math.Round(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)Math.Round(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)Math.Round(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)Math.Round(Math.Clamp(c.a, 0f, 1f) * 255f));
}

public abstract class Texture : Object
{
    public virtual int width { get; protected set; }
    public virtual int height { get; protected set; }
}

public class Texture2D : Texture
{
    Color[] pixels;
    /// <summary>Bumped by Apply so that the front end re-uploads the picture.</summary>
    public int version { get; private set; }
    public Texture2D(int width, int height)
    {
        // At least one pixel each way, because GetPixel clamps to 0..width - 1 and Math.Clamp
        // throws when the maximum is below the minimum.
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        pixels = new Color[this.width * this.height];
    }
    /// <summary>
    /// Casting to uint turns a negative coordinate into a huge one, so one comparison rejects both
    /// ends. Writes outside are dropped, whereas GetPixel reads the nearest edge pixel. Rows are
    /// stored in sequence: at width 4, (1, 2) is index 9.
    /// </summary>
    public void SetPixel(int x, int y, Color c) { if ((uint)x < (uint)width && (uint)y < (uint)height) pixels[y * width + x] = c; }
    public Color GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
    public Color[] GetPixels() => (Color[])pixels.Clone();
    /// <summary>
    /// Copies into the existing array, so the caller keeps ownership of p; an array of any other
    /// length changes nothing.
    /// </summary>
    public void SetPixels(Color[] p) { if (p.Length == pixels.Length) Array.Copy(p, pixels, p.Length); }
    public void Apply() => version++;
}

public class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24) { this.width = width; this.height = height; }
}

public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static float dpi => 96f;
    public static void SetResolution(int w, int h, bool fullscreen = false) { width = w; height = h; }
}
