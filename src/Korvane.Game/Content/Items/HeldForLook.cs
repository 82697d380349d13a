namespace Korvane.Game;

/// <summary>
/// The item the lineup's own character takes into its hands when the command line names one, so the hands,
/// the grip and the pose of each kind of held item can be looked at (<c>--hold</c>).
/// </summary>
public sealed record HeldForLook(string Key)
{
    /// <summary>The catalogue keys that may be held for a look: weapons, the grenade and consumables.</summary>
    public static IEnumerable<string> Holdable => ItemTable.Rows
        .Where(r => r.Kind is ItemKind.Firearm or ItemKind.Melee or ItemKind.Throwable or ItemKind.Consumable)
        .Select(r => r.Key);

    /// <summary>Whether <paramref name="key"/> names an item that may be held for a look.</summary>
    public static bool CanHold(string key) => Holdable.Contains(key, StringComparer.Ordinal);
}
