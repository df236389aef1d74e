namespace Skirmish.Game.Soldiers;

/// <summary>Turns the animated body's head and upper body towards an aim point in the animation's IK pass.</summary>
public sealed class ActorIk : Behaviour
{
    Animator? animator;
    public Vector3 aimPoint;
    public bool turnBody = true;
    public float weight;

    public override void Awake() => animator = GetComponent<Animator>();

    public override void OnAnimatorIK(int layerIndex)
    {
        if (!animator) return;
        try
        {
            animator!.SetLookAtPosition(aimPoint);
            animator.SetLookAtWeight(weight, turnBody ? weight : 0f, weight);
        }
        catch (Exception)
        {
            // The look is cosmetic: a failing IK step must not cost the soldier its frame.
        }
    }
}
