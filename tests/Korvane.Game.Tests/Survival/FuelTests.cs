using Korvane.Game.Tests.Combat;

namespace Korvane.Game.Tests.Survival;

/// <summary>A fuel can used from Ann's hands: the petrol goes to a car standing near her, and the can is used up either way.</summary>
public class FuelTests
{
    [Theory]
    [InlineData(2.0f, 100f)]
    [InlineData(6.0f, 0f)]
    public void A_fuel_can_used_from_the_hands_fills_the_car_beside_its_user_and_is_used_up(float carDistance, float filled)
    {
        using var w = new CombatWorld();
        var tank = w.Ann.Do(() =>
        {
            var me = CombatWorld.Me(w.Ann);
            var car = new SceneObject("Car");
            car.AddComponent<CarControl>();
            car.Transform.Position = me.transform.Position + (me.transform.Right * carDistance);
            return car.AddComponent<Tank>();
        });
        var held = w.Hold(w.Ann, "FuelCan");
        w.World.StepSeconds(1.1f);
        w.Ann.Do(() => held.Trigger());
        w.World.StepSeconds(0.5f);

        Assert.Equal(filled, w.Ann.Do(() => tank.Fuel));
        Assert.Equal(0, w.Ann.Do(() => CombatWorld.Me(w.Ann).inventory!.GetItemNum(ItemCatalogue.Item("FuelCan"))));
    }

    /// <summary>Stands in for a car's fuel tank: it adds up the fuel offered to the car.</summary>
    private sealed class Tank : Component
    {
        public float Fuel;

        public void ApplyFuel(float amount) => Fuel += amount;
    }
}
