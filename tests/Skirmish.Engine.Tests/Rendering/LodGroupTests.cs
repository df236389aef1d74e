namespace Skirmish.Engine.Tests.Rendering;

/// <summary>A level-of-detail group shows one of its levels by the camera's distance, or none past the last.</summary>
public class LodGroupTests
{
    static MeshRenderer Part(GameObject parent, float size)
    {
        var go = new GameObject("part");
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(Vector3.One * size);
        return go.AddComponent<MeshRenderer>();
    }

    [Theory]
    [InlineData(20f, 60f, false, 0)]    // near: the detailed level
    [InlineData(80f, 60f, false, 1)]    // beyond 50 m: the far form
    [InlineData(250f, 60f, false, -1)]  // beyond the last distance: nothing
    [InlineData(80f, 15f, false, 0)]    // a narrow view sees it large: the detailed level again
    [InlineData(250f, 60f, true, 0)]    // an orthographic view: the detailed level
    public void The_camera_sees_the_level_its_distance_asks_for(float distance, float fov, bool orthographic, int expected)
    {
        var host = new HeadlessHost();
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.farClipPlane = 1000f;
        cam.fieldOfView = fov;
        cam.orthographic = orthographic;
        cam.orthographicSize = 300f;
        var thing = new GameObject("thing");
        // the group's bounds are 2 m wide: its near face is 1 m nearer than its centre
        thing.transform.position = new Vector3(0f, 0f, distance + 1f);
        var near = Part(thing, 2f);
        var far = Part(thing, 1.6f);
        thing.AddComponent<LodGroup>().SetLevels(new[] { 50f, 200f }, new Renderer[] { near }, new Renderer[] { far });
        host.Step();
        Assert.Equal(expected == 0, near.isVisible);
        Assert.Equal(expected == 1, far.isVisible);
    }
}
