namespace Korvane.Game.Tests.AI;

public class AnimalTests
{
    /// <summary>
    /// The bite's sweep is the forward direction 70 long against a threshold of 0.5: a body counts when the cosine
    /// of its angle from the forward direction is at least 0.5/70 (about 89.6°).
    /// </summary>
    [Theory]
    [InlineData(0f, 1.2f, true)] // straight ahead
    [InlineData(1.2f, 0.05f, true)] // at the side, a hair ahead: cos ≈ 0.04
    [InlineData(1.2f, -0.05f, false)] // at the side, a hair behind
    [InlineData(0f, -1.2f, false)] // behind
    [InlineData(0f, 2.4f, false)] // ahead, beyond the reach
    public void The_bite_reaches_what_its_dot_test_accepts_and_nothing_behind(float x, float z, bool reached)
    {
        using var f = new AIField();
        var wolf = f.Wolf(Vector3.Zero);
        var target = f.Wall("Target", new Vector3(x, wolf.DamageOffset.Y, z), new Vector3(0.2f, 0.2f, 0.2f)).AddComponent<HitCounter>();
        f.Frames(2);
        wolf.DoAttack();
        Assert.Equal(reached, target.Hits > 0);
    }

    [Fact]
    public void An_attack_animation_holds_the_animal_still_for_its_stand_and_then_lets_it_walk()
    {
        using var f = new AIField();
        var wolf = f.Wolf(Vector3.Zero);
        f.Frames(2);
        wolf.PlayAttackAnimation(true, 0);
        Assert.Equal(0f, wolf.spdMovAtkMult);
        f.Run(wolf.StandAttackDuration * 0.5f);
        Assert.Equal(0f, wolf.spdMovAtkMult);
        f.Run(wolf.StandAttackDuration);
        Assert.Equal(1f, wolf.spdMovAtkMult);
    }

    /// <summary>Counts the bites a target receives.</summary>
    private sealed class HitCounter : Component
    {
        public int Hits;

        public void OnHit(DamagePackage package) => Hits++;
    }
}
