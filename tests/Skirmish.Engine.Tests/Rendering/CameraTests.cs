/*
 * Checks the camera's conversions between world, screen and viewport space and the choice of the
 * main camera. MakeCamera places a tagged camera in a fresh host. The conversions are then tested
 * by round trips and by points whose projection is known from geometry, with no frame rendered or
 * stepped.
 */
namespace Skirmish.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Every camera made here carries the MainCamera tag, so a test that wants another kind must
    /// retag it.
    /// </summary>
    static Camera MakeCamera(Vector3 pos, Vector3 euler, float fov = 60f, bool ortho = false)
    {
        var go = new GameObject("cam") { tag = "MainCamera" };
        go.transform.position = pos;
        go.transform.rotation = Quat.Euler(euler);
        var c = go.AddComponent<Camera>();
        c.fieldOfView = fov; c.nearClipPlane = 0.3f; c.farClipPlane = 500f; c.orthographic = ortho;
        return c;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 60f, false)]
    [InlineData(15f, 40f, 5f, 75f, false)]
    [InlineData(-30f, 200f, 0f, 30f, false)]
    [InlineData(10f, -60f, 0f, 60f, true)]
    public void World_to_screen_and_back_round_trips(float ex, float ey, float ez, float fov, bool ortho)
    {
        new HeadlessHost();
        var cam = MakeCamera(new Vector3(3f, 2f, -4f), new Vector3(ex, ey, ez), fov, ortho);
        var rot = cam.transform.rotation;
        foreach (var local in new[] { new Vector3(0, 0, 10), new Vector3(2, 1, 7), new Vector3(-3, -2, 20), new Vector3(0.5f, -0.2f, 1.5f) })
        {
            var world = cam.transform.position + rot * local;
            var sp = cam.WorldToScreenPoint(world);
            // Depth runs along the viewing axis and is not the distance: the point (2, 1, 7) must
            // give 7, although it is about 7.35 away.
            Assert.Equal(local.Z, sp.Z, 3);
            var back = cam.ScreenToWorldPoint(sp);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {sp} -> {back}");
            // The ray through that pixel passes through the point.
            var ray = cam.ScreenPointToRay(sp);
            var toPoint = world - ray.origin;
            // Projects the point onto the ray; what remains after removing that part is its
            // distance from the ray, which must be nearly zero.
            float along = Vector3.Dot(toPoint, ray.direction);
            Assert.True(along > 0f);
            Assert.True((toPoint - ray.direction * along).Length() < 1e-3f);
        }
    }

    [Fact]
    public void Viewport_matches_the_view_geometry()
    {
        new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 90f);
        Assert.Equal(1280, cam.pixelWidth);
        Assert.Equal(720, cam.pixelHeight);
        var centre = cam.WorldToViewportPoint(new Vector3(0, 0, 5));
        Assert.Equal(0.5f, centre.X, 4); Assert.Equal(0.5f, centre.Y, 4); Assert.Equal(5f, centre.Z, 4);
        // A vertical field of view of 90 degrees: a point at 45 degrees up is on the top edge.
        var top = cam.WorldToViewportPoint(new Vector3(0, 5, 5));
        // Half of 90 degrees has a tangent of 1, so at depth 5 the view reaches 5 units up.
        Assert.Equal(1f, top.Y, 4);
        // Right is +x (left-handed world), and points behind the camera get a negative depth.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 5)).X > 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
        Assert.Equal(cam, Camera.main);
    }

    [Fact]
    public void Main_camera_needs_the_tag_and_an_enabled_camera()
    {
        new HeadlessHost();
        var other = MakeCamera(Vector3.Zero, Vector3.Zero);
        other.gameObject.tag = "Untagged";
        Assert.Null(Camera.main);
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
        // Both cameras still exist, so the single entry shows that a disabled one drops out of the
        // list.
        Assert.Single(Camera.allCameras);
    }
}
