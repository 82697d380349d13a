namespace Korvane.Game;

/// <summary>
/// The attachment points of a person, in the order the inventory lists them: head, chest (armour), back (the
/// backpack and the long gun), hips (sidearm, hand weapon, grenade), feet, the right hand (what others see held)
/// and, last, the first-person hands under the head rig. The head and chest points guard their hit zones.
/// </summary>
public static class BodyPoints
{
    /// <summary>Adds the points to a person built on <paramref name="pose"/>, its hands point under <paramref name="head"/>.</summary>
    public static void Attach(SceneObject root, CharacterPose pose, Transform head)
    {
        var headPoint = Point(pose.Head!, "Head", EquipType.Head, new Vector3(0, 0.13f, -0.005f), Vector3.Zero);
        var chest = Point(pose.UpperChest!, "Armor", EquipType.Armor, new Vector3(0, 0.03f, 0.0f), Vector3.Zero);
        Point(pose.UpperChest!, "BackPack", EquipType.BackPack, new Vector3(0, 0.04f, -0.22f), Vector3.Zero);
        // The long gun across the back, muzzle up over the right shoulder.
        Point(pose.UpperChest!, "PrimaryGun", EquipType.PrimaryGun, new Vector3(-0.08f, -0.02f, -0.17f),
            Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.7f)));
        Point(pose.Hips!, "SecondaryGun", EquipType.SecondaryGun, new Vector3(0.17f, -0.02f, 0.02f), new Vector3(90, 0, 0));
        Point(pose.Hips!, "MeleeWeapon", EquipType.MeleeWeapon, new Vector3(-0.17f, 0.02f, -0.04f), new Vector3(-100, 0, 0));
        Point(pose.Hips!, "Grenade", EquipType.Grenade, new Vector3(0.13f, 0.02f, 0.12f), Vector3.Zero);
        Point(pose.Figure!, "Foot", EquipType.Foot, Vector3.Zero, Vector3.Zero).IsVisible = false;
        Point(pose.HandR!, "PrimaryUse", EquipType.PrimaryUse, new Vector3(0, -0.07f, 0.01f), Vector3.Zero);
        var hands = head.Find(PlayerRig.ItemViewName)?.sceneObject;
        if (hands is null)
        {
            hands = new SceneObject(PlayerRig.ItemViewName, head);
            hands.Transform.LocalPosition = new Vector3(0.2f, -0.2f, 0.4f);
        }

        var view = hands.AddComponent<ItemSticker>();
        view.equipType = EquipType.FPSItemView;
        foreach (var zone in root.GetComponentsInChildren<HitMark>(includeInactive: true))
        {
            zone.Armor = zone.Name == "Head" ? headPoint : chest;
        }
    }

    private static ItemSticker Point(Transform joint, string name, EquipType type, Vector3 position, Vector3 euler, float scale = 1f) =>
        Point(joint, name, type, position, MathUtil.Euler(euler), scale);

    private static ItemSticker Point(Transform joint, string name, EquipType type, Vector3 position, Quaternion rotation, float scale = 1f)
    {
        var o = new SceneObject("Point." + name, joint);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = new Vector3(scale);
        var point = o.AddComponent<ItemSticker>();
        point.equipType = type;
        point.Tag = name;
        return point;
    }
}
