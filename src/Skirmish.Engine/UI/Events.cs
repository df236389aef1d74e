namespace Skirmish.Engine;

/// <summary>A list of actions called in order by <see cref="Invoke"/>; a failing listener is logged and the rest still run.</summary>
public class UiEvent
{
    readonly List<System.Action> listeners = new();
    public void AddListener(System.Action a) { if (a != null) listeners.Add(a); }
    public void RemoveListener(System.Action a) { listeners.Remove(a); }
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;
    public void Invoke()
    {
        foreach (var a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception ex) { Runtime.Current.ReportException(null, ex); }
        }
    }
}

/// <summary>A list of actions taking one value (a toggle's state, a slider's value, ...).</summary>
public class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) { if (a != null) listeners.Add(a); }
    public void RemoveListener(Action<T> a) { listeners.Remove(a); }
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;
    public void Invoke(T value)
    {
        foreach (var a in listeners.ToArray())
        {
            try { a(value); }
            catch (Exception ex) { Runtime.Current.ReportException(null, ex); }
        }
    }
}

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// What a pointer handler is told. Positions are screen pixels with x right from the left edge and
/// y up from the bottom edge (the same as <see cref="Input.mousePosition"/>).
/// </summary>
public sealed class PointerEventData
{
    public int pointerId;
    public PointerButton button;
    public Vector2 position;
    /// <summary>Motion since the previous event of this pointer, in pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public int clickCount;
    public bool dragging;
    /// <summary>Drag events wait until the pointer moved this far; a handler may turn it off on pointer down.</summary>
    public bool useDragThreshold = true;
    public bool eligibleForClick;
    /// <summary>The object under the pointer (the topmost raycast target), if any.</summary>
    public GameObject? pointerCurrentRaycast;
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    public GameObject? pointerEnter;
    public bool used { get; private set; }
    public void Use() => used = true;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
