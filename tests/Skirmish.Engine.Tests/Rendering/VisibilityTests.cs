/*
 * Checks which renderers the cameras report as seen. Scene gives a host and a main camera at the
 * origin looking along +Z, and Box places a unit cube. The answers come from the visibility pass
 * in host.Step, so a change must be followed by a Step before isVisible or RenderSystem.VisibleTo
 * is read. isVisible is true if at least one camera sees the renderer, while VisibleTo answers for
 * one camera.
 */
namespace Skirmish.Engine.Tests.Rendering;

public class VisibilityTests
{
    static MeshRenderer Box(Vector3 pos, int layer = 0)
    {
        var go = new GameObject("box") { layer = layer };
        go.transform.position = pos;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Color.red);
        return r;
    }

    static (HeadlessHost host, Camera cam) Scene()
    {
        var host = new HeadlessHost();
        var go = new GameObject("cam") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.farClipPlane = 100f;
        return (host, cam);
    }

    /// <summary>
    /// A cube reaches 0.5 m from its centre, so at Z 100.3 it spans 99.8 to 100.8 and still crosses
    /// the far plane at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // in front
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(40f, 0f, 10f, false)]   // beside, well outside the side planes
    [InlineData(0f, 0f, 150f, false)]   // beyond the far plane
    [InlineData(0f, 0f, 100.3f, true)]  // straddling the far plane
    [InlineData(9.7f, 0f, 10f, true)]   // just inside the right edge (aspect 16:9)
    public void Renderer_is_visible_only_inside_the_view_volume(float x, float y, float z, bool expected)
    {
        var (host, _) = Scene();
        var r = Box(new Vector3(x, y, z));
        // Before the first pass nothing counts as seen, wherever it stands.
        Assert.False(r.isVisible);
        host.Step();
        Assert.Equal(expected, r.isVisible);
    }

    [Fact]
    public void Culling_mask_disabled_cameras_and_disabled_renderers_hide()
    {
        var (host, cam) = Scene();
        var r = Box(new Vector3(0, 0, 10), layer: 5);
        host.Step();
        Assert.True(r.isVisible);
        // Clears bit 5, the box's layer, and leaves the other layers in the mask. Each switch is
        // undone before the next is tried, so one cause at a time hides the box.
        cam.cullingMask = ~(1 << 5);
        host.Step();
        Assert.False(r.isVisible);
        cam.cullingMask = -1;
        cam.enabled = false;
        host.Step();
        Assert.False(r.isVisible);
        cam.enabled = true;
        r.enabled = false;
        host.Step();
        Assert.False(r.isVisible);
        r.enabled = true;
        r.gameObject.SetActive(false);
        host.Step();
        Assert.False(r.isVisible);
        r.gameObject.SetActive(true);
        host.Step();
        Assert.True(r.isVisible);
    }

    [Fact]
    public void Visibility_follows_moving_objects_and_any_camera_counts()
    {
        var (host, cam) = Scene();
        var r = Box(new Vector3(0, 0, 10));
        host.Step();
        Assert.True(r.isVisible);
        r.transform.position = new Vector3(0, 0, -10);
        host.Step();
        Assert.False(r.isVisible);
        var back = new GameObject("back cam").AddComponent<Camera>();
        // Turned half round at the origin, this camera faces -Z, where the box now is.
        back.transform.rotation = Quat.Euler(0, 180, 0);
        host.Step();
        Assert.True(r.isVisible);
        Assert.Contains(r, RenderSystem.VisibleTo(back));
        Assert.DoesNotContain(r, RenderSystem.VisibleTo(cam));
    }

    [Fact]
    public void Skinned_renderer_bounds_follow_its_bones()
    {
        var (host, _) = Scene();
        var go = new GameObject("body");
        var bone = new GameObject("bone");
        bone.transform.SetParent(go.transform, false);
        var sk = go.AddComponent<SkinnedMeshRenderer>();
        sk.sharedMesh = Mesh.Box(Vector3.One);
        sk.bones = new[] { bone.transform };
        // The body stays at the origin and only the bone moves, so a change in visibility must
        // come from bounds that follow the bone.
        bone.transform.position = new Vector3(0, 0, 20);
        host.Step();
        Assert.True(sk.isVisible);
        bone.transform.position = new Vector3(0, 0, -20);
        host.Step();
        Assert.False(sk.isVisible);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(-10f, false)]
    public void Renderer_first_asked_after_frames_answers_from_the_last_pass(float z, bool expected)
    {
        var (host, cam) = Scene();
        var r = Box(new Vector3(0, 0, z));
        // isVisible is not read before these frames, so the answer cannot depend on an earlier
        // question.
        host.Step(3);
        Assert.Equal(expected, r.isVisible);
        // One made after the last pass was not in it, so no camera saw it yet.
        var late = Box(new Vector3(0, 0, z));
        Assert.False(late.isVisible);
        host.Step();
        Assert.Equal(expected, late.isVisible);
        // The camera's list holds what it sees, also renderers nobody asked about.
        var unasked = Box(new Vector3(0, 0, z));
        host.Step();
        // VisibleTo is read without touching unasked.isVisible first.
        Assert.Equal(expected, RenderSystem.VisibleTo(cam).Contains(unasked));
        Assert.Equal(expected, RenderSystem.VisibleTo(cam).Contains(r));
    }
}
