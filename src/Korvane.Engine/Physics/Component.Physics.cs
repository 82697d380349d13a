namespace Korvane.Engine;

/// <summary>The physics callbacks of components: triggers, contacts and the character collider's hits.</summary>
public abstract partial class Component
{
    /// <summary>Once, at the fixed step in which <paramref name="other"/> starts to overlap a trigger of this object (or this trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Each fixed step after the enter while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>Once, when the overlap ends, including when either collider is disabled or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Once, at the fixed step in which a collider of this object first touches another solid collider.</summary>
    protected internal virtual void OnContactEnter(Contact contact)
    {
    }

    /// <summary>Each fixed step after the enter while the touch lasts. The contact object is reused; copy what you keep.</summary>
    protected internal virtual void OnContactStay(Contact contact)
    {
    }

    /// <summary>Once, when the touch ends, including when either collider is disabled or destroyed.</summary>
    protected internal virtual void OnContactExit(Contact contact)
    {
    }

    /// <summary>For each collider that a <see cref="CharacterCollider"/> of this object touched during a move.</summary>
    protected internal virtual void OnCharacterColliderHit(CharacterColliderHit hit)
    {
    }
}
