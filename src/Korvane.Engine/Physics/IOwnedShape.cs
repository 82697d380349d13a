namespace Korvane.Engine;

/// <summary>A Jitter shape that knows the collider component it was made for.</summary>
internal interface IOwnedShape
{
    Collider Owner { get; }
}
