/*
 * Relays trigger contacts to assignable delegates, passing this component along with the other
 * collider's scene object, so one shared handler can tell which collider was touched.
 */
using Loom;
using Loom.Physics2D;

namespace Vesk.UI;

/// <summary>Hands the physics engine's trigger contacts on its object to three callbacks.</summary>
public class CustomBoxCollider2D : Component, ITriggerHandler2D
{
    public Action<CustomBoxCollider2D, SceneObject>? onTriggerEnter2D;
    public Action<CustomBoxCollider2D, SceneObject>? onTriggerStay2D;
    public Action<CustomBoxCollider2D, SceneObject>? onTriggerExit2D;

    /// <summary>
    /// With no callback set, the contact is dropped and `other.SceneObject` is not even read.
    /// </summary>
    public void OnTriggerEnter2D(Collider2D other) => onTriggerEnter2D?.Invoke(this, other.SceneObject);

    public void OnTriggerStay2D(Collider2D other) => onTriggerStay2D?.Invoke(this, other.SceneObject);

    public void OnTriggerExit2D(Collider2D other) => onTriggerExit2D?.Invoke(this, other.SceneObject);
}
