namespace Korvane.Game;

/// <summary>
/// On a first-person item view: where each hand holds its model. A hand without a grip is free and the
/// <see cref="FirstPersonArms"/> keep it at their own ready place; during a reload the left hand goes to
/// <see cref="Reload"/> when there is one (the magazine or the breech).
/// </summary>
public sealed class HeldGrips : Component
{
    /// <summary>The right hand's hold.</summary>
    public HandGrip Right;

    /// <summary>The left hand's hold, or none for a one-handed item.</summary>
    public HandGrip? Left;

    /// <summary>Where the left hand works during a reload, or none.</summary>
    public HandGrip? Reload;
}
