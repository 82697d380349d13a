namespace Korvane.Game;

/// <summary>One thing a recipe uses: a catalogue item and how many of it; an entry without an item is ignored.</summary>
public sealed class ItemNeeded
{
    public ItemData? Item;

    public int Num;
}
