namespace Skirmish.Engine;

/// <summary>Evaluates animators after Update, then runs the IK pass (OnAnimatorIK) for their objects.</summary>
public sealed partial class AnimationSystem
{
    readonly Runtime runtime;

    internal AnimationSystem(Runtime runtime) { this.runtime = runtime; }

    internal void Evaluate(float dt) { }
}
