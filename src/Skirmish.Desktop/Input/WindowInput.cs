using Raylib_cs;

namespace Skirmish.Desktop.Input;

/// <summary>
/// What <see cref="InputFeeder"/> reads from the window and asks of it, in window pixels (y down from the
/// top). The program uses the window's own calls; tests script it.
/// </summary>
public interface IWindowInput
{
    bool IsKeyDown(KeyboardKey key);
    /// <summary>The next key of the window's press queue (keys pressed since the last poll), 0 when it is empty.</summary>
    int NextKeyPressed();
    int ScreenHeight { get; }
    Vector2 MousePosition { get; }
    /// <summary>Motion since the last frame; the only motion while the cursor is disabled.</summary>
    Vector2 MouseDelta { get; }
    Vector2 MouseWheel { get; }
    bool IsMouseButtonDown(MouseButton button);
    int TouchPointCount { get; }
    int TouchPointId(int index);
    Vector2 TouchPosition(int index);
    /// <summary>Disabled: hidden and held by the window, reporting motion only. Enabled: free and visible.</summary>
    void SetCursorDisabled(bool disabled);
    void SetCursorHidden(bool hidden);
}

/// <summary>The open Raylib window.</summary>
public sealed class RaylibWindowInput : IWindowInput
{
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public int NextKeyPressed() => Raylib.GetKeyPressed();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public Vector2 MouseDelta => Raylib.GetMouseDelta();
    public Vector2 MouseWheel => Raylib.GetMouseWheelMoveV();
    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
    public int TouchPointCount => Raylib.GetTouchPointCount();
    public int TouchPointId(int index) => Raylib.GetTouchPointId(index);
    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);

    public void SetCursorDisabled(bool disabled)
    {
        if (disabled) Raylib.DisableCursor(); else Raylib.EnableCursor();
    }

    public void SetCursorHidden(bool hidden)
    {
        if (hidden) Raylib.HideCursor(); else Raylib.ShowCursor();
    }
}
