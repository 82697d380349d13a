namespace Korvane.Game;

/// <summary>Marks an object as a weapon's effect (a flash, a puff); it has no behaviour of its own.</summary>
public class WeaponEffect : Component
{
}
