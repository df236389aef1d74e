namespace Skirmish.Game.Player;

/// <summary>Keeps its object where the main camera is, once the cameras have moved for the frame.</summary>
public sealed class FollowMainCamera : Behaviour
{
    public override void LateUpdate()
    {
        var main = Camera.main;
        if (main) transform.position = main!.transform.position;
    }
}
