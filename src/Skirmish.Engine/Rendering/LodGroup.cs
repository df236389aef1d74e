namespace Skirmish.Engine;

/// <summary>
/// One thing drawn at several levels of detail. Level i's renderers are drawn by a camera whose distance
/// to the group's bounds (the union of all its renderers' bounds, so the levels take turns exactly), scaled
/// to what a 60° view would see, lies from the level before's distance up to <c>distances[i]</c>; level 0
/// starts at 0, and beyond the last distance nothing of the group is drawn. Orthographic cameras see level 0.
/// </summary>
public sealed class LodGroup : Component
{
    static readonly float TAN_30 = MathF.Tan(MathF.PI / 6f);

    Renderer[][] levels = Array.Empty<Renderer[]>();
    float[] distances = Array.Empty<float>();

    public int levelCount => levels.Length;

    /// <summary>Sets the levels, nearest first: the renderers of each and the distance (m) up to which it is drawn.</summary>
    public void SetLevels(float[] maxDistances, params Renderer[][] levelRenderers)
    {
        if (maxDistances.Length != levelRenderers.Length) throw new ArgumentException("one distance per level");
        foreach (var old in levels) foreach (var r in old) if (r.lodGroup == this) r.lodGroup = null;
        levels = levelRenderers.Select(l => (Renderer[])l.Clone()).ToArray();
        distances = (float[])maxDistances.Clone();
        for (int i = 0; i < levels.Length; i++)
            foreach (var r in levels[i]) { r.lodGroup = this; r.lodLevel = i; }
    }

    // The levels found for the cameras of one culling pass: each of the group's renderers asks, and nothing
    // moves during a pass.
    int passStamp = -1;
    int[] passLevels = Array.Empty<int>();

    /// <summary><see cref="LevelFor"/> for the camera at a place in a culling pass, found once per pass and camera.</summary>
    internal int LevelInPass(Camera camera, int cameraSlot, int cameraCount, int pass)
    {
        if (passStamp != pass)
        {
            passStamp = pass;
            if (passLevels.Length < cameraCount) passLevels = new int[cameraCount];
            Array.Fill(passLevels, int.MinValue);
        }
        if (passLevels[cameraSlot] == int.MinValue) passLevels[cameraSlot] = LevelFor(camera);
        return passLevels[cameraSlot];
    }

    /// <summary>The level a camera sees, or −1 when it is past the last distance.</summary>
    public int LevelFor(Camera camera)
    {
        if (camera.orthographic) return 0;
        var eye = camera.transform.position;
        bool any = false;
        Bounds b = default;
        foreach (var level in levels)
            foreach (var r in level)
            {
                if (!r.live) continue;
                var rb = r.WorldBounds();
                if (!any) { b = rb; any = true; } else b.Encapsulate(rb);
            }
        if (!any) return -1;
        // A narrower view shows things as large as a 60° one would from nearer by.
        float zoom = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f) / TAN_30;
        float d = MathF.Sqrt(b.SqrDistance(eye)) * zoom;
        for (int i = 0; i < distances.Length; i++) if (d < distances[i]) return i;
        return -1;
    }

    internal override void EngineDestroy()
    {
        foreach (var level in levels) foreach (var r in level) if (r.lodGroup == this) r.lodGroup = null;
        base.EngineDestroy();
    }
}
