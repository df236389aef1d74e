namespace Skirmish.Engine;

/// <summary>The buttons of a common gamepad, by place (South is the lowest face button).</summary>
public enum PadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public sealed partial class InputState
{
    /// <summary>The name of the gamepad the front end found, or none.</summary>
    public string? gamepadName;
}
