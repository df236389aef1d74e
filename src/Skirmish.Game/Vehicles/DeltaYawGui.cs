namespace Skirmish.Game.Vehicles;

/// <summary>
/// A flight guide that shows about its vertical axis how far <see cref="a"/> is turned relative to
/// <see cref="b"/> (a gun against the hull, say); it stays as it is while either is missing.
/// </summary>
public sealed class DeltaYawGui : Behaviour
{
    public Transform? a;
    public Transform? b;

    public override void LateUpdate()
    {
        if (!a || !b) return;
        var delta = a!.rotation * Quaternion.Inverse(b!.rotation);
        transform.localRotation = Quat.Euler(0f, delta.eulerAngles.Y, 0f);
    }
}
