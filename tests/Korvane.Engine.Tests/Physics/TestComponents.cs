/*
 * Supplies the components that physics tests attach to scene objects, two to move them and one to
 * watch them. EventLog turns a trigger or contact callback into a line of text, the phase followed
 * by the other object's name, which tests count by prefix. Mover and Walker act from
 * OnPhysicsStep, so their motion advances with the physics steps and scales with Time.deltaTime.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

/// <summary>Records the physics callbacks an object receives, in order.</summary>
internal sealed class EventLog : Component
{
    public List<string> Events { get; } = [];

    public List<ContactRecord> Contacts { get; } = [];

    public List<CharacterColliderHit> Hits { get; } = [];

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter " + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Events.Add("TriggerStay " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit " + other.Name);

    protected internal override void OnContactEnter(Contact contact) => Record("ContactEnter", contact);

    protected internal override void OnContactStay(Contact contact) => Record("ContactStay", contact);

    protected internal override void OnContactExit(Contact contact) => Record("ContactExit", contact);

    /// <summary>
    /// Character hits go to their own list, so they do not show up in Events or in Count.
    /// </summary>
    protected internal override void OnCharacterColliderHit(CharacterColliderHit hit) => Hits.Add(hit);

    private void Record(string what, Contact contact)
    {
        // Contact objects are reused from step to step: keep the values.
        Events.Add(what + " " + contact.collider.Name);
        // A contact can arrive with no points, and then there is no first point to read, so a zero
        // normal is stored.
        var normal = contact.contactCount > 0 ? contact.GetContact(0).normal : Vector3.Zero;
        Contacts.Add(new ContactRecord(what, contact.collider.Name, normal, contact.relativeVelocity, contact.contactCount));
    }
}

internal readonly record struct ContactRecord(string Phase, string Other, Vector3 Normal, Vector3 RelativeVelocity, int Points);

/// <summary>Moves its transform at a constant velocity each fixed step.</summary>
internal sealed class Mover : Component
{
    public Vector3 velocity;

    protected internal override void OnPhysicsStep() => transform.Position += velocity * Time.deltaTime;
}

/// <summary>Walks a character collider at a constant horizontal velocity, with gravity.</summary>
internal sealed class Walker : Component
{
    public Vector3 velocity;
    public float fallSpeed;
    public bool grounded;
    public bool gravity = true;

    protected internal override void OnPhysicsStep()
    {
        var cc = GetComponent<CharacterCollider>()!;
        var dt = Time.deltaTime;
        // On the ground the speed is held at -1 rather than 0, so that the next Move still presses
        // down and can find the ground again. In the air it gains 9.81 m/s per second: from -1, a
        // 0.02 s step gives about -1.2.
        fallSpeed = !gravity ? 0 : cc.isGrounded ? -1f : fallSpeed - (9.81f * dt);
        cc.Move((velocity * dt) + new Vector3(0, fallSpeed * dt, 0));
        grounded = cc.isGrounded;
    }
}
