namespace Korvane.Game;

/// <summary>
/// Where the character chooser reads the presets and sends the choice: the one place that knows who carries
/// them. The presets are the character manager's (the content's list before one exists); the chosen index goes to the player manager, whose
/// <see cref="PlayerManager.CharacterIndex"/> the session spawns, and is kept under <see cref="ChosenKey"/> so
/// that the next start begins with it.
/// </summary>
public static class CharacterPresetSource
{
    /// <summary>The integer key of the chosen preset.</summary>
    public const string ChosenKey = "ChosenCharacter";

    /// <summary>Whether there are presets to show.</summary>
    public static bool IsAvailable => Presets.Count > 0;

    /// <summary>The presets, in their index order.</summary>
    public static IReadOnlyList<CharacterPreset> Presets =>
        SceneObject.Exists(Korvane.characterManager) && Korvane.characterManager!.CharacterPresets.Length > 0
            ? Korvane.characterManager.CharacterPresets
            : CharacterPresets.Get();

    /// <summary>The preset the local player plays.</summary>
    public static int Chosen => SceneObject.Exists(Korvane.playerManager) ? Korvane.playerManager!.CharacterIndex : Math.Max(0, Prefs.GetInt(ChosenKey, 0));

    /// <summary>Makes a preset the local player's character; false for an index that is not a preset.</summary>
    public static bool Choose(int index)
    {
        if (index < 0 || index >= Presets.Count)
        {
            return false;
        }

        if (SceneObject.Exists(Korvane.playerManager))
        {
            Korvane.playerManager!.CharacterIndex = index;
        }

        GameConfiguration.SetIntegerGameKeyValue(ChosenKey, index);
        return true;
    }

    /// <summary>Gives the player manager the stored choice when it is still an unlocked preset; else the first preset.</summary>
    public static void RestoreChoice()
    {
        var stored = Prefs.GetInt(ChosenKey, 0);
        var index = stored >= 0 && stored < Presets.Count && GUICharacterPreset.IsUnlocked(stored) ? stored : 0;
        if (SceneObject.Exists(Korvane.playerManager))
        {
            Korvane.playerManager!.CharacterIndex = index;
        }
    }
}
