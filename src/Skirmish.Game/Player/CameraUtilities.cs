namespace Skirmish.Game.Player;

/// <summary>Widens the camera's field of view while sprinting and brings it back when walking resumes.</summary>
public sealed class FovKick
{
    public Camera? camera;
    public float originalFov;
    public float fovIncrease = 6f;
    public float timeToIncrease = 0.6f;
    public float timeToDecrease = 0.5f;

    public void Setup(Camera cam)
    {
        camera = cam;
        originalFov = cam.fieldOfView;
    }

    /// <summary>The kick as an offset in degrees, eased in over the given time (0 = none, 1 = full).</summary>
    public float current;

    public System.Collections.IEnumerator FOVKickUp()
    {
        while (current < 1f)
        {
            current = MathF.Min(1f, current + Time.deltaTime / timeToIncrease);
            Apply();
            yield return null;
        }
    }

    public System.Collections.IEnumerator FOVKickDown()
    {
        while (current > 0f)
        {
            current = MathF.Max(0f, current - Time.deltaTime / timeToDecrease);
            Apply();
            yield return null;
        }
    }

    /// <summary>The extra field of view this kick adds right now.</summary>
    public float Offset => fovIncrease * Mathf.SmoothStep(0f, 1f, current);

    void Apply()
    {
        // The camera rig owns the field of view; it reads Offset. Without a rig the kick drives the camera itself.
        if (camera != null && !applyThroughRig) camera.fieldOfView = originalFov + Offset;
    }

    public bool applyThroughRig;
}

/// <summary>A camera offset as a function of distance travelled, phased by the step interval.</summary>
public sealed class CurveControlledBob
{
    public float horizontalBobRange = 0.04f;
    public float verticalBobRange = 0.06f;
    public float verticaltoHorizontalRatio = 2f;
    float bobBaseInterval = 1f;
    float cyclePositionX, cyclePositionY;
    Vector3 originalCameraPosition;

    public void Setup(Transform cameraParent, float bobBaseInterval)
    {
        this.bobBaseInterval = MathF.Max(0.01f, bobBaseInterval);
        originalCameraPosition = cameraParent.localPosition;
    }

    public Vector3 DoHeadBob(float speed)
    {
        float x = originalCameraPosition.X + MathF.Sin(cyclePositionX * MathF.PI * 2f) * horizontalBobRange;
        float y = originalCameraPosition.Y + (MathF.Abs(MathF.Sin(cyclePositionY * MathF.PI * 2f)) - 0.5f) * verticalBobRange;
        cyclePositionX += speed * Time.deltaTime / bobBaseInterval;
        cyclePositionY += speed * Time.deltaTime / bobBaseInterval * verticaltoHorizontalRatio;
        if (cyclePositionX > 1f) cyclePositionX -= 1f;
        if (cyclePositionY > 1f) cyclePositionY -= 1f;
        return new Vector3(x, y, originalCameraPosition.Z);
    }
}

/// <summary>A short downward dip after landing, read as one offset value.</summary>
public sealed class LerpControlledBob
{
    public float bobDuration = 0.15f;
    public float bobAmount = 0.1f;
    float offset;

    public float Offset() => offset;

    public System.Collections.IEnumerator DoBobCycle()
    {
        float t = 0f;
        while (t < bobDuration)
        {
            offset = Mathf.Lerp(0f, bobAmount, t / bobDuration);
            t += Time.deltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
        t = 0f;
        while (t < bobDuration)
        {
            offset = Mathf.Lerp(bobAmount, 0f, t / bobDuration);
            t += Time.deltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
        offset = 0f;
    }
}
