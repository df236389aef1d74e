namespace Skirmish.Game.Player;

/// <summary>
/// Turns the process-wide look values (written by the touch look area or the mouse) into yaw and pitch
/// of the camera mount. The values are not consumed: they stay until the controls overwrite or clear them.
/// </summary>
[Serializable]
public sealed class MouseLook
{
    public const float ROTATION_PADDING = 3f;

    public static bool paused;
    public static float XSensitivity = 2f;
    public static float YSensitivity = 2f;
    public static float touchValueX;
    public static float touchValueY;

    public float sensitivityMultiplier = 1f;
    public bool invertY;
    public bool clampVerticalRotation = true;
    public bool smooth;
    public float smoothTime = 5f;
    public bool enabled = true;
    public Quaternion m_CameraTargetRot = Quaternion.Identity;

    public void Init(Transform character, Transform camera)
    {
        m_CameraTargetRot = camera.localRotation;
    }

    public void LookRotation(Transform character, Transform camera)
    {
        if (!enabled || paused) return;
        float yaw = touchValueX * XSensitivity * sensitivityMultiplier;
        float pitch = touchValueY * YSensitivity * sensitivityMultiplier;
        if (invertY) pitch = -pitch;
        var e = camera.localRotation.eulerAngles + new Vector3(-pitch, yaw, 0f);
        if (clampVerticalRotation)
        {
            float x = e.X;
            if (x > 180f && x < 270f + ROTATION_PADDING) x = 270f + ROTATION_PADDING;
            else if (x > 90f - ROTATION_PADDING && x < 180f) x = 90f - ROTATION_PADDING;
            e.X = x;
        }
        m_CameraTargetRot = Quat.Euler(e);
        camera.localRotation = smooth
            ? Quat.Slerp(camera.localRotation, m_CameraTargetRot, smoothTime * Time.deltaTime)
            : m_CameraTargetRot;
    }

    /// <summary>Sets both sensitivities, never below 6.</summary>
    public static void SetSensitivity(float s) => XSensitivity = YSensitivity = MathF.Max(s, 6f);

    public static void SetTouchLookValue(float x, float y) { touchValueX = x; touchValueY = y; }

    public static Vector2 GetTouchToMouseInput() => new(touchValueX, touchValueY);

    public static void ClearTouchLookValue() { touchValueX = 0f; touchValueY = 0f; }
}
