namespace Korvane.Game;

/// <summary>
/// A ladder's trigger volume: while a character with player controls stays inside, it climbs with its forward
/// input every physics step (pushing forward climbs at that many metres a second, pulling back goes down, and
/// off the ground it holds on without input) and the motor's climbing rules apply.
/// </summary>
public sealed class Ladder : Component
{
    protected override void OnTriggerStay(Collider other)
    {
        // At the foot without input the character just stands; on the rungs it holds on.
        if (other.GetComponent<FPSController>() is { isActiveAndEnabled: true } controller
            && (controller.inputDirection.Z != 0 || controller.motor is { grounded: false }))
        {
            controller.Climb(controller.inputDirection.Z);
        }
    }
}
