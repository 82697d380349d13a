using Korvane.Game.Tests.Characters;

namespace Korvane.Game.Tests.Match;

/// <summary>
/// A host and one client on the flat arena with the match's templates, the host's player standing at the
/// origin and the client's <see cref="ClientStart"/> away; every peer has the scene's match settings, and the
/// player table knows both players. <see cref="Begin"/> spawns the match.
/// </summary>
internal sealed class MatchNet : IDisposable
{
    public const string MatchTemplate = "TestMatch";

    public static readonly Vector3 ClientStart = new(60, 0.03f, 0);

    public MatchNet(DeadArea[] phases, float countdown = 0.4f)
    {
        Net = new CharacterNet(setup: peer =>
        {
            var match = SceneObject.CreateTemplate(MatchTemplate);
            match.AddComponent<NetIdentity>();
            match.AddComponent<PlayersManager>();
            match.AddComponent<ScoreManager>();
            match.AddComponent<ChatLog>();
            match.AddComponent<NetworkGameplayManager>();
            peer.Session.RegisterTemplate(match);
            peer.Templates[MatchTemplate] = match;
            foreach (var template in MatchTemplates.Networked)
            {
                peer.Session.RegisterTemplate(template);
            }

            foreach (var template in AITemplates.All)
            {
                peer.Session.RegisterTemplate(template);
                peer.Templates[template.Name] = template;
            }
        });
        A = Net.Join("a");
        HostPlayer = Net.Spawn(CharacterTemplates.PlayerName, new Vector3(0, 0.03f, 0), Net.Host);
        APlayer = Net.Spawn(CharacterTemplates.PlayerName, ClientStart, A);
        foreach (var peer in Net.All)
        {
            peer.Do(() =>
            {
                Array.ForEach(SceneObject.FindAll<PlayerInputController>(), c => c.enabled = false);
                var arena = new SceneObject("Match").AddComponent<MatchArena>();
                arena.Phases = phases;
                arena.Countdown = countdown;
            });
        }

        Net.Step(5);
    }

    public CharacterNet Net { get; }

    public CharacterNet.Peer Host => Net.Host;

    public CharacterNet.Peer A { get; }

    public uint HostPlayer { get; }

    public uint APlayer { get; }

    public uint MatchId { get; private set; }

    /// <summary>Spawns the match on the host with both players in its table; returns once every peer has it.</summary>
    public void Begin()
    {
        MatchId = Host.Do(() =>
        {
            var obj = SceneObject.Clone(Host.Templates[MatchTemplate]);
            var id = Host.Session.NetSpawn(obj)!.netId;
            var table = obj.GetComponent<PlayersManager>()!;
            table.UpdatePlayerInfo((int)HostPlayer, 0, 0, "Hosta", string.Empty, string.Empty, true);
            table.UpdatePlayerInfo((int)APlayer, 0, 0, "Ayla", string.Empty, string.Empty, true);
            return id;
        });
        Assert.True(Net.StepUntil(() => Net.All.All(p => p.Find<NetworkGameplayManager>(MatchId) is not null)));
    }

    /// <summary>A rifleman of the match standing still at a place: its brain and its weapon starter are off.</summary>
    public uint SpawnBot(Vector3 at) => Net.Spawn(AITemplates.RiflemanName, at, setup: c =>
    {
        c.GetComponent<AICharacterShooterNav>()!.enabled = false;
        c.GetComponent<AIItemStarter>()!.enabled = false;
    });

    /// <summary>On the host: damage enough to kill the character, credited to an attacker (−1 for a bot or the zone).</summary>
    public void Kill(uint victim, int attacker) => Host.Do(() => Character(Host, victim).ApplyDamage(255, Vector3.UnitY, attacker, 0));

    public NetworkGameplayManager Match(CharacterNet.Peer peer) => peer.Get<NetworkGameplayManager>(MatchId);

    public CharacterSystem Character(CharacterNet.Peer peer, uint id) => peer.Get<CharacterSystem>(id);

    public void Dispose() => Net.Dispose();
}
