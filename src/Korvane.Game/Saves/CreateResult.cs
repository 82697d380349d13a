namespace Korvane.Game;

/// <summary>The answer of creating a saved character: whether it was written and the key it got.</summary>
public readonly record struct CreateResult(bool IsSuccess, string CharacterKey);
