namespace Skirmish.Game.Player;

/// <summary>
/// A touch-panel button that reports press and release (not clicks): fire is held while the finger rests
/// on it, toggles act at the moment of the press. A button switched off while held reports its release,
/// so a panel change never leaves the trigger pulled.
/// </summary>
public sealed class TouchButton : Selectable
{
    public readonly UiEvent onPress = new();
    public readonly UiEvent onRelease = new();
    int pointer = int.MinValue;

    public bool isHeld => pointer != int.MinValue;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || isHeld) return;
        pointer = e.pointerId;
        onPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (e.pointerId != pointer) return;
        Release();
    }

    public override void OnDisable()
    {
        if (isHeld) Release();
    }

    void Release()
    {
        pointer = int.MinValue;
        onRelease.Invoke();
    }
}
