// seam
namespace Skirmish.Game;

public class IngameUi : Behaviour
{
    /// <summary>
    /// Null until assigned from outside this class; the instance methods below need it checked
    /// first.
    /// </summary>
    public static IngameUi? instance;

    public void Show() { }
    public void Hide() { }
    /// <summary>
    /// Static, unlike Show and Hide, so a hit can be reported without an instance to call it on.
    /// </summary>
    public static void Hit() { }
    public void SetHealth(float health) { }
    public void ShowVignette(float intensity, float duration) { }
    public void ShowFlagIndicator() { }
    public void SetFlagIndicator(float amount, int owner) { }
    public void HideFlagIndicator() { }
    public void SetWeapon(Weapon weapon) { }
    /// <summary>
    /// Takes the loaded count first and the spare count second; both are ints, so swapped arguments
    /// would still compile.
    /// </summary>
    public void SetAmmoText(int current, int spare) { }
    public void Resupply() { }
    public void Heal() { }
    public void ShowDamageIndicator(float angle, bool onlyBalanceDamage) { }
    public void ShowVehicleBar(float amount, bool cancelRoutine) { }
    public void HideVehicleBar(bool cancelRoutine) { }
}
