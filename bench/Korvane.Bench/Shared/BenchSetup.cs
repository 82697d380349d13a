using System.Globalization;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench;

/// <summary>What several benches set up the same way: their frame count option and a level with the catalogue.</summary>
internal static class BenchSetup
{
    /// <summary>The positive whole number after <paramref name="option"/>, or <paramref name="fallback"/>.</summary>
    public static int IntOption(string[] args, string option, int fallback)
    {
        var at = Array.IndexOf(args, option);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : fallback;
    }

    /// <summary>Loads a level at once and registers the item catalogue (and the AI registry when asked) as a game start would.</summary>
    public static void LoadLevel(EngineContext context, string scene, bool withAI = false)
    {
        context.Scenes.LoadNow(scene);
        var catalogue = new SceneObject("Items").AddComponent<ItemManager>();
        catalogue.ItemsList = ItemCatalogue.Items;
        catalogue.SetupCatalogue();
        Game.Korvane.itemManager = catalogue;
        if (withAI)
        {
            Game.Korvane.aiManager = new SceneObject("AI").AddComponent<AIManager>();
        }
    }
}
