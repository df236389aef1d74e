namespace Skirmish.Game.Battle;

/// <summary>Replaces whatever managers exist with the level's own.</summary>
public class ManagerSpawner : Behaviour
{
    public Template? template;

    public override void Awake()
    {
        if (ActorManager.instance) Destroy(ActorManager.instance!.gameObject);
        template?.Instantiate();
    }
}
