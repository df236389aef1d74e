namespace Skirmish.Game.Vehicles;

/// <summary>
/// A flight guide that points along the direction of travel of the body it rides on (up along the body's up
/// axis), turning at most 200° a second; below 0.2 m/s it settles back to its parent's orientation.
/// </summary>
public sealed class HeadingGuide : Behaviour
{
    public const float ROTATION_SPEED = 200.0f;
    public const float VELOCITY_THRESHOLD = 0.2f;

    Rigidbody? rigidbody;

    public override void Awake() => rigidbody = transform.parent ? transform.parent!.GetComponentInParent<Rigidbody>() : null;

    public override void LateUpdate()
    {
        var target = transform.parent ? transform.parent!.rotation : transform.rotation;
        if (rigidbody)
        {
            var v = rigidbody!.velocity;
            if (v.Length() > VELOCITY_THRESHOLD) target = Quat.LookRotation(v, rigidbody.transform.up);
        }
        transform.rotation = Quat.RotateTowards(transform.rotation, target, ROTATION_SPEED * Time.deltaTime);
    }
}
