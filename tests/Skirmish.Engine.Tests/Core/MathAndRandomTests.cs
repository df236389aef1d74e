/*
 * Pins the conventions that the engine's random numbers, rotations, angle helpers and transforms
 * must share. Expected values are worked out by hand and compared within small tolerances, because
 * the results are single-precision floats. Tests that draw random numbers or create game objects
 * construct a HeadlessHost first, while the pure maths tests run without one. The random tests
 * then seed the generator themselves, so their draws are repeatable.
 */
namespace Skirmish.Engine.Tests.Core;

public class MathAndRandomTests
{
    [Fact]
    public void IntRangeExcludesUpperBoundAndCollapsesWhenEmpty()
    {
        new HeadlessHost();
        Random.InitState(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(Random.Range(2, 5));
        // A HashSet promises no order, hence the sort. With 2000 draws over three values, a
        // missing value means a wrong range rather than bad luck.
        Assert.Equal(new[] { 2, 3, 4 }, seen.OrderBy(x => x));
        Assert.Equal(3, Random.Range(3, 3));
        // A reversed range gives back its first argument, just as the empty range above does,
        // instead of throwing or swapping the ends.
        Assert.Equal(5, Random.Range(5, 1));
    }

    [Fact]
    public void FloatRangeStaysInsideBothEndsAndSeedRepeats()
    {
        new HeadlessHost();
        Random.InitState(11);
        var a = Enumerable.Range(0, 1000).Select(_ => Random.Range(-1f, 1f)).ToArray();
        Assert.All(a, v => Assert.InRange(v, -1f, 1f));
        // Reseeding with the same number must restart the same sequence, so the second thousand
        // draws equal the first exactly, without a tolerance.
        Random.InitState(11);
        var b = Enumerable.Range(0, 1000).Select(_ => Random.Range(-1f, 1f)).ToArray();
        Assert.Equal(a, b);
        Assert.Equal(4f, Random.Range(4f, 4f));
        Assert.All(Enumerable.Range(0, 500).Select(_ => Random.insideUnitSphere), v => Assert.True(v.Length() <= 1f + 1e-6f));
        Assert.All(Enumerable.Range(0, 500).Select(_ => Random.onUnitSphere), v => Assert.InRange(v.Length(), 0.999f, 1.001f));
    }

    [Theory]
    [InlineData(1, 0, 0, 90f)]
    [InlineData(-1, 0, 0, 270f)]
    [InlineData(0, 0, -1, 180f)]
    [InlineData(0, 0, 1, 0f)]
    public void LookRotationYawFollowsLeftHandedConvention(float x, float y, float z, float yaw)
    {
        var q = Quat.LookRotation(new Vector3(x, y, z), Vector3.UnitY);
        var e = q.eulerAngles;
        Assert.Equal(yaw, e.Y, 2);
        Assert.Equal(0f, e.X, 2);
        // Rotating +Z must give back the input direction, which catches a quaternion whose yaw
        // reads correctly but which turns vectors the wrong way.
        var f = q * Vector3.UnitZ;
        Assert.True(Vector3.Distance(f, new Vector3(x, y, z)) < 1e-4f);
    }

    [Fact]
    public void EulerAppliesZThenXThenYAndReadsBackInRange()
    {
        var q = Quat.Euler(30f, -45f, 10f);
        // In a quaternion product the rightmost factor acts on a vector first, so this spells out
        // Z, then X, then Y.
        var manual = Quat.AngleAxis(-45f, Vector3.UnitY) * Quat.AngleAxis(30f, Vector3.UnitX) * Quat.AngleAxis(10f, Vector3.UnitZ);
        Assert.True(Quat.Angle(q, manual) < 0.01f);
        var e = q.eulerAngles;
        Assert.Equal(30f, e.X, 2);
        // Angles read back from 0 up to 360, so the yaw of -45 returns as -45 + 360 = 315.
        Assert.Equal(315f, e.Y, 2);
        Assert.Equal(10f, e.Z, 2);
        // Positive pitch looks down.
        Assert.True((Quat.Euler(20f, 0f, 0f) * Vector3.UnitZ).Y < 0f);
        var round = Quat.Euler(e);
        Assert.True(Quat.Angle(q, round) < 0.01f);
    }

    /// <summary>
    /// The difference b - a is wrapped by whole turns: 350 - 10 = 340 becomes -20, and 90 - (-720)
    /// = 810 becomes 90. An exact half turn stays positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngleIsShortestSigned(float a, float b, float expected)
        => Assert.Equal(expected, Mathf.DeltaAngle(a, b), 3);

    [Fact]
    public void RotateTowardsAndSignedAngle()
    {
        var q = Quat.RotateTowards(Quaternion.Identity, Quat.Euler(0, 90, 0), 30f);
        Assert.Equal(30f, q.eulerAngles.Y, 2);
        Assert.Equal(90f, Vector3.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(Vector3.Zero, Vector3.Zero.normalized);
        Assert.Equal(1.5f, Mathf.MoveTowards(1f, 3f, 0.5f));
        Assert.Equal(0.5f, Mathf.SmoothStep(0f, 1f, 0.5f), 4);
    }

    [Fact]
    public void TransformHierarchyComposesAndInverts()
    {
        new HeadlessHost();
        var p = new GameObject("p").transform;
        p.position = new Vector3(1, 2, 3);
        p.rotation = Quat.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(0, 0, 1);
        // The child's (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0, 0),
        // then moved by (1, 2, 3) to (3, 2, 3).
        Assert.True(Vector3.Distance(c.position, new Vector3(3, 2, 3)) < 1e-4f);
        Assert.True(Vector3.Distance(p.InverseTransformPoint(c.position), c.localPosition) < 1e-4f);
        Assert.True(Vector3.Distance(c.forward, Vector3.UnitX) < 1e-4f);
        // Passing true keeps the world pose, so the local values must be recomputed when the
        // parent's scale and yaw drop away.
        c.SetParent(null, true);
        Assert.True(Vector3.Distance(c.position, new Vector3(3, 2, 3)) < 1e-4f);
        c.LookAt(new Vector3(3, 2, 10));
        Assert.True(Vector3.Distance(c.forward, Vector3.UnitZ) < 1e-4f);
    }
}
