/*
 * Bakes in two stages: Bake reads colliders and terrains into plain lists on the calling thread,
 * sizes the grid from their extents, then hands everything to a Job whose chunks may be baked on
 * several threads. The Job's constructor works out the reach of the agent's radius first, because
 * the binning of solids and the size of each Workspace depend on it. BakeChunk leaves a chunk
 * null, takes it straight from one terrain, or sends it through Rasterize, Merge and Standable.
 * During that stage each chunk writes its own grid slot and scratch space belongs to one thread at
 * a time. Regions are labelled last, once the chunks are in place.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Bakes the walkable grid from the static colliders and terrains of a physics world. Each collider is turned
/// into world-space solids (upright boxes, spheres, upright capsules, triangles); each chunk then rasterises the
/// solids near it into vertical spans per column, conservatively (a solid counts in every column it touches),
/// merges them, and keeps the tops that are flat enough, have headroom and are far enough from obstacles.
/// Chunks that only open terrain touches are baked from the height field alone. Chunks bake independently.
/// </summary>
internal static class NavBaker
{
    /// <summary>
    /// Vertical gap, in metres, across which two solids still count as one. A slab ending at 1.00
    /// and another starting at 1.015 become a single solid, so the upper one is not taken for a
    /// ceiling over the lower.
    /// </summary>
    private const float MergeGap = 0.02f;

    /// <summary>
    /// Gives null when there is nothing to bake or the requested region misses all of it, and
    /// throws when the grid would be too large. Colliders and transforms are read here, before any
    /// worker starts.
    /// </summary>
    public static NavGrid? Bake(PhysicsWorld physics, NavBakeSettings settings)
    {
        // Cells are held to at least 2 cm, so a zero or negative setting cannot reach the
        // divisions by the cell size below.
        var cs = MathF.Max(settings.cellSize, 0.02f);
        var obstacles = new List<NavObstacle>();
        foreach (var c in physics.StaticColliders)
        {
            // A trigger does not obstruct anyone, so it is left out; otherwise the bit of the
            // collider's layer must be set in the mask.
            if (!c.isTrigger && (settings.layerMask & (1 << c.Layer)) != 0)
            {
                Extract(c, obstacles);
            }
        }

        var terrains = new List<TerrainInfo>();
        foreach (var t in physics.Terrains)
        {
            if (t.heightField is { } f && t.isActiveAndEnabled && (settings.layerMask & (1 << t.Layer)) != 0)
            {
                // Called while still on the calling thread, before chunks start sampling the field
                // in parallel.
                f.EnsureBounds();
                terrains.Add(new TerrainInfo(f, t.transform.Position));
            }
        }

        if (obstacles.Count == 0 && terrains.Count == 0)
        {
            return null;
        }

        // The limits start inverted so that the first solid or terrain replaces both. The Y of
        // these vectors holds world Z.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var o in obstacles)
        {
            min = Vector2.Min(min, new Vector2(o.Min.X, o.Min.Z));
            max = Vector2.Max(max, new Vector2(o.Max.X, o.Max.Z));
        }

        foreach (var t in terrains)
        {
            min = Vector2.Min(min, new Vector2(t.Origin.X, t.Origin.Z));
            max = Vector2.Max(max, new Vector2(t.Origin.X + t.Field.SizeX, t.Origin.Z + t.Field.SizeZ));
        }

        // The region can only shrink the extents, never grow them. When it does not overlap the
        // content, min passes max and there is nothing to bake.
        if (settings.bounds is { } limit)
        {
            min = Vector2.Max(min, new Vector2(limit.Min.X, limit.Min.Z));
            max = Vector2.Min(max, new Vector2(limit.Max.X, limit.Max.Z));
            if (min.X >= max.X || min.Y >= max.Y)
            {
                return null;
            }
        }

        // The origin is rounded down to a multiple of the cell size and the far side rounded up to
        // a whole column. With 0.25 m cells and content from 1.3 to 2.6, the origin is 1.25 and
        // the width is ceil(1.35 / 0.25) = 6 columns.
        var originX = MathF.Floor(min.X / cs) * cs;
        var originZ = MathF.Floor(min.Y / cs) * cs;
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - originX) / cs));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Y - originZ) / cs));
        // The limit is 33,554,432 columns. The product is taken as a long because two large int
        // sizes could overflow and slip under it.
        if ((long)width * depth > (1L << 28) / 8)
        {
            throw new InvalidOperationException($"The walkable grid would have {width} × {depth} columns; bake a smaller region or use larger cells.");
        }

        var grid = new NavGrid(cs, originX, originZ, width, depth, settings.stepHeight, settings.agentHeight);
        // The constructor fixes the margin and bins the solids, so job.Region is ready for the
        // workspaces made below.
        var job = new Job(grid, settings, obstacles, terrains);
        var chunkCount = grid.Chunks.Length;
        if (settings.parallel && chunkCount > 1)
        {
            // Each worker gets its own Workspace and reuses it for every chunk it takes. Chunk i
            // is stored in slot i and nowhere else, so the writes need no lock.
            Parallel.For(0, chunkCount, () => new Workspace(job.Region), (i, _, ws) =>
            {
                grid.Chunks[i] = job.BakeChunk(i, ws);
                return ws;
            }, static _ => { });
        }
        else
        {
            var ws = new Workspace(job.Region);
            for (var i = 0; i < chunkCount; i++)
            {
                grid.Chunks[i] = job.BakeChunk(i, ws);
            }
        }

        // Must follow the loops above: both branches finish every chunk before control gets here.
        NavRegions.Label(grid, settings.parallel);
        return grid;
    }

    // ---- reading the colliders ----------------------------------------------------------------

    private static void Extract(Collider c, List<NavObstacle> into)
    {
        // Adds the collider's world-space solids to the list. A collider of a kind not matched
        // below adds nothing.
        var t = c.transform;
        var scale = Collider.Abs(t.LossyScale);
        switch (c)
        {
            case BoxCollider box:
                {
                    var center = t.TransformPoint(box.center);
                    // Absolute values keep the half extents positive under mirrored scales: size 2
                    // with scale -1.5 gives 1.5. AddBox and the overlap tests rely on that.
                    var half = Collider.Abs(box.size) * scale * 0.5f;
                    AddBox(center, t.Rotation, half, into);
                    break;
                }

            case SphereCollider sphere:
                {
                    var center = t.TransformPoint(sphere.center);
                    // A sphere stays a sphere under uneven scale by taking the largest component:
                    // radius 0.5 with scale (1, 2, 1) becomes 1.
                    var r = MathF.Abs(sphere.radius) * Collider.MaxComponent(scale);
                    into.Add(new NavObstacle { Kind = NavObstacleKind.Sphere, A = center, R = r, Min = center - new Vector3(r), Max = center + new Vector3(r) });
                    break;
                }

            case CapsuleCollider capsule:
                {
                    // Radius and length come from the shape the collider makes for this scale; if
                    // that is not a capsule, nothing is baked for it.
                    if (capsule.CreatePrimitive(scale) is not Jitter2.Collision.Shapes.CapsuleShape shape)
                    {
                        break;
                    }

                    var center = t.TransformPoint(capsule.center);
                    // The local axis turn applies first, then the object's rotation, so that UnitY
                    // ends up along the capsule's length in the world.
                    var rotation = Quaternion.Normalize(t.Rotation * capsule.LocalAxis);
                    var axis = Vector3.Transform(Vector3.UnitY, rotation);
                    var r = shape.Radius;
                    var half = shape.Length * 0.5f;
                    // Upright means within about 0.8 degrees of vertical, either way up. A is the
                    // centre of the lower cap and B of the upper one; Span takes the bottom from A
                    // and the top from B, so they must not be swapped.
                    if (MathF.Abs(axis.Y) > 0.9999f)
                    {
                        var a = center - new Vector3(0, half, 0);
                        var b = center + new Vector3(0, half, 0);
                        into.Add(new NavObstacle
                        {
                            Kind = NavObstacleKind.Capsule,
                            A = a,
                            B = b,
                            R = r,
                            Min = a - new Vector3(r),
                            Max = b + new Vector3(r),
                        });
                    }
                    else
                    {
                        // A lying capsule bakes as the box around it.
                        AddBox(center, rotation, new Vector3(r, half + r, r), into);
                    }

                    break;
                }

            case MeshCollider mesh:
                {
                    var m = t.LocalToWorldMatrix;
                    var v = mesh.vertices;
                    var idx = mesh.indices;
                    // Three indices make one triangle; one or two left over at the end are
                    // ignored.
                    for (var i = 0; i + 2 < idx.Count; i += 3)
                    {
                        into.Add(NavObstacle.Triangle(Vector3.Transform(v[idx[i]], m), Vector3.Transform(v[idx[i + 1]], m), Vector3.Transform(v[idx[i + 2]], m)));
                    }

                    break;
                }
        }
    }

    /// <summary>
    /// A box that is only turned about the vertical stays one solid with exact sides. Any other is
    /// broken into triangles, because Span's box test works in the ground plane and assumes level
    /// tops.
    /// </summary>
    private static void AddBox(Vector3 center, Quaternion rotation, Vector3 half, List<NavObstacle> into)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        // The absolute value lets an upside-down box through too, which fills the same space as an
        // upright one.
        if (MathF.Abs(ay.Y) > 0.9999f)
        {
            // The box's X axis laid on the ground gives the cosine and sine of its turn. The
            // bounds then add up what both half sides reach along each world axis: half sides 2
            // and 1 turned by 45 degrees reach 0.707 × 2 + 0.707 × 1 = 2.12 both ways.
            var flat = Vector3.Normalize(new Vector3(ax.X, 0, ax.Z));
            var ex = (MathF.Abs(flat.X) * half.X) + (MathF.Abs(flat.Z) * half.Z);
            var ez = (MathF.Abs(flat.Z) * half.X) + (MathF.Abs(flat.X) * half.Z);
            into.Add(new NavObstacle
            {
                Kind = NavObstacleKind.Box,
                A = center,
                B = half,
                Cos = flat.X,
                Sin = flat.Z,
                Min = center - new Vector3(ex, half.Y, ez),
                Max = center + new Vector3(ex, half.Y, ez),
            });
            return;
        }

        // A tilted box bakes as its twelve triangles.
        Span<Vector3> p = stackalloc Vector3[8];
        // The bits of the corner's number choose its sides: 1 for X, 2 for Y, 4 for Z. Corner 5 is
        // therefore +X, -Y, +Z.
        for (var i = 0; i < 8; i++)
        {
            p[i] = center + (ax * (((i & 1) == 0 ? -1 : 1) * half.X)) + (ay * (((i & 2) == 0 ? -1 : 1) * half.Y)) + (az * (((i & 4) == 0 ? -1 : 1) * half.Z));
        }

        // Each run of six indices is one face as two triangles, in the order -Z, +Z, -Y, +Y, -X,
        // +X of the box's own axes.
        ReadOnlySpan<int> faces = [0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3];
        for (var i = 0; i < faces.Length; i += 3)
        {
            var tri = NavObstacle.Triangle(p[faces[i]], p[faces[i + 1]], p[faces[i + 2]]);

            // Which way a face of the box looks follows from where it lies, not from its winding.
            var faceCenter = (p[faces[i]] + p[faces[i + 1]] + p[faces[i + 2]]) / 3f;
            // The cross product is compared with the direction from the box's centre to the face.
            // Where it points inward, R changes sign. Span later returns R as the flatness of the
            // top, and a negative one cannot pass the slope test because cosSlope is above zero.
            var outward = Vector3.Dot(Vector3.Cross(tri.B - tri.A, tri.C - tri.A), faceCenter - center) >= 0;
            if (!outward)
            {
                tri.R = -tri.R;
            }

            into.Add(tri);
        }
    }

    /// <summary>
    /// A terrain placed in the world by its position alone: queries subtract the origin and ask the
    /// height field in its own coordinates.
    /// </summary>
    private readonly record struct TerrainInfo(HeightField Field, Vector3 Origin)
    {
        public bool Covers(float x, float z) =>
            x >= Origin.X && z >= Origin.Z && x <= Origin.X + Field.SizeX && z <= Origin.Z + Field.SizeZ;

        public float Height(float x, float z) => Origin.Y + Field.SampleHeight(x - Origin.X, z - Origin.Z);

        /// <summary>
        /// The vertical part of the normal, compared with cosSlope: 1 is level ground and about
        /// 0.707 a slope of 45 degrees.
        /// </summary>
        public float NormalY(float x, float z) => Field.SampleNormal(x - Origin.X, z - Origin.Z).Y;
    }

    /// <summary>Scratch space of one baking thread: spans of one chunk and its margin.</summary>
    private sealed class Workspace
    {
        public Workspace(int region)
        {
            Region = region;
            Head = new int[region * region];
            // One entry more than there are columns, so the end of the last column can be read as
            // the start of the next.
            SolidStart = new int[(region * region) + 1];
        }

        public int Region { get; }

        /// <summary>
        /// The newest span of each column, or -1 for none. Older ones follow through Next, which
        /// also ends in -1.
        /// </summary>
        public int[] Head { get; }

        /// <summary>
        /// The solids of column c run from SolidStart[c] up to but not including SolidStart[c + 1].
        /// </summary>
        public int[] SolidStart { get; }

        /// <summary>
        /// Lo, Hi, Ny and Next describe span i at index i: bottom, top, flatness of the top and the
        /// next span of the column. They keep their grown size between chunks; SpanCount says how
        /// much is in use.
        /// </summary>
        public float[] Lo = new float[4096];
        public float[] Hi = new float[4096];
        public float[] Ny = new float[4096];
        public int[] Next = new int[4096];
        public int SpanCount;

        public float[] SolidLo = new float[4096];
        public float[] SolidHi = new float[4096];
        public float[] SolidNy = new float[4096];
        public int SolidCount;

        public readonly List<int> Nearby = [];
        public readonly List<float> Levels = [];
        public readonly List<ushort> Starts = [];

        /// <summary>
        /// Puts the span at the front of its column's list. In an empty column, spans 0 and 1 leave
        /// Head at 1, Next[1] at 0 and Next[0] at -1, so a list reads newest first and Merge has to
        /// sort it.
        /// </summary>
        public void AddSpan(int column, float lo, float hi, float ny)
        {
            // The four arrays grow together, since the one length check stands for all of them.
            if (SpanCount == Lo.Length)
            {
                Array.Resize(ref Lo, Lo.Length * 2);
                Array.Resize(ref Hi, Hi.Length * 2);
                Array.Resize(ref Ny, Ny.Length * 2);
                Array.Resize(ref Next, Next.Length * 2);
            }

            Lo[SpanCount] = lo;
            Hi[SpanCount] = hi;
            Ny[SpanCount] = ny;
            Next[SpanCount] = Head[column];
            Head[column] = SpanCount;
            SpanCount++;
        }

        /// <summary>
        /// Appends to whichever column is being merged. No column number is stored, so columns must
        /// be handled in order, with SolidStart set before each.
        /// </summary>
        public void AddSolid(float lo, float hi, float ny)
        {
            if (SolidCount == SolidLo.Length)
            {
                Array.Resize(ref SolidLo, SolidLo.Length * 2);
                Array.Resize(ref SolidHi, SolidHi.Length * 2);
                Array.Resize(ref SolidNy, SolidNy.Length * 2);
            }

            SolidLo[SolidCount] = lo;
            SolidHi[SolidCount] = hi;
            SolidNy[SolidCount] = ny;
            SolidCount++;
        }
    }

    /// <summary>One bake: the grid, the settings, the solids and which chunks each solid reaches.</summary>
    private sealed class Job
    {
        private readonly NavGrid grid;
        private readonly NavBakeSettings settings;
        private readonly List<NavObstacle> obstacles;
        private readonly List<TerrainInfo> terrains;
        /// <summary>
        /// The solids reaching chunk c are listed, as indices into obstacles, in bins from
        /// binStart[c] up to but not including binStart[c + 1].
        /// </summary>
        private readonly int[] binStart;
        private readonly int[] bins;
        /// <summary>
        /// Column offsets, without (0, 0), that Standable searches for obstacles around a column.
        /// </summary>
        private readonly (int X, int Z)[] erosion;
        /// <summary>
        /// The furthest offset in either direction: how many columns beyond its own a chunk must
        /// rasterise to judge its edges.
        /// </summary>
        private readonly int margin;
        private readonly float cosSlope;

        // Terrain chunks that may keep their column heights for searches: 2,048 of 4 KB (8 MB) a surface at most.
        private readonly NavChunk.HeightKeeping heightKeeping = new(2048);

        public Job(NavGrid grid, NavBakeSettings settings, List<NavObstacle> obstacles, List<TerrainInfo> terrains)
        {
            this.grid = grid;
            this.settings = settings;
            this.obstacles = obstacles;
            this.terrains = terrains;
            // The clamp keeps the cosine above zero, so vertical and downward faces fail at any
            // setting. The default of 45 degrees gives 0.707.
            cosSlope = MathF.Cos(Math.Clamp(settings.maxSlope, 0f, 89.9f) * MathUtil.Deg2Rad);

            // Columns whose square comes within the agent's radius of a column's centre block it.
            var cs = grid.CellSize;
            var reach = (int)MathF.Ceiling((settings.agentRadius / cs) + 0.5f);
            var offsets = new List<(int, int)>();
            for (var dz = -reach; dz <= reach; dz++)
            {
                for (var dx = -reach; dx <= reach; dx++)
                {
                    // Distance from this column's centre to the near edge of the other column.
                    // With 0.25 m cells and a radius of 0.35, one column away is 0.125 and blocks,
                    // two away is 0.375 and does not. The eight direct neighbours remain and the
                    // margin is 1.
                    var nx = MathF.Max(MathF.Abs(dx) - 0.5f, 0) * cs;
                    var nz = MathF.Max(MathF.Abs(dz) - 0.5f, 0) * cs;
                    if ((dx != 0 || dz != 0) && (nx * nx) + (nz * nz) < settings.agentRadius * settings.agentRadius)
                    {
                        offsets.Add((dx, dz));
                        margin = Math.Max(margin, Math.Max(Math.Abs(dx), Math.Abs(dz)));
                    }
                }
            }

            erosion = [.. offsets];
            // The chunk with its margin on both sides. ForEachChunk also uses the margin, so
            // binning has to come after the loop above.
            Region = NavChunk.Size + (2 * margin);

            // Bin the solids by the chunks their box (grown by the margin) reaches: a count, then the lists.
            var chunks = grid.Chunks.Length;
            var counts = new int[chunks + 1];
            // Counts are stored one place late so that the running sum turns them into starts:
            // chunks with 2, 0 and 3 solids give 0, 2, 0, 3 and then 0, 2, 2, 5.
            ForEachChunk((_, chunk) => counts[chunk + 1]++);
            for (var i = 0; i < chunks; i++)
            {
                counts[i + 1] += counts[i];
            }

            binStart = counts;
            bins = new int[counts[chunks]];
            // A copy serves as the write position of each chunk, because binStart must keep the
            // starts. The second pass visits the same pairs as the first, so each list fills
            // exactly.
            var fill = (int[])counts.Clone();
            ForEachChunk((o, chunk) => bins[fill[chunk]++] = o);
        }

        public int Region { get; }

        private void ForEachChunk(Action<int, int> action)
        {
            var cs = grid.CellSize;
            var grow = margin * cs;
            for (var o = 0; o < obstacles.Count; o++)
            {
                var ob = obstacles[o];
                // The shift rounds down for negative columns as well, so a solid left of the grid
                // gets a negative chunk rather than chunk 0. After the clamps below, a solid
                // wholly outside has its end before its start and the loops do nothing.
                var x0 = (int)MathF.Floor((ob.Min.X - grow - grid.OriginX) / cs) >> NavChunk.Shift;
                var x1 = (int)MathF.Floor((ob.Max.X + grow - grid.OriginX) / cs) >> NavChunk.Shift;
                var z0 = (int)MathF.Floor((ob.Min.Z - grow - grid.OriginZ) / cs) >> NavChunk.Shift;
                var z1 = (int)MathF.Floor((ob.Max.Z + grow - grid.OriginZ) / cs) >> NavChunk.Shift;
                x0 = Math.Max(x0, 0);
                z0 = Math.Max(z0, 0);
                x1 = Math.Min(x1, grid.ChunksX - 1);
                z1 = Math.Min(z1, grid.ChunksZ - 1);
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        action(o, (z * grid.ChunksX) + x);
                    }
                }
            }
        }

        public NavChunk? BakeChunk(int chunk, Workspace ws)
        {
            var cs = grid.CellSize;
            // Chunks are numbered row by row along X; the shift turns a chunk's position into its
            // first column.
            var chunkX = (chunk % grid.ChunksX) << NavChunk.Shift;
            var chunkZ = (chunk / grid.ChunksX) << NavChunk.Shift;
            var x0 = grid.OriginX + (chunkX * cs);
            var z0 = grid.OriginZ + (chunkZ * cs);
            var x1 = x0 + (NavChunk.Size * cs);
            var z1 = z0 + (NavChunk.Size * cs);
            var first = binStart[chunk];
            var count = binStart[chunk + 1] - first;

            TerrainInfo? only = null;
            var terrainCount = 0;
            foreach (var t in terrains)
            {
                // The chunk is grown by the margin, as it is for the solids. Terrain that merely
                // touches the grown edge does not count.
                if (t.Origin.X < x1 + (margin * cs) && t.Origin.Z < z1 + (margin * cs) && t.Origin.X + t.Field.SizeX > x0 - (margin * cs) && t.Origin.Z + t.Field.SizeZ > z0 - (margin * cs))
                {
                    terrainCount++;
                    only = t;
                }
            }

            if (count == 0 && terrainCount == 0)
            {
                return null;
            }

            // With no solid near, there is no ceiling or obstacle to test. Two opposite corners
            // inside the terrain's rectangle prove the whole chunk is, so a chunk hanging over the
            // terrain's edge takes the general way.
            if (count == 0 && terrainCount == 1 && only!.Value.Covers(x0, z0) && only.Value.Covers(x1, z1))
            {
                return TerrainChunk(only.Value, chunkX, chunkZ);
            }

            return MixedChunk(chunkX, chunkZ, first, count, ws);
        }

        private NavChunk? TerrainChunk(TerrainInfo t, int chunkX, int chunkZ)
        {
            // One bit per column says whether it is walkable; heights are not stored here, and the
            // chunk is given the field to get them from.
            var bits = new ulong[NavChunk.Columns / 64];
            var n = 0;
            for (var z = 0; z < NavChunk.Size; z++)
            {
                for (var x = 0; x < NavChunk.Size; x++)
                {
                    var cx = chunkX + x;
                    var cz = chunkZ + z;
                    if (!grid.Contains(cx, cz) || t.NormalY(grid.CenterX(cx), grid.CenterZ(cz)) < cosSlope)
                    {
                        continue;
                    }

                    // The height is needed just for this test, so it is not sampled when no
                    // exclusion is set.
                    if (settings.excluded is not null && Excluded(grid.CenterX(cx), t.Height(grid.CenterX(cx), grid.CenterZ(cz)), grid.CenterZ(cz)))
                    {
                        continue;
                    }

                    // The column number splits into a word and a bit: column 70 is bit 6 of word
                    // 1.
                    var column = (z << NavChunk.Shift) | x;
                    bits[column >> 6] |= 1UL << (column & 63);
                    n++;
                }
            }

            return n == 0 ? null : new NavChunk(bits, t.Field, t.Origin.X, t.Origin.Y, t.Origin.Z, n, heightKeeping);
        }

        private NavChunk? MixedChunk(int chunkX, int chunkZ, int first, int count, Workspace ws)
        {
            var cs = grid.CellSize;
            var region = ws.Region;
            // First column of the region in grid columns. It is negative for chunks at the grid's
            // near edges, so region columns are counted from here.
            var rx0 = chunkX - margin;
            var rz0 = chunkZ - margin;
            // The workspace still holds the previous chunk's lists, so heads and count are reset
            // before rasterising. The arrays themselves can stay as they are.
            Array.Fill(ws.Head, -1);
            ws.SpanCount = 0;
            for (var k = 0; k < count; k++)
            {
                Rasterize(obstacles[bins[first + k]], rx0, rz0, region, ws);
            }

            // The solids of each column of the region, merged from its spans (collider solids only).
            ws.SolidCount = 0;
            // Allocated once, outside the loop, since stack space is not given back until the
            // method returns. It takes up to 256 spans of a column, newest first.
            Span<int> order = stackalloc int[256];
            for (var col = 0; col < region * region; col++)
            {
                ws.SolidStart[col] = ws.SolidCount;
                var n = 0;
                for (var s = ws.Head[col]; s >= 0 && n < order.Length; s = ws.Next[s])
                {
                    order[n++] = s;
                }

                Merge(order[..n], ws);
            }

            // Closes the last column's range.
            ws.SolidStart[region * region] = ws.SolidCount;

            // The walkable levels of the chunk's own columns.
            ws.Starts.Clear();
            ws.Levels.Clear();
            var headroom = settings.agentHeight;
            var step = settings.stepHeight;
            for (var z = 0; z < NavChunk.Size; z++)
            {
                for (var x = 0; x < NavChunk.Size; x++)
                {
                    // Written before any skip, so every column has a start and one without levels
                    // gets an empty range.
                    ws.Starts.Add((ushort)ws.Levels.Count);
                    var cx = chunkX + x;
                    var cz = chunkZ + z;
                    if (!grid.Contains(cx, cz))
                    {
                        continue;
                    }

                    var wx = grid.CenterX(cx);
                    var wz = grid.CenterZ(cz);
                    // Moves from chunk to region coordinates by stepping over the margin.
                    var col = ((z + margin) * region) + x + margin;
                    var s0 = ws.SolidStart[col];
                    var s1 = ws.SolidStart[col + 1];

                    // The ground: the highest terrain under the column's centre, solid all the way down.
                    var groundTop = float.NegativeInfinity;
                    var groundNy = 1f;
                    foreach (var t in terrains)
                    {
                        if (t.Covers(wx, wz))
                        {
                            var h = t.Height(wx, wz);
                            if (h > groundTop)
                            {
                                groundTop = h;
                                groundNy = t.NormalY(wx, wz);
                            }
                        }
                    }

                    var added = 0;
                    var i = s0;

                    // Collider solids buried in the ground join it; one reaching above it lifts its top.
                    while (i < s1 && ws.SolidLo[i] <= groundTop + MergeGap)
                    {
                        if (ws.SolidHi[i] > groundTop)
                        {
                            groundTop = ws.SolidHi[i];
                            groundNy = ws.SolidNy[i];
                        }

                        i++;
                    }

                    if (!float.IsNegativeInfinity(groundTop))
                    {
                        // The first solid not joined to the ground is its ceiling; without one the
                        // headroom is unlimited.
                        var ceiling = i < s1 ? ws.SolidLo[i] : float.PositiveInfinity;
                        // Excluded comes second, so the caller's function is asked only about tops
                        // that already passed the other tests.
                        if (Standable(groundTop, groundNy, ceiling, headroom, step, col, region, ws) && !Excluded(wx, groundTop, wz))
                        {
                            ws.Levels.Add(groundTop);
                            added++;
                        }
                    }

                    // What remains are floors above the ground. The ground counts towards
                    // MaxLevels, and as solids come in rising order the lowest levels are the ones
                    // kept.
                    for (; i < s1 && added < NavChunk.MaxLevels; i++)
                    {
                        var top = ws.SolidHi[i];
                        var ceiling = i + 1 < s1 ? ws.SolidLo[i + 1] : float.PositiveInfinity;
                        if (Standable(top, ws.SolidNy[i], ceiling, headroom, step, col, region, ws) && !Excluded(wx, top, wz))
                        {
                            ws.Levels.Add(top);
                            added++;
                        }
                    }
                }
            }

            if (ws.Levels.Count == 0)
            {
                return null;
            }

            // The closing entry gives the last column its end. Both lists are then copied into the
            // chunk, because the workspace clears them for the next one.
            ws.Starts.Add((ushort)ws.Levels.Count);
            return new NavChunk([.. ws.Starts], [.. ws.Levels]);
        }

        private bool Excluded(float x, float top, float z) => settings.excluded is { } excluded && excluded(x, top, z);

        /// <summary>Flat enough, with headroom, and no obstacle of its neighbours within the agent's reach.</summary>
        private bool Standable(float top, float ny, float ceiling, float headroom, float step, int col, int region, Workspace ws)
        {
            // Headroom equal to the agent's height is enough. With no solid above, the ceiling is
            // infinite and passes.
            if (ny < cosSlope || ceiling - top < headroom)
            {
                return false;
            }

            // Only what lies between step height and head height blocks. For a top at 0 with a
            // step of 0.4 and a height of 1.8, a kerb up to 0.3 and a beam from 2.0 are ignored,
            // while a wall from 0 to 2 blocks.
            var lo = top + step;
            var hi = top + headroom;
            var cz = col / region;
            var cx = col - (cz * region);
            foreach (var (dx, dz) in erosion)
            {
                // Stays inside the region because a chunk's own columns lie at least the margin
                // from its edge. The neighbours' solids are collider solids; their terrain is not
                // looked at.
                var n = ((cz + dz) * region) + cx + dx;
                for (var s = ws.SolidStart[n]; s < ws.SolidStart[n + 1]; s++)
                {
                    if (ws.SolidLo[s] < hi && ws.SolidHi[s] > lo)
                    {
                        return false;
                    }
                }
            }

            return true;
        }

        /// <summary>Sorts a column's spans by their bottoms and merges those that touch into solids.</summary>
        private static void Merge(Span<int> spans, Workspace ws)
        {
            if (spans.Length == 0)
            {
                return;
            }

            // Insertion sort on the span numbers by their bottoms, in place. The pass below needs
            // this order, as it compares each span with just the solid being built.
            for (var i = 1; i < spans.Length; i++)
            {
                var v = spans[i];
                var j = i - 1;
                while (j >= 0 && ws.Lo[spans[j]] > ws.Lo[v])
                {
                    spans[j + 1] = spans[j];
                    j--;
                }

                spans[j + 1] = v;
            }

            var lo = ws.Lo[spans[0]];
            var hi = ws.Hi[spans[0]];
            var ny = ws.Ny[spans[0]];
            for (var i = 1; i < spans.Length; i++)
            {
                var s = spans[i];
                if (ws.Lo[s] <= hi + MergeGap)
                {
                    // The solid's flatness is that of its highest span. Tops within 0.1 mm count
                    // as level and the flatter wins: a floor with top 1.0 and flatness 1, joined
                    // by a slope ending at 1.00005 with 0.6, stays at 1.
                    if (ws.Hi[s] > hi + 1e-4f)
                    {
                        hi = ws.Hi[s];
                        ny = ws.Ny[s];
                    }
                    else if (ws.Hi[s] >= hi - 1e-4f)
                    {
                        ny = MathF.Max(ny, ws.Ny[s]);
                    }

                    continue;
                }

                // A gap wider than MergeGap ends the solid, and this span starts the next.
                ws.AddSolid(lo, hi, ny);
                lo = ws.Lo[s];
                hi = ws.Hi[s];
                ny = ws.Ny[s];
            }

            // The solid still open when the spans run out.
            ws.AddSolid(lo, hi, ny);
        }

        /// <summary>Adds a solid's vertical extent to every column of the region whose square it enters.</summary>
        private void Rasterize(in NavObstacle o, int rx0, int rz0, int region, Workspace ws)
        {
            var cs = grid.CellSize;
            // The solid's bounds in region columns, cut to the region. A solid outside it gives an
            // empty range.
            var ix0 = Math.Max((int)MathF.Floor((o.Min.X - grid.OriginX) / cs) - rx0, 0);
            var ix1 = Math.Min((int)MathF.Floor((o.Max.X - grid.OriginX) / cs) - rx0, region - 1);
            var iz0 = Math.Max((int)MathF.Floor((o.Min.Z - grid.OriginZ) / cs) - rz0, 0);
            var iz1 = Math.Min((int)MathF.Floor((o.Max.Z - grid.OriginZ) / cs) - rz0, region - 1);
            // Each square is drawn in by 1 mm per side, so a solid ending exactly on a cell line
            // does not count in the next column. A wall ending at x = 1.0 misses the column
            // starting there, which is tested from 1.001.
            const float shrink = 1e-3f;
            for (var iz = iz0; iz <= iz1; iz++)
            {
                var sz0 = grid.OriginZ + ((rz0 + iz) * cs) + shrink;
                var sz1 = sz0 + cs - (2 * shrink);
                for (var ix = ix0; ix <= ix1; ix++)
                {
                    var sx0 = grid.OriginX + ((rx0 + ix) * cs) + shrink;
                    var sx1 = sx0 + cs - (2 * shrink);
                    if (Span(o, sx0, sx1, sz0, sz1, out var lo, out var hi, out var ny))
                    {
                        ws.AddSpan((iz * region) + ix, lo, hi, ny);
                    }
                }
            }
        }

        /// <summary>The vertical extent of a solid within the column square [x0, x1] × [z0, z1], and how flat its top is there.</summary>
        private static bool Span(in NavObstacle o, float x0, float x1, float z0, float z1, out float lo, out float hi, out float ny)
        {
            lo = hi = 0;
            ny = 1;
            var qx = (x0 + x1) * 0.5f;
            var qz = (z0 + z1) * 0.5f;
            var half = (x1 - x0) * 0.5f;
            switch (o.Kind)
            {
                case NavObstacleKind.Box:
                    {
                        // Separating axes in the ground plane: world X and Z (the box's bounds), then the box's own axes.
                        var dx = qx - o.A.X;
                        var dz = qz - o.A.Z;
                        // The offset from the box's centre, measured along the box's own two axes.
                        var u = (dx * o.Cos) + (dz * o.Sin);
                        var v = (-dx * o.Sin) + (dz * o.Cos);
                        // How far the square extends along either box axis, seen from its centre.
                        // Adding it to the box's half side gives the distance at which they part.
                        var reach = half * (MathF.Abs(o.Cos) + MathF.Abs(o.Sin));
                        if (MathF.Abs(u) > o.B.X + reach || MathF.Abs(v) > o.B.Z + reach
                            || qx + half < o.Min.X || qx - half > o.Max.X || qz + half < o.Min.Z || qz - half > o.Max.Z)
                        {
                            return false;
                        }

                        // The box has a level top, so its full height applies in every column it
                        // enters and ny stays 1.
                        lo = o.A.Y - o.B.Y;
                        hi = o.A.Y + o.B.Y;
                        return true;
                    }

                case NavObstacleKind.Sphere:
                case NavObstacleKind.Capsule:
                    {
                        // Horizontal distance from the round solid's axis to the nearest point of
                        // the square, zero when the axis passes through it.
                        var ex = MathF.Max(MathF.Abs(qx - o.A.X) - half, 0);
                        var ez = MathF.Max(MathF.Abs(qz - o.A.Z) - half, 0);
                        var d2 = (ex * ex) + (ez * ez);
                        var r2 = o.R * o.R;
                        if (d2 >= r2)
                        {
                            return false;
                        }

                        // Height of the round surface at that nearest point, so the span covers
                        // the most the solid reaches in this column. With radius 1 and distance
                        // 0.6 it extends 0.8 beyond the centre of each cap.
                        var h = MathF.Sqrt(r2 - d2);
                        var top = o.Kind == NavObstacleKind.Capsule ? o.B.Y : o.A.Y;
                        lo = o.A.Y - h;
                        hi = top + h;
                        var cx = qx - o.A.X;
                        var cz = qz - o.A.Z;
                        // Flatness is taken at the column's centre instead. The clamp keeps the
                        // root from going negative where the centre lies past the rim, which then
                        // reads as vertical, 0. Radius 1 at distance 0.6 gives 0.8, walkable at a
                        // 45 degree limit.
                        var dc = MathF.Min((cx * cx) + (cz * cz), r2);
                        ny = MathF.Sqrt(r2 - dc) / o.R;
                        return true;
                    }

                default:
                    if (!ClipTriangle(o.A, o.B, o.C, x0, x1, z0, z1, out lo, out hi))
                    {
                        return false;
                    }

                    // For a triangle, R carries the flatness and not a radius.
                    ny = o.R;
                    return true;
            }
        }

        /// <summary>The height range of the part of a triangle above the square [x0, x1] × [z0, z1].</summary>
        private static bool ClipTriangle(Vector3 a, Vector3 b, Vector3 c, float x0, float x1, float z0, float z1, out float lo, out float hi)
        {
            lo = hi = 0;
            var min = Vector3.Min(a, Vector3.Min(b, c));
            var max = Vector3.Max(a, Vector3.Max(b, c));
            if (max.X < x0 || min.X > x1 || max.Z < z0 || min.Z > z1)
            {
                return false;
            }

            // A triangle wholly inside the square needs no cutting; its corners give the range.
            if (min.X >= x0 && max.X <= x1 && min.Z >= z0 && max.Z <= z1)
            {
                lo = min.Y;
                hi = max.Y;
                return true;
            }

            // Each of the four cuts adds at most one corner to the triangle's three, so seven is
            // the most and eight slots are enough.
            Span<Vector3> poly = stackalloc Vector3[8];
            Span<Vector3> next = stackalloc Vector3[8];
            poly[0] = a;
            poly[1] = b;
            poly[2] = c;
            var n = 3;
            // The two buffers swap roles at each cut. After an even number of cuts the result is
            // back in poly, where the loop below reads it.
            n = Clip(poly, n, next, 0, x0, true);
            n = Clip(next, n, poly, 0, x1, false);
            n = Clip(poly, n, next, 2, z0, true);
            n = Clip(next, n, poly, 2, z1, false);
            // The bounds can overlap while the triangle itself passes by the square's corner; the
            // cuts then leave nothing.
            if (n == 0)
            {
                return false;
            }

            lo = float.MaxValue;
            hi = float.MinValue;
            for (var i = 0; i < n; i++)
            {
                lo = MathF.Min(lo, poly[i].Y);
                hi = MathF.Max(hi, poly[i].Y);
            }

            return true;
        }

        /// <summary>One Sutherland–Hodgman pass: keeps the part of a polygon on one side of x = k (axis 0) or z = k (axis 2).</summary>
        private static int Clip(Span<Vector3> src, int n, Span<Vector3> dst, int axis, float k, bool keepAbove)
        {
            var m = 0;
            for (var i = 0; i < n; i++)
            {
                var p = src[i];
                var q = src[(i + 1) % n];
                // Signed distances to the line, positive on the side to keep once flipped for an
                // upper limit. With no corners left the loop does not run, so the modulo above
                // never sees zero.
                var dp = (axis == 0 ? p.X : p.Z) - k;
                var dq = (axis == 0 ? q.X : q.Z) - k;
                if (!keepAbove)
                {
                    dp = -dp;
                    dq = -dq;
                }

                if (dp >= 0 && m < dst.Length)
                {
                    dst[m++] = p;
                }

                // The edge crosses the line, so the distances differ and the division is sound.
                // From x = 1 to x = 3 with k = 1.5, the distances -0.5 and 1.5 give 0.25 of the
                // way, which is x = 1.5, with the height interpolated alike.
                if (((dp >= 0) != (dq >= 0)) && m < dst.Length)
                {
                    dst[m++] = Vector3.Lerp(p, q, dp / (dp - dq));
                }
            }

            return m;
        }
    }
}
