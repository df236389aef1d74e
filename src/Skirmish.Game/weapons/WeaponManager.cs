// seam
namespace Skirmish.Game;

public class WeaponManager : Behaviour
{
    /// <summary>
    /// Has no fields; LoadoutUi creates one for each of its instances.
    /// </summary>
    public sealed class LoadoutSet { }
}
