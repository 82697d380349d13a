namespace Korvane.Game;

/// <summary>One recipe as content: the result's item key and count, the time, and the keys and counts it uses.</summary>
/// <param name="Result">The key in <see cref="ItemTable"/> of what it makes.</param>
/// <param name="Count">How many it makes.</param>
/// <param name="Seconds">Crafting or cooking time.</param>
/// <param name="Needs">What it uses.</param>
public sealed record RecipeRow(string Result, int Count, float Seconds, params (string Key, int Num)[] Needs);
