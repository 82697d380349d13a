namespace Korvane.Engine;

/// <summary>
/// The components that receive one per-frame call, kept in creation order. Additions made while the list
/// runs take part from the next run; removals take effect at once (the removed are skipped).
/// </summary>
internal sealed class CallbackList(int bit)
{
    private readonly List<Component> items = [];
    private readonly List<Component> added = [];
    private bool needsCompact;

    public int Bit { get; } = bit;

    public int Count => items.Count;

    public void Add(Component c)
    {
        if ((c.listBits & Bit) != 0)
        {
            return;
        }

        c.listBits |= Bit;
        added.Add(c);
    }

    public void Remove(Component c)
    {
        if ((c.listBits & Bit) == 0)
        {
            return;
        }

        c.listBits &= ~Bit;
        needsCompact = true;
    }

    /// <summary>Brings in the additions and drops the removed, keeping creation order.</summary>
    public void Prepare()
    {
        if (needsCompact)
        {
            items.RemoveAll(c =>
            {
                if ((c.listBits & Bit) != 0)
                {
                    return false;
                }

                c.presentBits &= ~Bit;
                return true;
            });
            needsCompact = false;
        }

        if (added.Count == 0)
        {
            return;
        }

        var sortNeeded = false;
        var last = items.Count > 0 ? items[^1].order : long.MinValue;
        foreach (var c in added)
        {
            if ((c.listBits & Bit) == 0)
            {
                continue;
            }

            if ((c.presentBits & Bit) != 0)
            {
                continue;
            }

            c.presentBits |= Bit;
            if (c.order < last)
            {
                sortNeeded = true;
            }

            last = Math.Max(last, c.order);
            items.Add(c);
        }

        added.Clear();
        if (sortNeeded)
        {
            items.Sort(static (a, b) => a.order.CompareTo(b.order));
        }
    }

    /// <summary>The components to call this run; check <see cref="IsMember"/> before each call.</summary>
    public List<Component> Items => items;

    public bool IsMember(Component c) => (c.listBits & Bit) != 0;
}
