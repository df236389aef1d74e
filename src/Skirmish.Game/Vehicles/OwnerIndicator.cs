using Skirmish.Game.Common;

namespace Skirmish.Game.Vehicles;

/// <summary>
/// A small marker on a vehicle in the colour of its driver's side (a little darker), hidden while nobody
/// drives. It paints the model that is shown (the marker may come in several detail levels).
/// </summary>
public class OwnerIndicator : Behaviour
{
    const float DARKEN = 0.2f;

    Renderer? renderer;
    bool ownerSet;

    public Renderer? Marker => renderer;

    public override void Start()
    {
        FindRenderer();
        if (!ownerSet && renderer) renderer!.enabled = false;
    }

    /// <summary>−1 hides the marker; a side shows it in that side's colour darkened by a fifth.</summary>
    public void SetOwner(int team)
    {
        ownerSet = true;
        FindRenderer();
        if (!renderer) return;
        var r = renderer!;
        if (team == Team.NONE)
        {
            r.enabled = false;
            return;
        }
        r.enabled = true;
        r.material!.color = Color.Lerp(ColorScheme.TeamColor(team), Color.black, DARKEN);
    }

    /// <summary>The renderer of the model shown: the first one in an active object, here or below.</summary>
    void FindRenderer()
    {
        if (renderer) return;
        foreach (var r in GetComponentsInChildren<Renderer>(true))
        {
            if (!r.gameObject.activeInHierarchy) continue;
            renderer = r;
            return;
        }
    }
}
