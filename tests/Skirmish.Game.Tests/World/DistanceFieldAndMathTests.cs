/*
 * Checks a grid of heights above solid ground, and the vector and angle helpers used beside it.
 * The grid tests call Field, which builds a small scene of colliders, runs one frame and generates
 * the grid over fixed bounds. They then compare cell numbers and distances worked out from its 5 m
 * cells. The helper tests need no scene and use plain numbers.
 */
using Skirmish.Game.World;

namespace Skirmish.Game.Tests.World;

public sealed class DistanceFieldAndMathTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
    }

    /// <summary>A 40 x 40 m grid, 30 m high, over ground at height 2 m with a 12 m block standing on it.</summary>
    DistanceField Field()
    {
        // The ground box reaches from -10 to 50 m on both axes, so it lies under the whole grid.
        // The block covers 30 to 35 m in x and z, and 2 to 14 m in height.
        var ground = new GameObject("Ground") { layer = 0 };
        ground.transform.position = new Vector3(20f, 1f, 20f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 2f, 60f);
        var block = new GameObject("Block") { layer = 0 };
        block.transform.position = new Vector3(32.5f, 8f, 32.5f);
        block.AddComponent<BoxCollider>().size = new Vector3(5f, 12f, 5f);
        host.Step();
        var f = new GameObject("Pathfinding").AddComponent<DistanceField>();
        var b = new Bounds();
        b.SetMinMax(Vector3.Zero, new Vector3(40f, 30f, 40f));
        // The bounds must be set before Generate, which lays the cells out over them.
        f.bounds = b;
        f.Generate();
        return f;
    }

    [Fact]
    public void Positions_map_to_the_nearest_cell_held_to_the_grid()
    {
        var f = Field();
        Assert.Equal((8, 6, 8), (f.width, f.height, f.depth));
        Assert.Equal(0, f.CellOf(new Vector3(10f, -50f, 10f)).y);
        Assert.Equal(f.width - 1, f.CellOf(new Vector3(500f, 10f, 10f)).x);
        // 10 / 5 gives column 2 and 15 / 5 gives row 3, while z = -3 lies outside and is held at
        // 0.
        Assert.Equal((2, 3, 0), f.CellOf(new Vector3(10f, 15f, -3f)));
        // Rows run fastest, then x, then z: y + height * (x + z * width), here 3 + 6 * 10 = 63.
        Assert.Equal(3 + 6 * (2 + 1 * 8), f.IndexOf(2, 3, 1));
    }

    [Fact]
    public void The_field_holds_heights_above_the_ground_and_adds_the_way_outside_the_grid()
    {
        var f = Field();
        // Ground at 2 m is row 0; the block's top at 14 m is row 3.
        Assert.Equal(0f, f.DistanceAtPosition(new Vector3(12f, 1f, 12f)));
        // 14.9 m rounds to row 3, three cells above the ground row, so the answer is 15 m and not
        // the true 12.9 m.
        Assert.Equal(15f, f.DistanceAtPosition(new Vector3(12f, 14.9f, 12f)));
        // 22 m rounds to row 4, one cell above the block's top row.
        Assert.Equal(5f, f.DistanceAtPosition(new Vector3(31f, 22f, 31f)));
        // 10 m above the grid's top over open ground: the top row (5 cells up) plus the 10 m outside.
        Assert.Equal(25f + 10f, f.DistanceAtPosition(new Vector3(12f, 40f, 12f)), 3);
    }

    [Fact]
    public void Vector_helpers()
    {
        var v = new Vector3(3f, 4f, -5f);
        Assert.Equal(new Vector3(3f, 0f, -5f), v.ToGround());
        Assert.Equal(new Vector2(3f, -5f), v.ToVector2XZ());
        Assert.Equal(MathF.PI / 2f, new Vector2(0f, 2f).AtanAngle(), 5);
        // The result is a fraction of the second vector and not a length: dot product 2 over
        // squared length 4 gives 0.5.
        Assert.Equal(0.5f, SMath.ProjectScalar(new Vector3(1f, 1f, 0f), new Vector3(2f, 0f, 0f)), 5);
        // From origin to p is (4, 3, 3). Its dot product with dir is 6, and 6 over the squared
        // length 4 gives t = 1.5, so the closest point is origin + 1.5 * dir.
        var origin = new Vector3(1f, 0f, 0f); var dir = new Vector3(0f, 0f, 2f); var p = new Vector3(5f, 3f, 3f);
        Assert.Equal(new Vector3(1f, 0f, 3f), SMath.LineVsPointClosest(origin, dir, p));
        Assert.Equal(1.5f, SMath.LineVsPointClosestT(origin, dir, p), 5);
        // Beyond b the segment's closest point is b; before a it is a.
        Assert.Equal(origin + dir, SMath.LineSegmentVsPointClosest(origin, origin + dir, p));
        Assert.Equal(origin, SMath.LineSegmentVsPointClosest(origin, origin + dir, new Vector3(0f, 0f, -4f)));
    }

    /// <summary>
    /// The difference target - origin is raised by a full turn when negative: 0.2 - 0.5 = -0.3
    /// becomes about 5.98, while 3 - (-3) = 6 stays. Equal angles give 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 2f * MathF.PI - 0.3f)]
    [InlineData(0.2f, 0.5f, 0.3f)]
    [InlineData(-3f, 3f, 6f)]
    [InlineData(3f, -3f, 2f * MathF.PI - 6f)]
    [InlineData(1f, 1f, 0f)]
    public void Radians_from_one_angle_to_another_lie_in_a_full_turn(float origin, float target, float expected)
    {
        float r = SMath.V2D.RadiansFromTo(origin, target);
        Assert.Equal(expected, r, 4);
        Assert.InRange(r, 0f, 2f * MathF.PI);
    }
}
