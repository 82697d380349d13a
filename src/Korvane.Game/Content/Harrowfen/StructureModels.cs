namespace Korvane.Game;

/// <summary>A model made for one place: its mesh and solid boxes in its own space, and where that space lies.</summary>
public sealed record StructureModel(Mesh Mesh, Vector3 Position, Quaternion Rotation, IReadOnlyList<(Vector3 Center, Vector3 Size)> Solids);

/// <summary>Builds the fences and bridges of the layout, each for its own place on the ground.</summary>
public static class StructureModels
{
    private const float PostSpacing = 2.4f;

    /// <summary>
    /// A post-and-rail fence along the ground from one end to the other: posts every couple of metres at
    /// the ground's height, two rails between them, and a solid box for each span.
    /// </summary>
    public static StructureModel Fence(FencePlacement fence, HarrowfenTerrain terrain)
    {
        var flat = new Vector3(fence.To.X - fence.From.X, 0, fence.To.Z - fence.From.Z);
        var length = flat.Length();
        var rotation = MathUtil.LookRotation(flat / MathF.Max(length, 1e-4f), Vector3.UnitY);
        var spans = Math.Max(1, (int)MathF.Ceiling(length / PostSpacing));
        var b = new MeshBuilder();
        var solids = new List<(Vector3, Vector3)>();
        var posts = new Vector3[spans + 1];
        for (var k = 0; k <= spans; k++)
        {
            var s = length * k / spans;
            var world = fence.From + (Vector3.Transform(Vector3.UnitZ, rotation) * s);
            posts[k] = new Vector3(0, terrain.Height(world.X, world.Z) - fence.From.Y, s);
            b.AddBox(posts[k] + new Vector3(0, 0.55f, 0), new Vector3(0.14f, 1.3f, 0.14f), WorldPalette.Bark);
        }

        for (var k = 0; k < spans; k++)
        {
            foreach (var y in new[] { 0.45f, 0.95f })
            {
                LowPoly.Beam(b, posts[k] + new Vector3(0, y, 0), posts[k + 1] + new Vector3(0, y, 0), 0.07f, 0.13f, WorldPalette.Timber);
            }

            var low = MathF.Min(posts[k].Y, posts[k + 1].Y);
            var high = MathF.Max(posts[k].Y, posts[k + 1].Y);
            solids.Add((new Vector3(0, ((low + high) / 2) + 0.6f, (posts[k].Z + posts[k + 1].Z) / 2), new Vector3(0.2f, 1.2f + (high - low), posts[k + 1].Z - posts[k].Z)));
        }

        return new StructureModel(b.ToMesh("Fence"), fence.From, rotation, solids);
    }

    /// <summary>
    /// A timber bridge from bank to bank: a deck whose top runs through both ends, beams under it, railings
    /// on both sides and piers down to the ground below. Its space runs along the deck (+Z), tilted with it.
    /// </summary>
    public static StructureModel Bridge(BridgePlacement bridge, HarrowfenTerrain terrain)
    {
        var from = bridge.From + new Vector3(0, 0.06f, 0);
        var to = bridge.To + new Vector3(0, 0.06f, 0);
        var axis = to - from;
        var length = axis.Length() + 2f;
        var rotation = MathUtil.LookRotation(axis, Vector3.UnitY);
        var position = (from + to) / 2;
        var w = bridge.Width;
        var half = length / 2;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.15f, 0), new Vector3(w, 0.3f, length), WorldPalette.Timber);
        for (var z = -half + 0.6f; z < half; z += 1.2f)
        {
            b.AddBox(new Vector3(0, 0.005f, z), new Vector3(w - 0.1f, 0.02f, 0.1f), WorldPalette.Bark);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * ((w / 2) - 0.1f);
            b.AddBox(new Vector3(side * ((w / 2) - 0.4f), -0.55f, 0), new Vector3(0.35f, 0.5f, length), WorldPalette.Bark);
            b.AddBox(new Vector3(x, 1.0f, 0), new Vector3(0.12f, 0.12f, length), WorldPalette.Timber);
            b.AddBox(new Vector3(x, 0.55f, 0), new Vector3(0.08f, 0.1f, length), WorldPalette.Timber);
            for (var z = -half; z <= half + 0.01f; z += 2f)
            {
                b.AddBox(new Vector3(x, 0.5f, z), new Vector3(0.14f, 1.0f, 0.14f), WorldPalette.Bark);
            }

            // Piers from the beams down to the ground where it lies well below.
            var inverse = Quaternion.Inverse(rotation);
            for (var z = -half + 3f; z < half - 2.5f; z += 5f)
            {
                var top = new Vector3(side * ((w / 2) - 0.4f), -0.8f, z);
                var world = position + Vector3.Transform(top, rotation);
                var ground = terrain.Height(world.X, world.Z) - 0.6f;
                if (world.Y - ground > 0.8f)
                {
                    var foot = Vector3.Transform(new Vector3(world.X, ground, world.Z) - position, inverse);
                    LowPoly.Beam(b, top, foot, 0.35f, 0.35f, WorldPalette.Bark);
                }
            }
        }

        var solids = new List<(Vector3, Vector3)>
        {
            (new Vector3(0, -0.15f, 0), new Vector3(w, 0.3f, length)),
            (new Vector3(-((w / 2) - 0.1f), 0.55f, 0), new Vector3(0.15f, 1.1f, length)),
            (new Vector3((w / 2) - 0.1f, 0.55f, 0), new Vector3(0.15f, 1.1f, length)),
        };
        return new StructureModel(b.ToMesh("Bridge"), position, rotation, solids);
    }
}
