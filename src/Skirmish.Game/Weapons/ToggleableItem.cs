namespace Skirmish.Game.Weapons;

/// <summary>
/// Gear that is switched on and off instead of drawn: it stays active in its slot for the soldier's whole
/// life and keeps its first-person parts. Selecting its slot calls <see cref="Toggle"/>.
/// </summary>
public class ToggleableItem : Weapon
{
    public override bool IsToggleable() => true;
    public override void Unholster() { }
    public override void Holster() { }
    public override void CullFpsObjects() { }
    public virtual void Toggle() { }
}
