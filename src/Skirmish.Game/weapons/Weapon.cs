// seam
namespace Skirmish.Game;

public class Weapon : Behaviour
{
    public sealed class Configuration
    {
        public float aimFov = 50f;
        public float snapMagnitude = 0.3f;
        public float snapDuration = 0.4f;
        public float snapFrequency = 4f;
    }

    /// <summary>
    /// Each weapon gets its own object with these defaults, so tuning one leaves the others
    /// unchanged.
    /// </summary>
    public Configuration configuration = new();
    public bool reloading;

    /// <summary>
    /// Hide, Show and SetAiming do nothing in the base, so an override need not call it.
    /// </summary>
    public virtual void Hide() { }
    public virtual void Show() { }
    public virtual void SetAiming(bool aiming) { }
}
