namespace Korvane.Game;

/// <summary>
/// A place in a vehicle. The seated character's object becomes a child of the seat's object, so it rides
/// along; the seat can force the passenger's view (with an orbit distance) and turn them to face forward.
/// </summary>
public sealed class Seat : Component
{
    /// <summary>The vehicle; when unset, the one the seat belongs to (on its object or a parent).</summary>
    public Vehicle? VehicleRoot;

    /// <summary>The designer's label.</summary>
    public string SeatID = "S1";

    public string CharacterID = string.Empty;

    /// <summary>Network id of the seated character; -1 when the seat is empty.</summary>
    public int PassengerID = -1;

    /// <summary>A passenger here drives the vehicle.</summary>
    public bool IsDriver;

    public bool Active;

    /// <summary>The seated character's driver component.</summary>
    public CharacterDriver? passenger;

    /// <summary>The view forced on the passenger; <see cref="PlayerViewType.None"/> leaves it alone.</summary>
    public PlayerViewType ForceView = PlayerViewType.None;

    /// <summary>Turn the passenger to the seat's rotation every frame.</summary>
    public bool FixRotation;

    /// <summary>The orbit distance forced together with <see cref="ForceView"/>.</summary>
    public float ViewDistance = 30f;

    protected override void OnStart()
    {
        if (VehicleRoot is null)
        {
            VehicleRoot = GetComponentInParent<Vehicle>();
        }
    }

    /// <summary>Lets go of every character under the seat and of the recorded passenger.</summary>
    public void CleanSeat()
    {
        if (passenger is null && transform.ChildCount == 0)
        {
            return;
        }

        foreach (var driver in GetComponentsInChildren<CharacterDriver>(includeInactive: true))
        {
            if (driver.transform.Parent is not null)
            {
                driver.NoVehicle();
            }

            driver.transform.SetParent(null);
            driver.DrivingSeat = null;
        }

        if (SceneObject.Exists(passenger) && (passenger!.DrivingSeat is null || passenger.DrivingSeat == this))
        {
            passenger.NoVehicle();
        }

        passenger = null;
    }

    /// <summary>A seat with nothing under it is not active and has no passenger.</summary>
    public void CheckSeat()
    {
        if (transform.ChildCount == 0)
        {
            Active = false;
            passenger = null;
        }
    }
}
