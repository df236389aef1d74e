// seam
namespace Skirmish.Game.Weapons;

public class DecalManager : Behaviour
{
    public enum DecalType { Impact = 0, BloodBlue = 1, BloodRed = 2 }

    public static DecalManager? instance;

    public void StartGame() { }

    public static void AddDecal(Vector3 point, Vector3 normal, float size, DecalType type) { }

    public static void CreateBloodDrop(Vector3 point, Vector3 baseVelocity, int team) { }
}
