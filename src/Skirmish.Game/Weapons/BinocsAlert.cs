using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Weapons;

/// <summary>
/// The marker of a spotted point: shows in full colour for 0.65 s, fades to black by 1.3 s and goes. The
/// colour is the "_TintColor" of the shared material of the first renderer among its children.
/// </summary>
public class BinocsAlert : Behaviour
{
    public const string TINT = "_TintColor";

    public Color color = Color.white;
    readonly Action lifetime = new(1.3f);
    Material? material;

    public override void Start()
    {
        lifetime.Start();
        var renderer = GetComponentInChildren<Renderer>(true);
        material = renderer ? renderer!.sharedMaterial : null;
    }

    public override void Update()
    {
        if (lifetime.TrueDone()) Destroy(gameObject);
        if (material == null) return;
        float k = Math.Clamp(2f - 2f * lifetime.Ratio(), 0f, 1f);
        material.SetColor(TINT, Color.Lerp(Color.black, color, k));
    }
}
