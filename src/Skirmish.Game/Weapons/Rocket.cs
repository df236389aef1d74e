namespace Skirmish.Game.Weapons;

/// <summary>An exploding projectile that carries a light until it explodes.</summary>
public class Rocket : ExplodingProjectile
{
    public Light? light;

    public override void Awake()
    {
        base.Awake();
        light = GetComponentInChildren<Light>(true);
    }

    public override void Start() => base.Start();

    public override bool Hit(Ray ray, RaycastHit hitInfo)
    {
        bool ended = base.Hit(ray, hitInfo);
        if (ended && light) light!.enabled = false;
        return ended;
    }
}
