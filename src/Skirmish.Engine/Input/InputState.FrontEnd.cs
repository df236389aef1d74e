namespace Skirmish.Engine;

/// <summary>
/// What the game wants of the window's pointer, for the front end to apply after each frame; the input the
/// front end feeds in goes through the setters of <see cref="InputState"/> (keys, mouse, pointers, touches).
/// </summary>
public sealed partial class InputState
{
    /// <summary>Whether the pointer should be locked (hidden and held in the window) or free.</summary>
    public CursorLockMode wantedCursorLock => cursorLock;

    /// <summary>Whether a free pointer should be shown.</summary>
    public bool wantedCursorVisible => cursorVisible;
}
