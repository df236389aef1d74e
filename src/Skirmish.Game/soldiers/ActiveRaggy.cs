// seam
namespace Skirmish.Game;

public class ActiveRaggy : Behaviour
{
    public enum State { Animate = 0, Ragdoll = 1, PreInterpolate = 2, Interpolate = 3 }

    public GameObject? animatedObject;
    public GameObject? ragdollObject;
    public Animator? animator;
    public State state = State.Animate;

    public void SetDrive(float spring, float damping) { }
    public void Ragdoll(Vector3 velocity) { }
    public void Animate() { }
    public void StopRagdoll() { }
    public Vector3 Position() => transform.position;
    public Vector3 Velocity() => Vector3.Zero;
    public Rigidbody? MainRigidbody() => null;
    public Vector3 Forward(Transform node) => node.forward;
    public Transform? HumanBoneTransform(HumanBodyBones bone) => null;
}
