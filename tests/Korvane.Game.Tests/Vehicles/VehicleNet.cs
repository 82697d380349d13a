using Korvane.Game.Tests.Characters;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>
/// A host and two clients on flat ground with the car templates registered on every peer; each peer has a
/// player character (the host's own too), standing in a row by the car's left side. The keyboard readers are
/// off: the tests give the input.
/// </summary>
internal sealed class VehicleNet : IDisposable
{
    public VehicleNet(CarDesign design, Vector3? carAt = null)
    {
        Net = new CharacterNet(setup: peer =>
        {
            foreach (var template in CarTemplates.All)
            {
                peer.Session.RegisterTemplate(template);
            }
        });
        A = Net.Join("a");
        B = Net.Join("b");
        CarId = SpawnCar(design, carAt ?? Vector3.Zero);
        HostPlayer = Net.Spawn(CharacterTemplates.PlayerName, Beside(0), Net.Host);
        APlayer = Net.Spawn(CharacterTemplates.PlayerName, Beside(1), A);
        BPlayer = Net.Spawn(CharacterTemplates.PlayerName, Beside(2), B);

        // The tests give the driving input themselves, in place of the keyboard.
        foreach (var peer in Net.All)
        {
            peer.Do(() => Array.ForEach(SceneObject.FindAll<PlayerInputController>(), c => c.enabled = false));
        }

        Net.Step(10);
    }

    public CharacterNet Net { get; }

    public CharacterNet.Peer Host => Net.Host;

    public CharacterNet.Peer A { get; }

    public CharacterNet.Peer B { get; }

    public uint CarId { get; }

    public uint HostPlayer { get; }

    public uint APlayer { get; }

    public uint BPlayer { get; }

    /// <summary>Standing places along the car's left side (it faces +Z at the origin).</summary>
    public static Vector3 Beside(int i) => new(-2.2f, 0.03f, -1.2f + (i * 1.2f));

    public uint SpawnCar(CarDesign design, Vector3 at)
    {
        var id = Host.Do(() => Host.Session.NetSpawn(SceneObject.Clone(CarTemplates.Of(design), at, Quaternion.Identity))!.netId);
        Assert.True(Net.StepUntil(() => Net.All.All(p => p.Find<Car>(id) is not null)));
        return id;
    }

    public Car Car(CharacterNet.Peer peer) => peer.Get<Car>(CarId);

    public CharacterDriver Driver(CharacterNet.Peer peer, uint character) => peer.Get<CharacterDriver>(character);

    /// <summary>The seat text on a peer.</summary>
    public string Seats(CharacterNet.Peer peer) => peer.Do(() => Car(peer).SeatsData);

    /// <summary>Whether the character sits on the seat on that peer: under it and at its place.</summary>
    public bool SitsOn(CharacterNet.Peer peer, uint character, int seat) => peer.Do(() =>
    {
        var c = peer.Get<CharacterSystem>(character).transform;
        var s = Car(peer).Seats[seat].transform;
        return c.Parent == s && Vector3.Distance(c.Position, s.Position) < 0.05f;
    });

    /// <summary>The owner asks for a seat in the car by its network id (the command the use ray leads to).</summary>
    public void Ask(CharacterNet.Peer owner, uint character) => owner.Do(() => Driver(owner, character).CmdRequstToGetCar(CarId));

    public void Dispose() => Net.Dispose();
}
