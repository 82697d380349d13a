using System.Globalization;
using System.Text;

namespace Korvane.Game;

/// <summary>One slot as an item-list text carries it.</summary>
public readonly record struct ItemListEntry(ItemData Item, int Num, int NumTag, int Shortcut);

/// <summary>
/// The item-list text in which inventories travel and are stored: four fields joined by "|" — item IDs, counts,
/// tags, shortcuts — each listing one value per slot in list order, every value followed by ",". An empty
/// inventory is "|||". Example: a stack of 30 rounds on shortcut 0 and a rifle with 12 loaded rounds,
/// "KV3,KV7,|30,1,|-1,12,|0,-1,".
/// <para>Reading: each non-empty ID found in the catalogue gives a slot; IDs the catalogue does not know are
/// skipped; a number that does not parse, or is missing because a field is shorter than the ID list, reads as 0.
/// The reader never throws.</para>
/// </summary>
public static class ItemListText
{
    /// <summary>The text of an inventory with no items.</summary>
    public const string Empty = "|||";

    /// <summary>What a read found besides its slots (what the callers log).</summary>
    public readonly record struct Report(int Fields, int Ids, int UnknownIds, int MissingNumbers, int BadNumbers)
    {
        public bool IsClean => UnknownIds == 0 && MissingNumbers == 0 && BadNumbers == 0;
    }

    /// <summary>The text of the slots that hold an item, in list order.</summary>
    public static string Write(IEnumerable<ItemCollector> slots)
    {
        var ids = new StringBuilder();
        var nums = new StringBuilder();
        var tags = new StringBuilder();
        var shortcuts = new StringBuilder();
        foreach (var slot in slots)
        {
            if (slot?.Item is not { } item)
            {
                continue;
            }

            ids.Append(item.ItemID).Append(',');
            nums.Append(slot.Num.ToString(CultureInfo.InvariantCulture)).Append(',');
            tags.Append(slot.NumTag.ToString(CultureInfo.InvariantCulture)).Append(',');
            shortcuts.Append(slot.Shortcut.ToString(CultureInfo.InvariantCulture)).Append(',');
        }

        return ids.Append('|').Append(nums).Append('|').Append(tags).Append('|').Append(shortcuts).ToString();
    }

    /// <summary>
    /// A text rewritten from what it can be read as: known items only, at most <paramref name="maxSlots"/> slots,
    /// counts of 1 to <see cref="ItemRules.MaxCount"/> and tags each item may carry. The host keeps such a text for
    /// a bag, so whoever opens it gets only what could be there.
    /// </summary>
    public static string Clean(string? text, ItemManager? catalogue, int maxSlots, out Report report)
    {
        var slots = new List<ItemCollector>();
        foreach (var e in Read(text, catalogue, out report, maxSlots))
        {
            if (ItemRules.IsCount(e.Num))
            {
                slots.Add(new ItemCollector { Item = e.Item, Num = e.Num, NumTag = ItemRules.Tag(e.Item, e.NumTag), Shortcut = Math.Clamp(e.Shortcut, -1, maxSlots) });
            }
        }

        return Write(slots);
    }

    /// <summary>The number of "|"-separated fields of a text (an empty text has one).</summary>
    public static int FieldCount(string? text) => text is null ? 0 : text.AsSpan().Count('|') + 1;

    /// <summary>Reads the slots of a text against a catalogue; at most <paramref name="maxSlots"/> are returned.</summary>
    public static List<ItemListEntry> Read(string? text, ItemManager? catalogue, out Report report, int maxSlots = int.MaxValue)
    {
        var entries = new List<ItemListEntry>();
        text ??= string.Empty;
        var fields = text.Split('|');
        var ids = fields[0].Split(',');
        var nums = FieldValues(fields, 1);
        var tags = FieldValues(fields, 2);
        var shortcuts = FieldValues(fields, 3);
        int idCount = 0, unknown = 0, missing = 0, bad = 0;
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i].Length == 0)
            {
                continue;
            }

            idCount++;
            var num = Number(nums, i, ref missing, ref bad);
            var tag = Number(tags, i, ref missing, ref bad);
            var shortcut = Number(shortcuts, i, ref missing, ref bad);
            if (catalogue?.GetItemDataByID(ids[i]) is not { } item)
            {
                unknown++;
                continue;
            }

            if (entries.Count < maxSlots)
            {
                entries.Add(new ItemListEntry(item, num, tag, shortcut));
            }
        }

        report = new Report(fields.Length, idCount, unknown, missing, bad);
        return entries;
    }

    private static string[] FieldValues(string[] fields, int index) => index < fields.Length ? fields[index].Split(',') : [];

    private static int Number(string[] values, int i, ref int missing, ref int bad)
    {
        if (i >= values.Length)
        {
            missing++;
            return 0;
        }

        if (int.TryParse(values[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            return n;
        }

        bad++;
        return 0;
    }

    /// <summary>One line for the log about what a read had to mend, or none for a clean text.</summary>
    public static string? Describe(in Report report) => report.IsClean
        ? null
        : $"{report.UnknownIds} unknown ID(s), {report.MissingNumbers} missing and {report.BadNumbers} unreadable number(s) read as 0";
}
