namespace Korvane.Game;

/// <summary>
/// Turns building designs into what the scene holds: one merged mesh per design and colour scheme (shared by
/// every building drawn with it), a box collider per solid box, the roof as a two-sided mesh collider, ladder
/// trigger volumes and loot points.
/// </summary>
public static class BuildingModels
{
    public const string LootPointTag = "LootPoint";

    /// <summary>How far a ladder's volume reaches above its top, so a climber can step off.</summary>
    private const float LadderOvershoot = 1.0f;

    /// <summary>The merged mesh of a design in a colour scheme; roofs and gables are drawn from both sides.</summary>
    public static Mesh BuildMesh(BuildingDesign design, BuildingKind kind, int variant)
    {
        var b = new MeshBuilder();
        foreach (var box in design.Boxes)
        {
            b.AddBox(box.Center, box.Size, BuildingDesigns.ColorOf(kind, variant, box.Surface));
        }

        foreach (var t in design.Triangles)
        {
            var c = BuildingDesigns.ColorOf(kind, variant, t.Surface);
            b.AddTriangle(t.A, t.B, t.C, c);
            b.AddTriangle(t.A, t.C, t.B, c);
        }

        return b.ToMesh($"{kind} {variant}");
    }

    /// <summary>
    /// The building for far away: its walls as one box round all the wall pieces, its big parts (foundation,
    /// tower, platform, legs) and its roof, seen from outside only.
    /// </summary>
    public static Mesh BuildFarMesh(BuildingDesign design, BuildingKind kind, int variant)
    {
        var b = new MeshBuilder();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var box in design.Boxes)
        {
            if (box.Surface == Surface.Wall)
            {
                min = Vector3.Min(min, box.Center - (box.Size / 2));
                max = Vector3.Max(max, box.Center + (box.Size / 2));
            }
            else if ((box.Size.X * box.Size.Y * box.Size.Z) >= 4f || box.Size.Y >= 5f)
            {
                b.AddBox(box.Center, box.Size, BuildingDesigns.ColorOf(kind, variant, box.Surface));
            }
        }

        if (min.X <= max.X)
        {
            b.AddBox((min + max) / 2, max - min, BuildingDesigns.ColorOf(kind, variant, Surface.Wall));
        }

        foreach (var t in design.Triangles)
        {
            b.AddTriangle(t.A, t.B, t.C, BuildingDesigns.ColorOf(kind, variant, t.Surface));
        }

        return b.ToMesh($"{kind} {variant} far");
    }

    /// <summary>The roof and gable triangles wound both ways, for a collider hit from outside and from inside.</summary>
    public static (Vector3[] Vertices, int[] Indices) RoofCollider(BuildingDesign design)
    {
        var vertices = new Vector3[design.Triangles.Count * 3];
        var indices = new int[design.Triangles.Count * 6];
        for (var i = 0; i < design.Triangles.Count; i++)
        {
            var t = design.Triangles[i];
            vertices[(i * 3) + 0] = t.A;
            vertices[(i * 3) + 1] = t.B;
            vertices[(i * 3) + 2] = t.C;
            indices[(i * 6) + 0] = i * 3;
            indices[(i * 6) + 1] = (i * 3) + 1;
            indices[(i * 6) + 2] = (i * 3) + 2;
            indices[(i * 6) + 3] = i * 3;
            indices[(i * 6) + 4] = (i * 3) + 2;
            indices[(i * 6) + 5] = (i * 3) + 1;
        }

        return (vertices, indices);
    }

    /// <summary>Gives a placed building object its colliders, ladder volumes and loot points.</summary>
    public static void Furnish(SceneObject building, BuildingDesign design, (Vector3[] Vertices, int[] Indices) roof)
    {
        foreach (var box in design.Boxes)
        {
            if (box.Solid)
            {
                var c = building.AddComponent<BoxCollider>();
                c.center = box.Center;
                c.size = box.Size;
            }
        }

        if (roof.Indices.Length > 0)
        {
            building.AddComponent<MeshCollider>().SetMesh(roof.Vertices, roof.Indices);
        }

        foreach (var ladder in design.Ladders)
        {
            AddLadder(building, ladder);
        }

        foreach (var p in design.LootPoints)
        {
            var loot = new SceneObject("LootPoint", building.Transform) { Tag = LootPointTag };
            loot.Transform.LocalPosition = p;
        }
    }

    /// <summary>
    /// A ladder's trigger volume on its own child object, turned to face the rungs: it covers the space in
    /// front of the ladder where a climber stands, from the foot to a little above the top.
    /// </summary>
    private static void AddLadder(SceneObject building, LadderPart ladder)
    {
        var obj = new SceneObject("Ladder", building.Transform) { Tag = LadderVolume.LadderTag, Layer = 2 };
        obj.Transform.LocalPosition = ladder.Foot;
        obj.Transform.LocalRotation = MathUtil.LookRotation(ladder.Facing, Vector3.UnitY);
        var height = ladder.Height + LadderOvershoot;
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0, height / 2, -0.35f);
        trigger.size = new Vector3(0.9f, height, 0.9f);
        var volume = obj.AddComponent<LadderVolume>();
        volume.ClimbDirection = obj.Transform.Up;
        volume.Facing = obj.Transform.Forward;
        volume.Bottom = obj.Transform.Position;
        volume.Top = obj.Transform.Position + (obj.Transform.Up * ladder.Height);
        obj.AddComponent<Ladder>();
    }
}
