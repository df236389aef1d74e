namespace Skirmish.Game.World;

/// <summary>
/// A coarse grid of heights above the ground over the navigation area: cubes of 5 m, each holding how
/// many cells above the ground below it lies. Built from downward rays against the level; built on the
/// first question when the level did not bring it ready made.
/// </summary>
public class DistanceField : Behaviour
{
    public const float CELL_SIZE = 5f;
    const float RAY_START_ABOVE = 1f, RAY_EXTRA_LENGTH = 10f;

    public static DistanceField? instance;

    public int width, height, depth;
    public byte[] field = [];
    public Bounds bounds;

    public override void Awake()
    {
        instance = this;
        var graph = Runtime.Current.navigation.GetGraph(0);
        if (graph != null)
        {
            var b = new Bounds();
            b.SetMinMax(graph.bounds.min, graph.bounds.max);
            bounds = b;
        }
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The cell a position falls in, per axis the nearest whole number of cells from the corner, held to the grid.</summary>
    public (int x, int y, int z) CellOf(Vector3 p)
    {
        var t = (p - bounds.min) / CELL_SIZE;
        static int Axis(float v, int count) => Math.Clamp((int)MathF.Round(v, MidpointRounding.AwayFromZero), 0, Math.Max(0, count - 1));
        return (Axis(t.X, width), Axis(t.Y, height), Axis(t.Z, depth));
    }

    public int IndexOf(int x, int y, int z) => y + height * (x + z * width);

    public Vector3 CellCenter(int x, int y, int z) => bounds.min + CELL_SIZE * new Vector3(x + 0.5f, y + 0.5f, z + 0.5f);

    /// <summary>Fills the field with one ray straight down each column.</summary>
    public void Generate()
    {
        var size = bounds.size;
        width = Math.Max(1, (int)MathF.Ceiling(size.X / CELL_SIZE));
        height = Math.Max(1, (int)MathF.Ceiling(size.Y / CELL_SIZE));
        depth = Math.Max(1, (int)MathF.Ceiling(size.Z / CELL_SIZE));
        field = new byte[width * height * depth];
        Log.Write($"Generating distance field of size {width} x {height} x {depth} ({field.Length / (1024.0 * 1024.0):0.00} MB)");
        var graph = Runtime.Current.navigation.GetGraph(0);
        int mask = graph?.collisionMask ?? 1;
        float length = size.Y + RAY_EXTRA_LENGTH;
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                var top = CellCenter(x, height, z) + new Vector3(0f, RAY_START_ABOVE, 0f);
                if (!Physics.Raycast(top, -Vector3.UnitY, out var hit, length, mask)) continue;
                int g = CellOf(hit.point).y;
                for (int y = g + 1; y < height; y++) field[IndexOf(x, y, z)] = (byte)Math.Min(255, y - g);
            }
    }

    /// <summary>Metres above the ground at the position by the grid, plus how far the position lies outside it.</summary>
    public float DistanceAtPosition(Vector3 position)
    {
        if (field.Length == 0) Generate();
        var (x, y, z) = CellOf(position);
        float outside = MathF.Sqrt(bounds.SqrDistance(position));
        return field[IndexOf(x, y, z)] * CELL_SIZE + outside;
    }
}
