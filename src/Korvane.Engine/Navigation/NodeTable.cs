namespace Korvane.Engine;

/// <summary>An open-addressing map from node ids to record indices, for one search (ids are never negative).</summary>
internal sealed class NodeTable
{
    private int[] keys = new int[1024];
    private int[] values = new int[1024];
    private int count;

    public NodeTable() => Array.Fill(keys, -1);

    public bool TryGet(int key, out int value)
    {
        var mask = keys.Length - 1;
        for (var i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            var k = keys[i];
            if (k == key)
            {
                value = values[i];
                return true;
            }

            if (k < 0)
            {
                value = 0;
                return false;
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
        if (count > 0)
        {
            Array.Fill(keys, -1);
            count = 0;
        }
    }

    private void Insert(int key, int value)
    {
        var mask = keys.Length - 1;
        var i = Hash(key) & mask;
        while (keys[i] >= 0)
        {
            i = (i + 1) & mask;
        }

        keys[i] = key;
        values[i] = value;
    }

    private void Grow()
    {
        var oldKeys = keys;
        var oldValues = values;
        keys = new int[oldKeys.Length * 2];
        values = new int[oldKeys.Length * 2];
        Array.Fill(keys, -1);
        for (var i = 0; i < oldKeys.Length; i++)
        {
            if (oldKeys[i] >= 0)
            {
                Insert(oldKeys[i], oldValues[i]);
            }
        }
    }

    private static int Hash(int key) => (int)((uint)key * 2654435769u >> 7);
}
