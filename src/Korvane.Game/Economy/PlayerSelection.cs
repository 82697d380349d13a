namespace Korvane.Game;

/// <summary>Notes, when first active, which character preset the entry on its object stands for.</summary>
public sealed class PlayerSelection : Component
{
    /// <summary>The preset index of the <see cref="GUICharacterPreset"/> beside it; 0 without one.</summary>
    public int index;

    protected override void OnStart()
    {
        if (GetComponent<GUICharacterPreset>() is { } preset)
        {
            index = preset.Index;
        }
    }
}
