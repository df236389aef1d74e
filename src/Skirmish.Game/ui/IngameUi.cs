// seam
namespace Skirmish.Game;

public class IngameUi : Behaviour
{
    public static IngameUi? instance;

    public void ShowDamageIndicator(float angle, bool onlyBalanceDamage) { }
    public void ShowVehicleBar(float amount, bool cancelRoutine) { }
    public void HideVehicleBar(bool cancelRoutine) { }
}
