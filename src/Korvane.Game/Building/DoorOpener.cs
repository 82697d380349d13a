namespace Korvane.Game;

/// <summary>The handle of a door: using it (the host's "Pickup") opens or shuts <see cref="Door"/> with the door's own key.</summary>
public sealed class DoorOpener : ObjectTrigger
{
    public DoorFrame? Door;

    public override void Pickup(CharacterSystem character)
    {
        if (Door is not null && SceneObject.Exists(Door))
        {
            Door.AccessDoor(Door.DoorKey);
        }

        base.Pickup(character);
    }
}
