namespace Skirmish.Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Color = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view into the scene: vertical field of view (degrees), near and far planes, drawing order (depth),
/// layer culling mask, clear mode and an optional target texture. Screen points are pixels with y up
/// from the bottom; z is the distance in front of the camera in metres.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    public RenderTexture? targetTexture;
    /// <summary>Viewport on the screen or target, in 0..1.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public bool orthographic;
    public float orthographicSize = 5f;
    float? aspectOverride;
    internal int registryIndex = -1;
    internal bool renderRequested;
    /// <summary>Set while a one-off Render() of a disabled camera is being drawn.</summary>
    public bool renderRequestedForDraw => renderRequested;
    // Filled at the draw point: what this camera sees.
    internal readonly List<Renderer> visibleRenderers = new();
    internal Matrix4x4 drawView, drawProjection;

    public static Camera? main => Runtime.Current.render.MainCamera();
    public static Camera[] allCameras => Runtime.Current.render.EnabledCameras();
    public static int allCamerasCount => allCameras.Length;
    /// <summary>The camera being drawn right now (inside the draw), else none.</summary>
    public static Camera? current => Runtime.Current.render.currentCamera;

    public int pixelWidth => Math.Max(1, (int)MathF.Round((targetTexture?.width ?? Screen.width) * rect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round((targetTexture?.height ?? Screen.height) * rect.height));
    public Rect pixelRect => new(rect.x * (targetTexture?.width ?? Screen.width), rect.y * (targetTexture?.height ?? Screen.height), pixelWidth, pixelHeight);

    public float aspect { get => aspectOverride ?? pixelWidth / (float)pixelHeight; set => aspectOverride = value; }
    public void ResetAspect() => aspectOverride = null;

    /// <summary>Draws this camera once more at the next draw (into its target, if any).</summary>
    public void Render() => renderRequested = true;

    // ---- matrices (row-vector form: clip = world * view * projection) ----

    /// <summary>World to camera space: x right, y up, z forward (scale of the camera object ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var w = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(w, out var inv);
            return inv;
        }
    }

    /// <summary>Camera space to clip space, depth -w at the near plane to +w at the far plane.</summary>
    public Matrix4x4 projectionMatrix => Projection(aspect);

    internal Matrix4x4 Projection(float asp)
    {
        float n = nearClipPlane, f = MathF.Max(farClipPlane, n + 1e-3f);
        if (orthographic)
        {
            float h = orthographicSize, w = h * asp;
            return new Matrix4x4(1f / w, 0, 0, 0, 0, 1f / h, 0, 0, 0, 0, 2f / (f - n), 0, 0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(t / asp, 0, 0, 0, 0, t, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2f * f * n / (f - n), 0);
    }

    public Matrix4x4 worldToClipMatrix => worldToCameraMatrix * projectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 p)
    {
        var v = Vector3.Transform(p, worldToCameraMatrix);
        var c = Vector4.Transform(new Vector4(v, 1f), projectionMatrix);
        float w = MathF.Abs(c.W) < 1e-9f ? 1e-9f : c.W;
        return new Vector3((c.X / w + 1f) * 0.5f, (c.Y / w + 1f) * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        var vp = WorldToViewportPoint(p);
        var r = pixelRect;
        return new Vector3(r.x + vp.X * r.width, r.y + vp.Y * r.height, vp.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 vp)
    {
        var local = ViewportToCamera(vp.X, vp.Y, vp.Z);
        return transform.position + transform.rotation * local;
    }

    public Vector3 ScreenToWorldPoint(Vector3 sp) => ViewportToWorldPoint(ScreenToViewport(sp));

    public Vector3 ScreenToViewportPoint(Vector3 sp) => ScreenToViewport(sp);
    public Vector3 ViewportToScreenPoint(Vector3 vp) { var r = pixelRect; return new Vector3(r.x + vp.X * r.width, r.y + vp.Y * r.height, vp.Z); }

    Vector3 ScreenToViewport(Vector3 sp)
    {
        var r = pixelRect;
        return new Vector3((sp.X - r.x) / r.width, (sp.Y - r.y) / r.height, sp.Z);
    }

    /// <summary>Camera-space point at viewport (x, y) and distance z in front.</summary>
    Vector3 ViewportToCamera(float x, float y, float z)
    {
        float nx = x * 2f - 1f, ny = y * 2f - 1f;
        if (orthographic) return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z);
        float th = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Vector3(nx * th * aspect * z, ny * th * z, z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 vp)
    {
        var rot = transform.rotation;
        if (orthographic)
        {
            var o = ViewportToCamera(vp.X, vp.Y, nearClipPlane);
            return new Ray(transform.position + rot * o, rot * Vector3.UnitZ);
        }
        var near = ViewportToCamera(vp.X, vp.Y, nearClipPlane);
        return new Ray(transform.position + rot * near, rot * near);
    }

    public Ray ScreenPointToRay(Vector3 sp) => ViewportPointToRay(ScreenToViewport(sp));
    public Ray ScreenPointToRay(Vector2 sp) => ScreenPointToRay(new Vector3(sp, 0f));

    /// <summary>The frustum (view volume) of this camera now.</summary>
    public Frustum frustum => new(worldToClipMatrix);

    internal override void EngineEnable() { Runtime.Current.render.Register(this); base.EngineEnable(); }
    internal override void EngineDisable() { Runtime.Current.render.Unregister(this); base.EngineDisable(); }
    internal override void EngineDestroy() { Runtime.Current.render.Unregister(this); base.EngineDestroy(); }
}
