namespace Korvane.Game;

/// <summary>
/// Which mesh a kind of thing shows at which distance from the camera: up to each distance the given mesh
/// (null hides it), and beyond the last one nothing. Shared by every renderer of that kind.
/// </summary>
public sealed class DetailLevels
{
    private readonly (float UpTo, Mesh? Mesh)[] levels;

    public DetailLevels(params (float UpTo, Mesh? Mesh)[] levels)
    {
        ArgumentOutOfRangeException.ThrowIfZero(levels.Length);
        this.levels = [.. levels.OrderBy(l => l.UpTo)];
    }

    /// <summary>The distances at which the mesh changes.</summary>
    public IEnumerable<float> Thresholds => levels.Select(l => l.UpTo);

    public Mesh? MeshAt(float distance)
    {
        foreach (var (upTo, mesh) in levels)
        {
            if (distance < upTo)
            {
                return mesh;
            }
        }

        return null;
    }
}

/// <summary>
/// Keeps the level cheap to draw: things far from the camera show simpler meshes, and the farthest small
/// things none. Renderers are gathered in square cells of the ground; each frame every cell measures its
/// distance to the main camera and, only when that distance has crossed one of its thresholds, gives its
/// renderers the meshes for the new distance (disabling those with none).
/// </summary>
[DrawingOnly]
public sealed class LevelDetail : Component
{
    public const float CellSize = 32f;

    private readonly Dictionary<(int, int), Cell> byKey = [];
    private readonly List<Cell> cells = [];

    /// <summary>Cells whose renderers changed in the last frame.</summary>
    public int ChangedCells { get; private set; }

    /// <summary>Adds a renderer to the cell it stands in.</summary>
    public void Register(MeshRenderer renderer, DetailLevels levels)
    {
        var p = renderer.transform.Position;
        var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
        if (!byKey.TryGetValue(key, out var cell))
        {
            var min = new Vector3(key.Item1 * CellSize, p.Y, key.Item2 * CellSize);
            cell = new Cell(min, min + new Vector3(CellSize, 0, CellSize));
            byKey[key] = cell;
            cells.Add(cell);
        }

        cell.Add(renderer, levels, p.Y);
    }

    /// <summary>Adds a renderer that is a cell of its own, covering a box of the world (a chunk of the ground).</summary>
    public void RegisterArea(MeshRenderer renderer, DetailLevels levels, Vector3 min, Vector3 max)
    {
        var cell = new Cell(min, max);
        cell.Add(renderer, levels, min.Y);
        cells.Add(cell);
    }

    /// <summary>Sets every cell for a viewer at <paramref name="eye"/> now.</summary>
    public void Refresh(Vector3 eye)
    {
        ChangedCells = 0;
        foreach (var cell in cells)
        {
            if (cell.Update(eye))
            {
                ChangedCells++;
            }
        }
    }

    protected override void OnLateUpdate()
    {
        if (Camera.main is { } camera)
        {
            Refresh(camera.transform.Position);
        }
    }

    private sealed class Cell(Vector3 min, Vector3 max)
    {
        private readonly List<(MeshRenderer Renderer, DetailLevels Levels)> members = [];
        private float[] thresholds = [];
        private Vector3 low = min;
        private Vector3 high = max;
        private int band = -1;

        public void Add(MeshRenderer renderer, DetailLevels levels, float y)
        {
            members.Add((renderer, levels));
            low.Y = MathF.Min(low.Y, y);
            high.Y = MathF.Max(high.Y, y);
            thresholds = [.. thresholds.Concat(levels.Thresholds).Distinct().Order()];
            band = -1;
        }

        /// <summary>Re-evaluates the members when the distance has moved into another band; true when it did.</summary>
        public bool Update(Vector3 eye)
        {
            var nearest = Vector3.Clamp(eye, low, high);
            var distance = Vector3.Distance(eye, nearest);
            var b = 0;
            while (b < thresholds.Length && distance >= thresholds[b])
            {
                b++;
            }

            if (b == band)
            {
                return false;
            }

            band = b;
            foreach (var (renderer, levels) in members)
            {
                if (!renderer.IsAlive)
                {
                    continue;
                }

                var mesh = levels.MeshAt(distance);
                if (mesh is null)
                {
                    renderer.enabled = false;
                    continue;
                }

                renderer.mesh = mesh;
                renderer.enabled = true;
            }

            return true;
        }
    }
}
