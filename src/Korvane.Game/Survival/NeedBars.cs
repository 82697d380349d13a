namespace Korvane.Game;

/// <summary>
/// The local player's food, water and reserve, shown where the player decides what to eat: each bar follows the
/// values the host sent, with "Food 62 / 100" and the like over it. Nothing shows without a local character.
/// </summary>
public sealed class NeedBars : Component
{
    public NeedBar? Food;

    public NeedBar? Water;

    public NeedBar? Reserve;

    protected override void OnUpdate()
    {
        var character = SceneObject.Exists(Korvane.playerManager) ? Korvane.playerManager!.PlayingCharacter : null;
        var living = character?.GetComponent<CharacterLiving>();
        Show(Food, "Food", living?.Hungry, living?.HungryMax);
        Show(Water, "Water", living?.Water, living?.WaterMax);
        var human = character as IRegenerating;
        Show(Reserve, "Reserve", human?.Pill, human?.PillMax);
    }

    private static void Show(NeedBar? bar, string name, byte? value, byte? max)
    {
        if (bar is null)
        {
            return;
        }

        bar.Value = value ?? 0;
        bar.ValueMax = max ?? 100;
        if (bar.Text is not null)
        {
            bar.Text.Text = value is null ? name : $"{name} {value} / {max}";
        }
    }
}
