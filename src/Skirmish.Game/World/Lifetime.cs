using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.World;

/// <summary>Removes its object <see cref="lifetime"/> seconds after it first runs.</summary>
public class Lifetime : Behaviour
{
    public float lifetime = 1f;
    public Action lifetimeAction = new(1f);

    public override void Start() => lifetimeAction.StartLifetime(lifetime);

    public override void Update()
    {
        if (lifetimeAction.TrueDone()) Destroy(gameObject);
    }
}
