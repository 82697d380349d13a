namespace Korvane.Game;

/// <summary>
/// Lets an AI character fire a first-person weapon: the weapon it is given never runs out and has no model or
/// sound, and goes through the same trigger and shot as a player's.
/// </summary>
public class AIWeapon : Component
{
    /// <summary>The weapon in the AI's hands.</summary>
    public FPSWeaponEquipment? EquippedWeapon;

    /// <summary>Receiver of "OnAttached": the inventory put a first-person item into the hands.</summary>
    public void OnAttached(SceneObject item)
    {
        if (item?.GetComponent<FPSWeaponEquipment>() is not { } weapon)
        {
            EquippedWeapon = null;
            return;
        }

        EquippedWeapon = weapon;
        weapon.InfinityAmmo = true;
        weapon.IsVisible = false;
        if (weapon.GetComponent<AudioSource>() is { } audio)
        {
            audio.enabled = false;
        }
    }
}
