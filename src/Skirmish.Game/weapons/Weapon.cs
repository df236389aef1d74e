// seam
namespace Skirmish.Game;

public class Weapon : Behaviour
{
    public virtual void Hide() { }
    public virtual void Show() { }
    public virtual void SetAiming(bool aiming) { }
}
