namespace Korvane.Game;

/// <summary>The placing tool a building piece's first-person view carries: the piece, its preview, the surfaces it takes and its sound.</summary>
public static class BuildingTools
{
    /// <summary>The hands' pose number while holding a piece.</summary>
    public const int UsingType = 0;

    public static FPSItemPlacing Placing(SceneObject root, SceneObject model, PieceRow row)
    {
        var (piece, preview) = BuildingPieces.For(row);
        var tool = root.AddComponent<FPSItemPlacing>();
        tool.Item = piece;
        tool.ItemIndicator = preview;
        tool.KeyPair = row.Kinds;
        tool.PlacingNormal = false;
        tool.FireRate = 0.4f;
        tool.UsingType = UsingType;
        tool.Ranged = 6f;
        var audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        tool.audioSource = audio;
        tool.SoundPlaced = SoundSynth.Pickup();

        // The piece in the hands is shown small, down to the right.
        model.Transform.LocalScale = new Vector3(0.25f);
        return tool;
    }
}
