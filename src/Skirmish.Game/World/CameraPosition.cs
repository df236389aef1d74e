namespace Skirmish.Game.World;

/// <summary>A camera spot in the command room and how far (degrees) the camera may turn there.</summary>
public class CameraPosition : Behaviour
{
    public float turnHorizontal = 80f;
    public float turnVertical = 20f;
}
