namespace Korvane.Game;

/// <summary>
/// How each kind of held item is gripped, in the model space of <see cref="ItemMeshes"/> (long items lie along
/// +Z with the grip at the origin): long guns with the right hand on the pistol grip and the left under the
/// fore-end; the pistol in both hands, the left wrapped round the right; the bow held out in the left hand with
/// the right at the string; the axe and the spear in both hands along the haft; the knife, the grenade and
/// whatever is eaten, drunk or applied in the right hand alone.
/// </summary>
public static class HandGrips
{
    /// <summary>A pistol grip's rake: its axis leans forward at the top.</summary>
    private static readonly Vector3 Raked = new(0, 0.966f, 0.259f);

    /// <summary>From a pistol grip back and a little down to the wrist.</summary>
    private static readonly Vector3 BehindGrip = new(0.05f, -0.35f, -1f);

    /// <summary>From under a fore-end down, out to the left and back to the wrist.</summary>
    private static readonly Vector3 UnderLeft = new(-0.45f, -1f, -0.35f);

    /// <summary>From a handle along Z out to the right and down to the wrist: the knuckles show, the fingers close on the inside.</summary>
    private static readonly Vector3 BelowBack = new(0.9f, -0.7f, -0.3f);

    /// <summary>
    /// Where the model sits in the hands' holder (the catalogue's views put the grip there): long guns a little up
    /// and back, the pistol up and toward the middle so both hands show, small things up into view.
    /// </summary>
    public static Vector3 Place(ItemRow row) => row.Model switch
    {
        ItemModel.AssaultRifle or ItemModel.Shotgun or ItemModel.SniperRifle => new(-0.02f, 0.085f, -0.05f),
        ItemModel.Pistol => new(-0.08f, 0.07f, 0.1f),
        ItemModel.Knife => new(0, 0.05f, 0f),
        _ when row.Kind is ItemKind.Throwable or ItemKind.Consumable => new(-0.02f, 0.08f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>The grips of one catalogue row: the right hand's, the left's (none when free) and the left's during a reload.</summary>
    public static (HandGrip Right, HandGrip? Left, HandGrip? Reload) For(ItemRow row)
    {
        var back = new Vector3(0.8f, -0.8f, -0.5f);
        switch (row.Model)
        {
            case ItemModel.AssaultRifle:
                return (Pistol(-0.045f), Under(0.44f, -0.025f), Magazine(0.24f, -0.13f));
            case ItemModel.Shotgun:
                return (Pistol(-0.04f), Under(0.42f, -0.03f), Magazine(0.12f, -0.02f));
            case ItemModel.SniperRifle:
                return (Pistol(-0.045f), Under(0.4f, -0.015f), Magazine(0.15f, -0.02f));
            case ItemModel.Pistol:
                return (Pistol(-0.035f), new HandGrip(new(-0.026f, -0.05f, 0.012f), Raked, new(-0.8f, -0.3f, -0.6f)), Magazine(0f, -0.1f));
            case ItemModel.Bow:
                return (new HandGrip(new(0, 0.02f, 0.02f), Vector3.UnitX, new(0.6f, -0.4f, -1f)), new HandGrip(new(0, 0, 0.18f), Vector3.UnitY, UnderLeft with { Y = -0.4f }), null);
            case ItemModel.Axe:
                return (new HandGrip(new(0, 0, 0.05f), Vector3.UnitZ, BelowBack), new HandGrip(new(0, 0, 0.24f), Vector3.UnitZ, UnderLeft), null);
            case ItemModel.Spear:
                return (new HandGrip(new(0, 0, 0.12f), Vector3.UnitZ, BelowBack), new HandGrip(new(0, 0, 0.55f), Vector3.UnitZ, UnderLeft), null);
            case ItemModel.Knife:
                return (new HandGrip(new(0, 0, 0.035f), Vector3.UnitZ, BelowBack), null, null);
        }

        // Round things sit in the palm; the rest are held round their middle, upright.
        return row.Kind switch
        {
            ItemKind.Throwable => (new HandGrip(new(0.01f, -0.005f, -0.01f), Vector3.UnitY, back), null, null),
            _ => (new HandGrip(Vector3.Zero, Vector3.UnitY, back), null, null),
        };
    }

    private static HandGrip Pistol(float y) => new(new(0, y, -0.004f), Raked, BehindGrip);

    private static HandGrip Under(float z, float y) => new(new(0, y, z), Vector3.UnitZ, UnderLeft);

    private static HandGrip Magazine(float z, float y) => new(new(-0.01f, y, z), Vector3.UnitY, new(-0.6f, -0.6f, -0.5f));
}
