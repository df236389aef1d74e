namespace Skirmish.Game.Player;

/// <summary>
/// The look area: dragging over it turns the view by the finger's motion since the last frame, divided by
/// <see cref="orgMagnification"/> pixels per unit of look input (three times as many while aiming on foot).
/// </summary>
public sealed class TouchRotateController : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public static TouchRotateController? instance;
    public static TouchRotateController? Instance => instance;

    public float orgMagnification = 8f;
    public float aimingMagin;
    public Vector2 lastPoint;
    public Vector2 touchPoint;
    public bool isDragging;
    int pointer = int.MinValue;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void OnDisable()
    {
        if (pointer == int.MinValue && !isDragging) return;
        EndTouch();
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (pointer != int.MinValue) return;
        pointer = e.pointerId;
        lastPoint = e.position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.pointerId != pointer) return;
        if (!isDragging)
        {
            isDragging = true;
            lastPoint = e.position;
        }
        touchPoint = e.position;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId != pointer) return;
        EndTouch();
    }

    void EndTouch()
    {
        pointer = int.MinValue;
        lastPoint = touchPoint = Vector2.Zero;
        isDragging = false;
        MouseLook.ClearTouchLookValue();
    }

    public override void Update()
    {
        var player = FpsActorController.instance;
        var soldier = player ? player!.actor : null;
        bool aimingOnFoot = soldier && soldier!.aiming && !soldier.IsSeated();
        aimingMagin = aimingOnFoot ? 3f * orgMagnification : orgMagnification;
        if (!isDragging) return;
        if (aimingMagin < 1f) aimingMagin = 1f;
        var d = (touchPoint - lastPoint) / aimingMagin;
        d = Vector2.Clamp(d, -Vector2.One, Vector2.One);
        // At low frame rates each frame turns more per unit of drag (at least 6).
        MouseLook.SetSensitivity(15f - 0.15f / Mathf.Max(Time.deltaTime, 1e-4f));
        MouseLook.SetTouchLookValue(d.X, d.Y);
        lastPoint = touchPoint;
    }
}
