// seam
namespace Skirmish.Game;

public sealed class TouchToControl : Behaviour
{
    /// <summary>
    /// Null on every read, so callers must check it before SetCrossHairStatus.
    /// </summary>
    public static TouchToControl? Instance => null;

    public void SetCrossHairStatus(bool status) { }
}
