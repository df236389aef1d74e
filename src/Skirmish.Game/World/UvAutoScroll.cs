namespace Skirmish.Game.World;

/// <summary>Scrolls the texture by <see cref="speed"/> (texture widths per second) every frame.</summary>
public class UvAutoScroll : UvOffset
{
    public Vector2 speed;

    public override void Update() => IncrementOffset(speed * Time.deltaTime);
}
