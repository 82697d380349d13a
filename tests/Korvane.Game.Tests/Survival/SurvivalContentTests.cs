/*
 * Checks the survival data tables against one another and runs two of the components they drive.
 * The first test reads the recipe, item and effect rows without building a scene. The second
 * clones a template dressed with effects under an offline character and reads the changed needs.
 * The third puts cars along one axis and asks a fuel can which of them it would choose.
 */
namespace Korvane.Game.Tests.Survival;

/// <summary>The recipe book, the consumables' effects and the fuel can's search, walked headless.</summary>
public class SurvivalContentTests
{
    [Fact]
    public void Every_recipe_and_effect_names_catalogue_items_and_every_consumable_does_something()
    {
        foreach (var row in RecipeBook.Crafting.Concat(RecipeBook.Campfire))
        {
            Assert.True(ItemTable.IndexOf(row.Result) >= 0, row.Result);
            Assert.True(row.Count >= 1 && row.Seconds > 0, row.Result);
            Assert.NotEmpty(row.Needs);
            Assert.All(row.Needs, n => Assert.True(ItemTable.IndexOf(n.Key) >= 0 && n.Num >= 1, $"{row.Result} needs {n.Key}"));
            // A recipe that needs its own result could not be started from nothing, so the result
            // may not be among its needs.
            Assert.DoesNotContain(row.Needs, n => n.Key == row.Result);
        }

        var consumables = ItemTable.Rows.Where(r => r.Kind == ItemKind.Consumable).Select(r => r.Key).ToArray();
        // Both key lists are sorted and compared whole, so a consumable without an effect row, an
        // effect row without a consumable and a doubled row each fail here.
        Assert.Equal(consumables.Order(), ConsumableEffects.Rows.Select(r => r.Key).Order());
        Assert.All(ConsumableEffects.Rows, r => Assert.True(r.Food + r.Water + r.Heal + r.Pill > 0 || r.Fuel > 0, r.Key));
    }

    [Fact]
    public void A_use_effect_feeds_waters_and_heals_its_user_once_and_goes()
    {
        using var f = new Items.OfflineInventory();
        var human = (HumanCharacter)f.Character;
        var living = human.sceneObject.AddComponent<CharacterLiving>();
        living.Hungry = 50;
        living.Water = 50;
        human.HP = 50;
        var effect = SceneObject.CreateTemplate("Use.Test");
        ConsumableEffects.Dress(effect, "CookedMeat");
        ConsumableEffects.Dress(effect, "Water");
        ConsumableEffects.Dress(effect, "Bandage");
        SceneObject.Clone(effect, Vector3.Zero, Quaternion.Identity, human.transform);
        f.Step(2);

        // Three effects ride on one clone and their amounts add up from 50: water gains 40 and
        // health 20. An effect that ran again on the second step would push these figures higher.
        Assert.Equal((100, 90, 70, 5), ((int)living.Hungry, (int)living.Water, (int)human.HP, (int)human.Pill));
        Assert.Empty(human.GetComponentsInChildren<ApplyMeal>(includeInactive: true));
        Assert.Empty(human.GetComponentsInChildren<ApplyFood>(includeInactive: true));
    }

    [Theory]
    [InlineData(new[] { 1.5f, 1.0f }, 1)]
    [InlineData(new[] { 1.0f, 1.0f }, 0)]
    [InlineData(new[] { 2.0f }, -1)]
    [InlineData(new float[0], -1)]
    public void Fuel_goes_to_the_nearest_car_closer_than_the_search_radius(float[] distances, int chosen)
    {
        using var game = new GameTestContext();
        var cars = distances.Select((d, i) =>
        {
            var car = new SceneObject($"Car{i}").AddComponent<CarControl>();
            car.transform.Position = new Vector3(d, 0, 0);
            return car;
        }).ToArray();
        var can = new SceneObject("Can").AddComponent<FuelApplying>();
        var found = can.Nearest();
        game.Host.RunFrames(1);

        // The expected value is an index into the distances, with -1 for no car. Cars at 1.5 and
        // 1.0 give index 1, two at 1.0 give the first, and one at 2.0 is already too far.
        Assert.Equal(chosen, found is null ? -1 : Array.IndexOf(cars, found));
        // The can's object is gone a frame later in the rows without a chosen car too.
        Assert.False(SceneObject.Exists(can.sceneObject));
    }
}
