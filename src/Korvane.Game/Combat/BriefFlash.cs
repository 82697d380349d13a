namespace Korvane.Game;

/// <summary>A flash that shows for a moment only: after <see cref="Visible"/> seconds its meshes and lights go dark (particles play on).</summary>
public sealed class BriefFlash : Component
{
    /// <summary>Seconds the flash shows.</summary>
    public float Visible = 0.05f;

    private float age;
    private bool dark;

    protected override void OnUpdate()
    {
        age += Time.deltaTime;
        if (dark || age < Visible)
        {
            return;
        }

        dark = true;
        foreach (var mesh in GetComponentsInChildren<MeshRenderer>())
        {
            mesh.enabled = false;
        }

        foreach (var light in GetComponentsInChildren<Light>())
        {
            light.enabled = false;
        }
    }
}
