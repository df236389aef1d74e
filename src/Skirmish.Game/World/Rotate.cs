namespace Skirmish.Game.World;

/// <summary>Turns its rigid body about its own up axis at a steady 20 degrees per second (a kinematic move).</summary>
public class Rotate : Behaviour
{
    public const float DEGREES_PER_SECOND = 20f;
    Rigidbody? body;

    public override void Start() => body = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        if (!body) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DEGREES_PER_SECOND * Time.fixedDeltaTime * Mathf.Deg2Rad);
        body!.MoveRotation(body.rotation * turn);
    }
}
