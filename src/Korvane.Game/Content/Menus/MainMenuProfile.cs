namespace Korvane.Game;

/// <summary>
/// The player's name on the main menu: shown from the game manager, and stored with its profile when the
/// player finishes editing it (surrounding spaces dropped; an empty name keeps the old one, or a default one when there was none). Typing another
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
            // An empty name falls back to the one the player has (a default one when there was none).
            name = CurrentName();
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

    /// <summary>The player's name now; with none kept anywhere, a default one (an empty name never stands).</summary>
    private static string CurrentName()
    {
        if (SceneObject.Exists(Korvane.gameManager) && Korvane.gameManager!.UserName.Trim().Length > 0)
        {
            return Korvane.gameManager.UserName;
        }

        var stored = Prefs.GetString(GameManager.UserNameKey, string.Empty).Trim();
        return stored.Length > 0 ? stored : GameManager.DefaultName();
    }

    private void ShowInitial(string text)
    {
        if (initial is not null)
        {
            var t = text.Trim();
            initial.Text = t.Length > 0 ? char.ToUpperInvariant(t[0]).ToString() : "?";
        }
    }
}
