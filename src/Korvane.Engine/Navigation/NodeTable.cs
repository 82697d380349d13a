namespace Korvane.Engine;

/// <summary>
/// An open-addressing map from node ids to record indices, for one search at a time. A slot belongs to the
/// current search when its stamp is the table's generation, so clearing for the next search is one increment
/// however large the table has grown.
/// </summary>
internal sealed class NodeTable
{
    private int[] keys = new int[1024];
    private int[] values = new int[1024];
    private int[] stamps = new int[1024];
    private int generation = 1;
    private int count;

    public bool TryGet(int key, out int value)
    {
        var mask = keys.Length - 1;
        for (var i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            if (stamps[i] != generation)
            {
                value = 0;
                return false;
            }

            if (keys[i] == key)
            {
                value = values[i];
                return true;
            }
        }
    }

    /// <summary>Adds a key that is not in the table yet.</summary>
    public void Add(int key, int value)
    {
        if ((count + 1) * 2 > keys.Length)
        {
            Grow();
        }

        Insert(key, value);
        count++;
    }

    public void Clear()
    {
        if (count == 0)
        {
            return;
        }

        count = 0;
        if (++generation == int.MaxValue)
        {
            Array.Clear(stamps);
            generation = 1;
        }
    }

    private void Insert(int key, int value)
    {
        var mask = keys.Length - 1;
        var i = Hash(key) & mask;
        while (stamps[i] == generation)
        {
            i = (i + 1) & mask;
        }

        keys[i] = key;
        values[i] = value;
        stamps[i] = generation;
    }

    private void Grow()
    {
        var (oldKeys, oldValues, oldStamps) = (keys, values, stamps);
        keys = new int[oldKeys.Length * 2];
        values = new int[oldKeys.Length * 2];
        stamps = new int[oldKeys.Length * 2];
        var live = generation;
        generation = 1;
        for (var i = 0; i < oldKeys.Length; i++)
        {
            if (oldStamps[i] == live)
            {
                Insert(oldKeys[i], oldValues[i]);
            }
        }
    }

    private static int Hash(int key) => (int)((uint)key * 2654435769u >> 7);
}
