namespace Korvane.Game;

/// <summary>
/// The part of a used fuel can: when first active it offers <see cref="FuelPlus"/> to the nearest car closer than
/// <see cref="MinDistance"/> (the named message "ApplyFuel"), then goes, whether or not a car was near.
/// </summary>
public sealed class FuelApplying : Component
{
    /// <summary>Fuel offered.</summary>
    public float FuelPlus = 100f;

    /// <summary>Search radius in metres; a car exactly this far is too far.</summary>
    public float MinDistance = 2f;

    protected override void OnStart()
    {
        if (Nearest() is { } car)
        {
            car.sceneObject.SendMessage("ApplyFuel", FuelPlus);
        }

        SceneObject.Destroy(sceneObject);
    }

    /// <summary>The nearest car within reach, the first found on a tie; none when none is near.</summary>
    public CarControl? Nearest()
    {
        CarControl? best = null;
        var bestDistance = MinDistance;
        foreach (var car in SceneObject.FindAll<CarControl>())
        {
            var distance = Vector3.Distance(transform.Position, car.transform.LocalPosition);
            if (distance < bestDistance)
            {
                best = car;
                bestDistance = distance;
            }
        }

        return best;
    }
}
