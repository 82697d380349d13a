namespace Korvane.Game;

/// <summary>
/// The player's name on the main menu: shown from the game manager, and stored with its profile when the
/// player finishes editing it (surrounding spaces dropped; an empty name keeps the old one). Typing another
/// name than the saved character's being played stops playing it, since its saved games belong to its name.
/// </summary>
public sealed class MainMenuProfile : Component
{
    public const int MaxNameLength = 20;

    public InputField? field;

    /// <summary>Shows the first letter of the name.</summary>
    public Label? initial;

    protected override void OnStart()
    {
        if (field is null)
        {
            return;
        }

        field.SetTextWithoutNotify(CurrentName());
        field.onEndEdit.AddListener(Store);
        field.onValueChanged.AddListener(ShowInitial);
        ShowInitial(field.Text);
    }

    /// <summary>Takes a name as the player's and stores it.</summary>
    public void Store(string text)
    {
        var name = text.Trim();
        if (name.Length > MaxNameLength)
        {
            name = name[..MaxNameLength];
        }

        if (name.Length == 0)
        {
            field?.SetTextWithoutNotify(CurrentName());
            ShowInitial(CurrentName());
            return;
        }

        if (SceneObject.FindFirst<CharacterCreatorCanvas>(includeInactive: true) is { characterLoaded: { } played } creator && played.PlayerName != name)
        {
            creator.Deselect();
        }

        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.UserName = name;
            Korvane.gameManager.UpdateProfile();
        }
        else
        {
            Prefs.SetString(GameManager.UserNameKey, name);
        }

        Prefs.Save();
        field?.SetTextWithoutNotify(name);
        ShowInitial(name);
    }

    /// <summary>Shows a name chosen elsewhere (a saved character's) and keeps it as the player's.</summary>
    public void Show(string name)
    {
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.UserName = name;
            Korvane.gameManager.UpdateProfile();
        }

        field?.SetTextWithoutNotify(name);
        ShowInitial(name);
    }

    private static string CurrentName() => SceneObject.Exists(Korvane.gameManager) && Korvane.gameManager!.UserName.Length > 0
        ? Korvane.gameManager.UserName
        : Prefs.GetString(GameManager.UserNameKey, string.Empty);

    private void ShowInitial(string text)
    {
        if (initial is not null)
        {
            var t = text.Trim();
            initial.Text = t.Length > 0 ? char.ToUpperInvariant(t[0]).ToString() : "?";
        }
    }
}
