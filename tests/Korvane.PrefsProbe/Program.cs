using System.Globalization;
using Korvane.Engine;

// Writes generation N under 100 keys and flushes, over and over, until killed or out of rounds.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Korvane.PrefsProbe STORE_PATH");
    return 2;
}

using var store = PrefsStore.OpenFile(args[0]);
var start = store.GetInt("generation");
for (var gen = start + 1; gen < start + 200_000; gen++)
{
    for (var k = 0; k < 100; k++)
    {
        store.SetInt("key" + k.ToString(CultureInfo.InvariantCulture), gen);
        store.SetString("text" + k.ToString(CultureInfo.InvariantCulture), "generation " + gen.ToString(CultureInfo.InvariantCulture));
    }

    store.SetInt("generation", gen);
    store.Save();
    Console.WriteLine(gen.ToString(CultureInfo.InvariantCulture));
}

return 0;
