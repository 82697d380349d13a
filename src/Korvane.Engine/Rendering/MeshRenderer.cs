using System.Numerics;

namespace Korvane.Engine;

/// <summary>Draws a mesh at its object's transform, sub-mesh i with material i (or the last one given).</summary>
public sealed class MeshRenderer : Renderer
{
    private Material?[] ownedFrom = [];

    public Mesh? mesh;

    /// <summary>One material per sub-mesh; shared with other renderers unless made own by <see cref="GetOwnMaterial"/>.</summary>
    public Material[] materials = [];

    /// <summary>The first material.</summary>
    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value is null)
            {
                materials = [];
            }
            else if (materials.Length == 0)
            {
                materials = [value];
            }
            else
            {
                materials[0] = value;
            }
        }
    }

    public override Bounds bounds => mesh is null
        ? new Bounds(transform.Position, Vector3.Zero)
        : mesh.Bounds.TransformedBy(transform.LocalToWorldMatrix);

    /// <summary>The material of a sub-mesh: its own, else the last one given, else null.</summary>
    public Material? GetMaterial(int subMesh) => materials.Length == 0 ? null : materials[Math.Min(subMesh, materials.Length - 1)];

    /// <summary>
    /// A copy of a material that only this renderer uses (made on the first call and kept), so changing it
    /// changes this object alone.
    /// </summary>
    public Material GetOwnMaterial(int index = 0)
    {
        if (materials.Length == 0)
        {
            materials = [new Material()];
        }

        index = Math.Clamp(index, 0, materials.Length - 1);
        if (ownedFrom.Length != materials.Length)
        {
            Array.Resize(ref ownedFrom, materials.Length);
        }

        if (ownedFrom[index] is null || ownedFrom[index] != materials[index])
        {
            var copy = materials[index].Clone();
            materials[index] = copy;
            ownedFrom[index] = copy;
        }

        return materials[index];
    }

    /// <summary>Sets the mesh and a single material in one go.</summary>
    public MeshRenderer Set(Mesh newMesh, Material newMaterial)
    {
        mesh = newMesh;
        materials = [newMaterial];
        return this;
    }
}
