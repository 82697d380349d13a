namespace Korvane.Game;

/// <summary>
/// Turns the mesh of its object inside out when first active, so it is seen from inside (a dome, a tunnel, a
/// room's walls): every normal points the other way and every triangle of every sub-mesh winds the other way.
/// The object gets its own copy of the mesh first, so other objects that share the mesh keep it as it was.
/// </summary>
public sealed class ReverseNormals : Component
{
    protected override void OnCreated()
    {
        if (GetComponent<MeshRenderer>() is not { mesh: { } shared } renderer)
        {
            return;
        }

        var own = shared.Clone($"{shared.Name} (inside)");
        own.FlipFaces();
        renderer.mesh = own;
    }
}
