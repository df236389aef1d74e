namespace Skirmish.Game.Ai;

/// <summary>
/// A place to take cover, standing behind a wall or low obstacle. Its forward axis points from the point
/// towards the obstacle, that is towards the threat it covers against; its type says how a soldier
/// fights from it.
/// </summary>
public class CoverPoint : Behaviour
{
    public enum Type
    {
        /// <summary>A high obstacle; the soldier leans out to the left to shoot.</summary>
        LeanLeft = 0,
        /// <summary>A high obstacle; the soldier leans out to the right.</summary>
        LeanRight = 1,
        /// <summary>A low obstacle; the soldier stands to shoot and ducks behind it.</summary>
        Crouch = 2,
    }

    /// <summary>cos 30°: a point covers directions within 30° of its forward axis.</summary>
    public const float COS_MAX_COVER_ANGLE = 0.866f;

    public Type type;
    /// <summary>A bot holds this point or is on its way to it. Never saved; false when the level loads.</summary>
    public bool taken;

    /// <summary>True when the unit <paramref name="direction"/> lies within 30° of the point's forward axis.</summary>
    public bool CoversDirection(Vector3 direction) => Vector3.Dot(direction, transform.forward) >= COS_MAX_COVER_ANGLE;
}
