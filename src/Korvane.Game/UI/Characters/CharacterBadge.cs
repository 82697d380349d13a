namespace Korvane.Game;

/// <summary>
/// One saved character on the character list: the preset's picture, the character's name, the preset it is,
/// and buttons to play it and to remove it (the removal asks first).
/// </summary>
public sealed class CharacterBadge : Component
{
    /// <summary>The height of an entry and the gap under it.</summary>
    public const float RowHeight = 84f, RowGap = 8f, RowPitch = RowHeight + RowGap;

    public Image? GUIImage;

    public Label? GUIName;

    /// <summary>The preset's name.</summary>
    public Label? GUIType;

    /// <summary>Marks the character being played.</summary>
    public Label? GUIPlaying;

    /// <summary>The frame that lights for the character being played.</summary>
    public Image? Frame;

    public CharacterSaveData CharacterData = new();

    /// <summary>The entry's place on the list.</summary>
    public int Index;

    public CharacterCreatorCanvas? CharacterCreatorS;

    /// <summary>Plays the character.</summary>
    public Button? PlayButton;

    /// <summary>Asks whether to remove the character.</summary>
    public Button? RemoveButton;

    protected override void OnCreated()
    {
        PlayButton?.onClick.AddListener(GameConfiguration.PlayButtonSound);
        PlayButton?.onClick.AddListener(PlayThisCharacter);
        RemoveButton?.onClick.AddListener(GameConfiguration.PlayButtonSound);
        RemoveButton?.onClick.AddListener(AskDelete);
    }

    /// <summary>Fills the entry for a character at a place of the list; <paramref name="preset"/> is null for a preset no longer offered.</summary>
    public void Show(CharacterCreatorCanvas creator, int index, CharacterSaveData character, CharacterPreset? preset, bool played)
    {
        CharacterCreatorS = creator;
        Index = index;
        CharacterData = character;
        if (GUIImage is not null)
        {
            GUIImage.Texture = preset?.Icon;
        }

        if (GUIName is not null)
        {
            GUIName.Text = character.PlayerName;
        }

        if (GUIType is not null)
        {
            GUIType.Text = preset?.Name ?? "Unknown character";
        }

        GUIPlaying?.sceneObject.SetActive(played);
        if (Frame is not null)
        {
            Frame.BorderColor = played ? Palette.Accent : Palette.Border;
            Frame.BorderWidth = played ? 2 : 1;
        }

        if (sceneObject.RectTransform is { } rect)
        {
            rect.AnchoredPosition = new Vector2(0, index * RowPitch);
        }
    }

    /// <summary>Removes the character (no question asked).</summary>
    public void Delete()
    {
        if (CharacterCreatorS is not null)
        {
            CharacterCreatorS.RemoveCharacter(Index);
        }
    }

    /// <summary>Asks whether to remove the character, then removes it.</summary>
    public void AskDelete()
    {
        if (CharacterCreatorS is not null)
        {
            CharacterCreatorS.AskRemoveCharacter(Index);
        }
    }

    /// <summary>Plays this character in the next game.</summary>
    public void PlayThisCharacter()
    {
        if (CharacterCreatorS is not null && CharacterData.PlayerName.Length > 0)
        {
            CharacterCreatorS.SelectCharacter(CharacterData);
        }
    }
}
