namespace Korvane.Game;

/// <summary>How many buttons a <see cref="UIPopup"/> shows.</summary>
public enum UIPopupType
{
    OneButtonPopup = 0,
    TwoButtonPopup = 1,
    ThreeButtonPopup = 2,

    /// <summary>No buttons: a message while something loads.</summary>
    LoadingPopup = 3,
}

/// <summary>The side a <see cref="UIPopup"/> slides in from.</summary>
public enum PopupInEffects
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}
