namespace Korvane.Game;

/// <summary>A wolf of a wolves mission: its death counts once toward the running daily mission.</summary>
public sealed class MissionWolf : Component
{
    private DamageManager? health;
    private bool counted;

    protected override void OnStart() => health = GetComponent<DamageManager>();

    protected override void OnUpdate()
    {
        if (counted || health is null || (health.HP > 0 && !health.alreadyDead))
        {
            return;
        }

        counted = true;
        if (DailyLevel.instance is { } mission)
        {
            mission.WolfDeathCounter++;
        }
    }
}
