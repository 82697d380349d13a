namespace Korvane.Game;

/// <summary>
/// How one weapon of the item table fights: pellets, spread, damage, reach, penetration, rate, recoil, aiming,
/// reloading and its voice. Melee weapons have a short <paramref name="Distance"/> and no rounds.
/// </summary>
/// <param name="Key">The item table's key.</param>
/// <param name="Damage">Damage per pellet.</param>
/// <param name="Spread">Thousandths of the aim per axis a pellet may lean.</param>
/// <param name="Pellets">Pellets per shot.</param>
/// <param name="FireRate">Seconds between shots.</param>
/// <param name="HoldFire">Fires while the trigger is held.</param>
/// <param name="Distance">Reach in metres.</param>
/// <param name="Penetrate">Bodies one pellet may hit.</param>
/// <param name="Clip">Rounds one reload step adds.</param>
/// <param name="Kick">Recoil per shot: yaw and pitch in degrees.</param>
/// <param name="Zoom">Field of view while aiming.</param>
/// <param name="Scope">Aims through a scope: the model hides and the shot goes where the cross is.</param>
/// <param name="UsingType">The holder's attack animation kind.</param>
/// <param name="Voice">The shot's sound; none for a melee swing.</param>
public sealed record WeaponRow(
    string Key,
    byte Damage,
    byte Spread,
    byte Pellets,
    float FireRate,
    bool HoldFire,
    float Distance,
    byte Penetrate,
    int Clip,
    Vector2 Kick,
    float Zoom,
    bool Scope,
    int UsingType,
    ShotVoice? Voice);

/// <summary>
/// The fighting values of every firearm and hand weapon in the item table, and of the grenade's throw and
/// blast. The table check test walks it against the item table.
/// </summary>
public static class WeaponTable
{
    /// <summary>The holder's attack animation kinds.</summary>
    public const int Handgun = 1, Rifle = 2, Melee = 3, Throw = 4, Use = 5;

    public static readonly WeaponRow[] Rows =
    [
        new("Pistol", 18, 14, 1, 0.2f, false, 60f, 1, 12, new Vector2(0.3f, 1.4f), 48f, false, Handgun,
            new ShotVoice("shot-pistol", 70f, 0.008f, 0.07f, 0.18f, 0.8f, 101)),
        new("AssaultRifle", 14, 20, 1, 0.1f, true, 120f, 2, 30, new Vector2(0.35f, 1f), 42f, false, Rifle,
            new ShotVoice("shot-rifle", 55f, 0.01f, 0.09f, 0.25f, 0.6f, 103)),
        new("Shotgun", 9, 55, 12, 0.8f, false, 35f, 1, 1, new Vector2(0.8f, 3.5f), 50f, false, Rifle,
            new ShotVoice("shot-shotgun", 40f, 0.014f, 0.16f, 0.4f, 0.35f, 107)),
        new("SniperRifle", 75, 35, 1, 1.2f, false, 400f, 3, 5, new Vector2(0.5f, 4.5f), 14f, true, Rifle,
            new ShotVoice("shot-sniper", 45f, 0.02f, 0.13f, 0.6f, 0.9f, 109)),
        new("Bow", 40, 8, 1, 1f, false, 80f, 1, 1, new Vector2(0f, 0.6f), 50f, false, Rifle,
            new ShotVoice("shot-bow", 180f, 0.004f, 0.03f, 0.03f, 0.1f, 113)),
        new("Axe", 35, 0, 1, 0.7f, true, 2.2f, 1, 0, new Vector2(0.2f, 0.8f), 60f, false, Melee, null),
        new("Knife", 22, 0, 1, 0.45f, true, 1.6f, 1, 0, new Vector2(0.1f, 0.4f), 60f, false, Melee, null),
        new("Spear", 28, 0, 1, 0.8f, true, 2.8f, 1, 0, new Vector2(0.2f, 0.6f), 60f, false, Melee, null),
    ];

    /// <summary>The grenade's throws and blast.</summary>
    public static readonly GrenadeRow Grenade = new("Grenade", ThrowForce: 15f, LobForce: 6f, FireRate: 1f, Fuse: 3f, Radius: 6f, Damage: 80, Push: 12f);

    /// <summary>The fighting values of an item key, or none.</summary>
    public static WeaponRow? Find(string key) => Array.Find(Rows, r => r.Key == key);
}

/// <summary>A thrown explosive: the impulses of the throw and of the lob, the fuse, and the blast's reach, damage and push.</summary>
public sealed record GrenadeRow(string Key, float ThrowForce, float LobForce, float FireRate, float Fuse, float Radius, byte Damage, float Push);
