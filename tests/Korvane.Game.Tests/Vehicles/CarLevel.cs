namespace Korvane.Game.Tests.Vehicles;

/// <summary>
/// The test level headless with its hatchback and pick-up, and the local player's character beside the
/// hatchback's driver door; nothing is on the network, so this context decides seats and drives.
/// </summary>
internal sealed class CarLevel : IDisposable
{
    private readonly Control.ControlLevel level;

    /// <param name="keys">Keep the keyboard reader; without it the tests give the driving input themselves.</param>
    public CarLevel(bool keys = false)
    {
        level = new Control.ControlLevel(TestLevelScene.CarStart + new Vector3(0, 0, 2.2f));
        Player.GetComponent<PlayerInputController>()!.enabled = keys;
        Car = SceneObject.FindAll<Car>().First(c => c.VehicleName == CarDesigns.Hatchback.DisplayName);
        Truck = SceneObject.FindAll<Car>().First(c => c.VehicleName == CarDesigns.Pickup.DisplayName);
        level.Frames(20);
    }

    public Control.ControlLevel Level => level;

    public Car Car { get; }

    public Car Truck { get; }

    public PlayerCharacter Player => level.Player;

    public CharacterDriver Driver => Player.GetComponent<CharacterDriver>()!;

    /// <summary>Gets into the hatchback as the use ray would: "Pickup" with the player's character.</summary>
    public void GetIn(Vehicle? vehicle = null)
    {
        (vehicle ?? Car).sceneObject.SendMessage("Pickup", Player);
        level.Frames(2);
    }

    /// <summary>Drives with the same input every frame for up to <paramref name="seconds"/>, until the condition holds.</summary>
    public bool DriveUntil(Vector2 input, Func<bool> condition, float seconds, Action? eachFrame = null) =>
        DriveUntil(() => input, condition, seconds, eachFrame);

    /// <summary>Drives with the input the function gives each frame (a driver's hands) until the condition holds.</summary>
    public bool DriveUntil(Func<Vector2> input, Func<bool> condition, float seconds, Action? eachFrame = null)
    {
        var frames = (int)(seconds * 50);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Driver.Drive(input(), false);
            level.Frames(1);
            eachFrame?.Invoke();
        }

        return condition();
    }

    public void Frames(int n) => level.Frames(n);

    public void Dispose() => level.Dispose();
}
