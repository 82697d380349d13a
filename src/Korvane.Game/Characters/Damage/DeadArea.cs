namespace Korvane.Game;

/// <summary>One phase of the shrinking battle zone; the match rules hold an array of them and run them in order.</summary>
[Serialized]
public sealed class DeadArea
{
    /// <summary>Seconds the phase waits before the zone starts shrinking.</summary>
    public float Time;

    /// <summary>Seconds the shrinking takes.</summary>
    public float EscapeTime;

    /// <summary>Radius of the phase's zone.</summary>
    public float Radius;

    /// <summary>Damage per second outside the zone.</summary>
    public byte Damage;

    /// <summary>The phase brings a supply drop.</summary>
    public bool AirDrop;
}
