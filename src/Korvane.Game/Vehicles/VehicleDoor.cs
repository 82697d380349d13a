namespace Korvane.Game;

/// <summary>
/// The part of a vehicle's body that use rays meet (the hull's colliders sit on a child of the vehicle): passes
/// looking ("GetInfo") and using ("Pickup") on to the vehicle it belongs to.
/// </summary>
public sealed class VehicleDoor : Component
{
    /// <summary>The vehicle this body belongs to, found at creation.</summary>
    public Vehicle? vehicle;

    protected override void OnCreated() => vehicle = GetComponentInParent<Vehicle>();

    /// <summary>Receiver of "GetInfo": the vehicle's "Get in" label.</summary>
    public void GetInfo() => vehicle?.GetInfo();

    /// <summary>Receiver of "Pickup" on the host: the vehicle seats the character.</summary>
    public void Pickup(CharacterSystem character) => vehicle?.Pickup(character);
}
