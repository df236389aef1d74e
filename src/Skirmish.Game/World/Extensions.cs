namespace Skirmish.Game.World;

/// <summary>Small vector helpers.</summary>
public static class Extensions
{
    /// <summary>The vector flattened onto the ground plane.</summary>
    public static Vector3 ToGround(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The ground-plane part as a 2D vector (x, z).</summary>
    public static Vector2 ToVector2XZ(this Vector3 v) => new(v.X, v.Z);

    /// <summary>The angle of a 2D vector from the x axis, radians.</summary>
    public static float AtanAngle(this Vector2 v) => MathF.Atan2(v.Y, v.X);
}
