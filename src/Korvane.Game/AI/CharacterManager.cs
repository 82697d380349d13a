namespace Korvane.Game;

/// <summary>
/// The playable characters (<see cref="CharacterPresets"/>, in the chooser's order) and the saved character the
/// player goes with. When first active it adds every preset's template to the templates the session may clone
/// on clients. Creating, saving and removing a saved character go through the player save, which joins with the
/// saves: until then <see cref="SaveNewCharacter"/> fails and <see cref="RemoveCharacter"/> does nothing.
/// </summary>
public sealed class CharacterManager : Component
{
    /// <summary>The preset index of the selected character.</summary>
    public int CharacterIndex;

    public CharacterPreset[] CharacterPresets = [];

    /// <summary>The saved character being created.</summary>
    public CharacterSaveData characterCreate = new();

    public CharacterSaveData? SelectedCharacter;

    /// <summary>The selected preset's character template.</summary>
    public SceneObject? CharacterSelected;

    /// <summary>The presets' character templates, in preset order.</summary>
    public SceneObject[] Templates => [.. CharacterPresets.Select(p => p?.CharacterTemplate).OfType<SceneObject>()];

    protected override void OnStart()
    {
        if (SceneObject.Exists(Korvane.gameNetwork))
        {
            var network = Korvane.gameNetwork!;
            network.SpawnableTemplates = [.. network.SpawnableTemplates.Union(Templates)];
        }
    }

    /// <summary>Starts creating a saved character of a preset.</summary>
    public void SelectCreateCharacter(int index) => characterCreate = new CharacterSaveData { CharacterIndex = index };

    /// <summary>Saves the character being created under a name through the player save.</summary>
    public CreateResult SaveNewCharacter(string name)
    {
        if (string.IsNullOrEmpty(name) || !SceneObject.Exists(Korvane.gameManager) || !SceneObject.Exists(Korvane.playerSave))
        {
            return new CreateResult(false, string.Empty);
        }

        characterCreate.PlayerName = name;
        return Korvane.playerSave!.CreateCharacter(characterCreate);
    }

    /// <summary>Creates a saved character and makes it the player's: its name and key go to the game manager.</summary>
    public bool CreateCharacter(string name)
    {
        if (!SceneObject.Exists(Korvane.gameManager) || string.IsNullOrEmpty(name))
        {
            return false;
        }

        var result = SaveNewCharacter(name);
        if (!result.IsSuccess)
        {
            return false;
        }

        Korvane.gameManager!.UserName = name;
        Korvane.gameManager.CharacterKey = result.CharacterKey ?? string.Empty;
        return true;
    }

    public void SetupCharacter(CharacterSaveData character)
    {
        SelectedCharacter = character;
        SetCharacter();
    }

    /// <summary>Takes the selected saved character's preset (clamped to the list) and, with a game manager, its name and key.</summary>
    public void SetCharacter()
    {
        if (SelectedCharacter is null)
        {
            return;
        }

        CharacterIndex = SelectedCharacter.CharacterIndex;
        if (CharacterPresets.Length == 0)
        {
            return;
        }

        CharacterIndex = Math.Clamp(CharacterIndex, 0, CharacterPresets.Length - 1);
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.UserName = SelectedCharacter.PlayerName;
            Korvane.gameManager.CharacterKey = SelectedCharacter.CharacterKey;
            var presets = SceneObject.Exists(Korvane.characterManager) ? Korvane.characterManager!.CharacterPresets : CharacterPresets;
            CharacterSelected = CharacterIndex < presets.Length ? presets[CharacterIndex].CharacterTemplate : null;
        }
    }

    /// <summary>Removes a saved character through the player save.</summary>
    public void RemoveCharacter(CharacterSaveData character)
    {
        if (SceneObject.Exists(Korvane.playerSave))
        {
            Korvane.playerSave!.RemoveCharacter(character);
        }
    }
}
