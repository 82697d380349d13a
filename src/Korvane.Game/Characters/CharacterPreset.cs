namespace Korvane.Game;

/// <summary>
/// A character a player may choose: the template its character is cloned from (registered on every peer
/// under the same name), an icon for the chooser (none on a peer without a window), a name, a one-line description and its price (0 is free).
/// </summary>
public sealed record CharacterPreset
{
    public SceneObject? CharacterTemplate;

    public UITexture? Icon;

    public string Name = string.Empty;

    public string Description = string.Empty;

    public int price;
}
