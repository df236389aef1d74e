namespace Skirmish.Game.Ui;

/// <summary>A viewpoint of the command room camera, with how far the view may turn around it.</summary>
public class CameraPosition : Behaviour
{
    public float turnHorizontal = 80f;
    public float turnVertical = 20f;
}
