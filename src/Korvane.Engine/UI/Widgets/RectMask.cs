namespace Korvane.Engine;

/// <summary>Shows and hits the children only inside this object's rectangle.</summary>
public sealed class RectMask : UIBehaviour
{
    protected internal override bool ClipsChildren => true;
}
