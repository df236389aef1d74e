namespace Skirmish.Game.Ui;

/// <summary>
/// The command room's camera: it glides between fixed viewpoints in 0.5 s (W the map, S the room, D the
/// economy table) and turns a little towards the pointer. It runs on real time, as the menu around it may
/// be entered with the game's time stopped.
/// </summary>
public class CommandRoomCamera : Behaviour
{
    public const float CHANGE_SECONDS = 0.5f;
    const float FOLLOW_RATE = 5f;

    public CameraPosition? defaultCameraPosition, commandMapCameraPosition, economyTableCameraPosition;
    public CameraPosition? previousCameraPosition, cameraPosition;
    public Camera? camera;
    public Vector2 rotationOffset;
    float changeStart = float.NegativeInfinity;

    public override void Awake()
    {
        camera = GetComponent<Camera>();
        cameraPosition = previousCameraPosition = defaultCameraPosition;
    }

    public void ChangeCameraPosition(CameraPosition? newPosition)
    {
        if (newPosition == null) return;
        previousCameraPosition = cameraPosition;
        cameraPosition = newPosition;
        changeStart = Time.unscaledTime;
    }

    /// <summary>0 when a change starts, 1 once it is over.</summary>
    public float ChangeRatio => Mathf.Clamp01((Time.unscaledTime - changeStart) / CHANGE_SECONDS);

    public override void Update()
    {
        if (Input.GetKeyDown("w")) ChangeCameraPosition(commandMapCameraPosition);
        else if (Input.GetKeyDown("s")) ChangeCameraPosition(defaultCameraPosition);
        else if (Input.GetKeyDown("d")) ChangeCameraPosition(economyTableCameraPosition);
        if (!cameraPosition) return;

        var mouse = Input.mousePosition;
        var p = new Vector2(Mathf.Clamp01(mouse.X / Math.Max(1, Screen.width)), Mathf.Clamp01(mouse.Y / Math.Max(1, Screen.height)));

        var cur = cameraPosition!.transform;
        Vector3 position = cur.position, euler = cur.eulerAngles;
        float turnH = cameraPosition.turnHorizontal, turnV = cameraPosition.turnVertical;
        float r = ChangeRatio;
        if (r < 1f && previousCameraPosition)
        {
            float s = Mathf.SmoothStep(0f, 1f, r);
            var prev = previousCameraPosition!.transform;
            position = Vector3.Lerp(prev.position, cur.position, s);
            euler = Quat.ToEuler(Quat.Slerp(prev.rotation, cur.rotation, s));
            turnH = Mathf.Lerp(previousCameraPosition.turnHorizontal, turnH, s);
            turnV = Mathf.Lerp(previousCameraPosition.turnVertical, turnV, s);
        }
        rotationOffset = Vector2.Lerp(rotationOffset, p - new Vector2(0.5f, 0.5f), Mathf.Clamp01(FOLLOW_RATE * Time.unscaledDeltaTime));
        transform.position = position;
        transform.rotation = Quat.Euler(euler + new Vector3(-turnV * rotationOffset.Y, turnH * rotationOffset.X, 0f));
    }
}
