namespace Korvane.Game;

/// <summary>
/// A cold tint over the whole view while this peer's living player stands outside the zone's moving wall, so
/// being outside reads at once, before the first damage.
/// </summary>
public sealed class ZoneTint : Component
{
    public Image? Tint;

    protected override void OnUpdate()
    {
        if (Tint is null)
        {
            return;
        }

        var show = Outside();
        if (Tint.sceneObject.ActiveSelf != show)
        {
            Tint.sceneObject.SetActive(show);
        }
    }

    private static bool Outside()
    {
        var match = Korvane.NetworkGameplay;
        var me = Korvane.playerManager?.PlayingCharacter;
        if (match is not { IsBattleStart: true, currentArea: > 0 } || me is not { IsAlive: true } || !SceneObject.Exists(me))
        {
            return false;
        }

        var (centre, radius) = match.Boundary;
        return ZoneMath.Outside(me.transform.Position, centre, radius);
    }
}
