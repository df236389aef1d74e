namespace Skirmish.Game.Common;

/// <summary>
/// The water surface of the whole scene: one height, 0 until a water-level object exists. The component,
/// when created, sets the height to its object's height.
/// </summary>
public sealed class WaterLevel : Behaviour
{
    public static float height;

    public override void Awake() => height = transform.position.Y;

    public static bool InWater(Vector3 position) => position.Y <= height;

    /// <summary>Depth below the surface; negative above the water.</summary>
    public static float Depth(Vector3 position) => height - position.Y;
}
