/*
 * Stores a corner and a signed size, so a negative width or height is allowed and puts x or y at
 * the far edge. The derived edges sort this out, and the hit, overlap and intersection tests are
 * built on those edges rather than on the raw fields. Equality and hashing use the raw fields.
 */
namespace Skirmish.Engine;

/// <summary>An axis-aligned rectangle: position of the minimum corner and size (pixels or UI units).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public Vector2 position { get => new(x, y); set { x = value.X; y = value.Y; } }
    public Vector2 size { get => new(width, height); set { width = value.X; height = value.Y; } }
    /// <summary>
    /// For x 10 and width -4 the minimum is 6 and the maximum 10.
    /// </summary>
    public Vector2 min => new(Math.Min(x, x + width), Math.Min(y, y + height));
    public Vector2 max => new(Math.Max(x, x + width), Math.Max(y, y + height));
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public float xMin => Math.Min(x, x + width);
    public float yMin => Math.Min(y, y + height);
    public float xMax => Math.Max(x, x + width);
    public float yMax => Math.Max(y, y + height);
    public static Rect zero => new(0, 0, 0, 0);

    /// <summary>
    /// The arguments are not sorted: an xmin above xmax gives a negative width.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);
    /// <summary>
    /// Points on any edge count as inside, unlike in Overlaps, where rectangles that only share an
    /// edge do not meet.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= xMin && p.X <= xMax && p.Y >= yMin && p.Y <= yMax;
    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    /// <summary>The overlap of two rectangles (zero size when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        // Spans 0 to 10 and 20 to 30 give x 20 and width 0; the clamp keeps the gap from becoming
        // a negative width.
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override string ToString() => $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})";
}
