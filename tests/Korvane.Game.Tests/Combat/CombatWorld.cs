using Korvane.Game.Tests.Items;
using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.Combat;

/// <summary>
/// A running game of the host "Hana" and the clients "Ann" and "Bob", the battle begun, with helpers to put an
/// item into a player's hands (and wait until the host sees it there), to aim from a player's eyes and to read
/// health as the host has it.
/// </summary>
internal sealed class CombatWorld : IDisposable
{
    private readonly ItemWorld items = new("Ann", "Bob");

    public CombatWorld()
    {
        Host.Do(() => Korvane.gameManager!.IsBattleStart = true);
        World.StepSeconds(1f);
    }

    public SessionWorld World => items.World;

    public SessionWorld.Peer Host => items.Host;

    public SessionWorld.Peer Ann => items.Clients[0];

    public SessionWorld.Peer Bob => items.Clients[1];

    public static CharacterSystem Me(SessionWorld.Peer peer) => ItemWorld.Me(peer);

    /// <summary>The host's copy of a player's character.</summary>
    public CharacterSystem OnHost(SessionWorld.Peer owner) => ItemWorld.CopyOf(Host, owner);

    public static int Index(string key) => ItemTable.IndexOf(key);

    /// <summary>The owner takes an item into the hands (with rounds in its tag); waits until the host sees it held.</summary>
    public FPSItemEquipment Hold(SessionWorld.Peer owner, string key, int numtag = -1)
    {
        var held = owner.Do(() =>
        {
            var bag = Me(owner).inventory!;
            var slot = bag.AddItemByIndex(Index(key), 1, numtag)!;
            bag.ToggleUseEquipped(slot);
            return bag.FPSEquipment!;
        });
        var onHost = OnHost(owner);
        Assert.True(World.StepUntil(() => Host.Do(() => onHost.Shots.Held) == Index(key)));
        World.StepSeconds(ShotAuthority.ChangeGrace + 0.1f);
        return held;
    }

    /// <summary>The owner's bag takes some of an item.</summary>
    public void Give(SessionWorld.Peer owner, string key, int num) =>
        owner.Do(() => Me(owner).inventory!.AddItemByIndex(Index(key), num, -1));

    /// <summary>From the owner's eyes (as the owner sees them) toward a point of another player's character at a height above its feet.</summary>
    public (Vector3 Origin, Vector3 Direction) Aim(SessionWorld.Peer shooter, SessionWorld.Peer target, float height) => shooter.Do(() =>
    {
        var eye = ShotAuthority.EyePoint(Me(shooter));
        var point = ItemWorld.CopyOf(shooter, target).transform.Position + new Vector3(0, height, 0);
        return (eye, Vector3.Normalize(point - eye));
    });

    /// <summary>A player's health as the host has it.</summary>
    public int HP(SessionWorld.Peer owner)
    {
        var c = OnHost(owner);
        return Host.Do(() => (int)c.HP);
    }

    /// <summary>The host gives a player full health again.</summary>
    public void Heal(SessionWorld.Peer owner)
    {
        var c = OnHost(owner);
        Host.Do(() => c.HP = c.HPmax);
        World.StepSeconds(0.2f);
    }

    /// <summary>Lines of the host's log that name refused commands.</summary>
    public int Refusals => Host.Context.Log.Memory.Lines.Count(l => l.Contains("Refused from connection", StringComparison.Ordinal));

    public void Dispose() => items.Dispose();
}
