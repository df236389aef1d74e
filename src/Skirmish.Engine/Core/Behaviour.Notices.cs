namespace Skirmish.Engine;

/// <summary>The collision, trigger and character-mover notices a behaviour can answer.</summary>
public abstract partial class Behaviour
{
    /// <summary>First contact of this object's body or collider with another.</summary>
    public virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Every physics step while the contact lasts (not sent: contacts are reported on enter and exit only).</summary>
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    /// <summary>A collider that this object's character mover touched during a move.</summary>
    public virtual void OnControllerColliderHit(ControllerColliderHit hit) { }
}
