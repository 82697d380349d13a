/*
 * Fires one rifle shot from Ann at Bob, at body or head height, and reads the health he has left
 * on the host. Any armour is given first and awaited on the host, because damage is counted there.
 */
namespace Korvane.Game.Tests.Combat;

public class ArmourTests
{
    /// <summary>
    /// Bare, the body loses 14 and the head 28; the heavy helmet halves the head shot to 14 but
    /// leaves a body shot at 14.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, 14)]
    [InlineData(null, 1.6f, 28)]
    [InlineData("VestMedium", 1f, 9)]
    [InlineData("HelmetHeavy", 1.6f, 14)]
    [InlineData("HelmetHeavy", 1f, 14)]
    public void A_rifle_shot_is_doubled_on_the_head_and_lessened_by_the_armour_worn_there(string? armour, float height, int lost)
    {
        using var w = new CombatWorld();
        if (armour is not null)
        {
            // Armour put in the bag is worn at once; the host's copy of Bob shows it where it protects.
            w.Give(w.Bob, armour, 1);
            var onHost = w.OnHost(w.Bob);
            Assert.True(w.World.StepUntil(() => w.Host.Do(() => Array.Exists(onHost.inventory!.itemStickers, s => s.ItemIndex == CombatWorld.Index(armour)))));
        }

        w.Hold(w.Ann, "AssaultRifle", numtag: 30);
        var (eye, toBob) = w.Aim(w.Ann, w.Bob, height);
        var ann = CombatWorld.Me(w.Ann);
        w.Ann.Do(() => ann.DoDamageByItemIndex(eye, toBob, CombatWorld.Index("AssaultRifle"), 0));
        w.World.StepSeconds(0.5f);

        Assert.Equal(100 - lost, w.HP(w.Bob));
    }
}
