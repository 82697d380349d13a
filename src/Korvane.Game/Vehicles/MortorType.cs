namespace Korvane.Game;

/// <summary>Which wheels of a car the engine drives.</summary>
public enum MortorType
{
    Rear = 0,
    Front = 1,
    FourWheel = 2,
}
