using Skirmish.Engine.Navigation;

namespace Skirmish.Engine.Tests.Navigation;

/// <summary>Small levels built in code, and helpers to search them.</summary>
internal static class NavFixtures
{
    public static NavBounds Area(float size) => NavBounds.FromCenterSize(new Vector3(0, 0, 0), new Vector3(size, 20, size));

    /// <summary>Flat 40 x 40 m ground with a wall along z through x = 0, from z = -12 to z = 12 (3 m high, 1 m thick).</summary>
    public static SimpleNavGeometry WallLevel() =>
        SimpleNavGeometry.Flat(40f).AddBox(new Vector3(0, 1.5f, 0), new Vector3(1, 3, 24));

    public static NavGraph Infantry(INavGeometry geo, float size = 40f, Action<NavGraphSettings>? tweak = null) =>
        ScanOne(geo, size, NavGraphSettings.Infantry(), 0, tweak);

    public static NavGraph Car(INavGeometry geo, float size = 40f, Action<NavGraphSettings>? tweak = null) =>
        ScanOne(geo, size, NavGraphSettings.Car(), 2, tweak);

    static NavGraph ScanOne(INavGeometry geo, float size, NavGraphSettings s, int index, Action<NavGraphSettings>? tweak)
    {
        tweak?.Invoke(s);
        return NavScanner.Scan(geo, Area(size), s, index);
    }

    public static NavigationSystem System(NavGraph? infantry = null, NavGraph? boat = null, NavGraph? car = null)
    {
        var nav = new NavigationSystem();
        nav.SetGraphs(new[] { infantry, boat, car });
        return nav;
    }

    /// <summary>Requests a path through the worker and delivery machinery and returns it.</summary>
    public static NavPath Request(NavigationSystem nav, PathRequester r, Vector3 start, Vector3 end)
    {
        NavPath? got = null;
        r.StartPath(start, end, p => got = p);
        Assert.True(nav.WaitForIdle(TimeSpan.FromSeconds(10)));
        nav.DeliverCompletions();
        Assert.NotNull(got);
        return got!;
    }

    /// <summary>Smallest horizontal distance from the path polyline to an upright box footprint (negative: the path crosses it).</summary>
    public static float Clearance(IReadOnlyList<Vector3> path, SimpleNavGeometry.Box box)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.05f));
            for (int k = 0; k <= steps; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)steps);
                float dx = MathF.Max(MathF.Abs(p.X - box.center.X) - box.halfExtents.X, 0f);
                float dz = MathF.Max(MathF.Abs(p.Z - box.center.Z) - box.halfExtents.Z, 0f);
                float d = MathF.Sqrt(dx * dx + dz * dz);
                if (dx == 0f && dz == 0f) d = -1f;
                best = MathF.Min(best, d);
            }
        }
        return best;
    }
}
