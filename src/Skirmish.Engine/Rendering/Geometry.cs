/*
 * Provides the value types behind picking, viewports and view culling. Camera builds a Ray from a
 * screen point, and Bounds.IntersectRay returns a distance in world units because Ray keeps its
 * direction at unit length. Bounds stores a centre and half size and derives its corners from
 * them, so changing a corner rewrites both. Frustum takes its planes from a world-to-clip matrix
 * once, then tests boxes by their centre and half size without visiting corners.
 */
namespace Skirmish.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    /// <summary>
    /// Unit length or zero; written only through the direction setter and the constructor, which
    /// uses that setter.
    /// </summary>
    Vector3 dir;
    public Vector3 origin;
    /// <summary>
    /// A zero vector is stored as zero, since normalizing it would give NaN.
    /// </summary>
    public Vector3 direction { get => dir; set => dir = value.LengthSquared() > 0f ? Vector3.Normalize(value) : Vector3.Zero; }

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; dir = Vector3.Zero; this.direction = direction; }

    public Vector3 GetPoint(float distance) => origin + dir * distance;
    public override string ToString() => $"Origin: {origin}, Dir: {dir}";
}

/// <summary>A rectangle by position (x, y) and size; used for viewports (0..1) and screen pixels.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => default;
    /// <summary>
    /// Assumes ordered corners; a maximum below its minimum gives a negative size.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public Vector2 position { get => new(x, y); set { x = value.X; y = value.Y; } }
    public Vector2 size { get => new(width, height); set { width = value.X; height = value.Y; } }
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 min => new(xMin, yMin);
    public Vector2 max => new(xMax, yMax);
    /// <summary>
    /// Moves the left edge and leaves the right one in place, so xMax must be read before x
    /// changes. With x 2 and width 5, setting 4 gives x 4 and width 3.
    /// </summary>
    public float xMin { get => x; set { float xm = xMax; x = value; width = xm - x; } }
    public float yMin { get => y; set { float ym = yMax; y = value; height = ym - y; } }
    public float xMax { get => x + width; set => width = value - x; }
    public float yMax { get => y + height; set => height = value - y; }

    /// <summary>
    /// The minimum edges count as inside and the maximum edges do not, so a point on the border
    /// shared by two adjoining rectangles belongs to just one of them.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= xMin && p.X < xMax && p.Y >= yMin && p.Y < yMax;
    public bool Contains(Vector3 p) => Contains(new Vector2(p.X, p.Y));
    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    /// <summary>The overlap of two rectangles (zero size when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        // Rectangles that are apart give x1 below x0: spans 0..2 and 5..8 give 2 - 5 = -3, held at
        // 0.
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"(x:{x:0.00}, y:{y:0.00}, width:{width:0.00}, height:{height:0.00})";
}

/// <summary>An axis-aligned box by centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    /// <summary>
    /// Takes the full size but stores half of it.
    /// </summary>
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { get => extents * 2f; set => extents = value * 0.5f; }
    public Vector3 min { get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { get => center + extents; set => SetMinMax(min, value); }

    /// <summary>
    /// Expects mn no greater than mx on each axis; otherwise extents turn negative and Contains
    /// fails for all points.
    /// </summary>
    public void SetMinMax(Vector3 mn, Vector3 mx) { extents = (mx - mn) * 0.5f; center = mn + extents; }

    /// <summary>
    /// A default box is a point at the origin, so growing one from it takes in the origin too.
    /// Start from the first real point or box, as LodGroup.LevelFor does.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) { var mn = min; var mx = max; SetMinMax(Vector3.Min(mn, b.min), Vector3.Max(mx, b.max)); }
    /// <summary>
    /// The amount is the total growth per axis: 2 moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);
    public void Expand(Vector3 amount) => extents += amount * 0.5f;

    public bool Contains(Vector3 p)
    {
        // Points on any face count as inside, unlike Rect.Contains.
        var d = Vector3.Abs(p - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    public bool Intersects(Bounds b)
    {
        var d = Vector3.Abs(b.center - center);
        var e = extents + b.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);
    /// <summary>
    /// Zero when p is inside the box.
    /// </summary>
    public float SqrDistance(Vector3 p) => (ClosestPoint(p) - p).LengthSquared();

    /// <summary>The box that holds this box after a transform (the box of its eight transformed corners).</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        // The translation moves only the centre. Each new half size adds up the absolute shares of
        // the old ones, so extents (1, 1, 1) turned 45° about y become about (1.41, 1, 1.41). This
        // needs an affine matrix.
        var c = Vector3.Transform(center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = c, extents = e };
    }

    /// <summary>Distance along the ray to the box, or false when the ray misses it.</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // tmin is the latest entry and tmax the earliest exit over the axes so far; the infinite
        // starts let a skipped axis set no limit.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        var mn = min; var mx = max;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? ray.origin.X : i == 1 ? ray.origin.Y : ray.origin.Z;
            float d = i == 0 ? ray.direction.X : i == 1 ? ray.direction.Y : ray.direction.Z;
            float lo = i == 0 ? mn.X : i == 1 ? mn.Y : mn.Z, hi = i == 0 ? mx.X : i == 1 ? mx.Y : mx.Z;
            // A ray parallel to these faces never crosses them, so it misses unless its origin
            // lies between them; this also avoids dividing by zero.
            if (MathF.Abs(d) < 1e-12f) { if (o < lo || o > hi) return false; continue; }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            // A negative direction meets the high face first.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // The whole box lies behind the origin.
        if (tmax < 0f) return false;
        // An origin inside the box has a negative tmin and reports 0. For a box spanning -1..1 and
        // a ray from z = -5 along +z, tmin is 4 and tmax 6, so the distance is 4.
        distance = MathF.Max(tmin, 0f);
        return true;
    }

    public bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>The six planes of a view volume, for box tests (planes point inwards).</summary>
public readonly struct Frustum
{
    /// <summary>
    /// Left, right, bottom, top, near, far: normal in xyz, offset in w, positive on the inner side.
    /// </summary>
    readonly Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>From a world-to-clip matrix in row-vector form (clip = world * m), clip depth -w..w.</summary>
    public Frustum(in Matrix4x4 m)
    {
        // With row vectors, each clip coordinate is the dot product of the point with one matrix
        // column.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Inside means -w <= x <= w, that is c4 + c1 >= 0 and c4 - c1 >= 0; y and z follow the
        // same pattern.
        p0 = Norm(c4 + c1); p1 = Norm(c4 - c1);
        p2 = Norm(c4 + c2); p3 = Norm(c4 - c2);
        p4 = Norm(c4 + c3); p5 = Norm(c4 - c3);
    }

    static Vector4 Norm(Vector4 p)
    {
        // Dividing offset and normal together keeps the plane where it is and makes the dot
        // product a signed distance.
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0f ? p / l : p;
    }

    static bool Outside(in Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        // How far the box reaches along the normal. With normal (1, 0, 0), offset 0 and half size
        // 1, a centre at x = -3 gives -2 and is outside; at x = -0.5 it gives 0.5 and is kept.
        float r = MathF.Abs(n.X) * b.extents.X + MathF.Abs(n.Y) * b.extents.Y + MathF.Abs(n.Z) * b.extents.Z;
        return Vector3.Dot(n, b.center) + p.W + r < 0f;
    }

    /// <summary>False only when the box lies wholly outside one plane (a conservative test).</summary>
    public bool Intersects(in Bounds b)
        => !(Outside(p0, b) || Outside(p1, b) || Outside(p2, b) || Outside(p3, b) || Outside(p4, b) || Outside(p5, b));
}
