/*
 * Sends one placing request per refusal case from Ann's client to the host and checks that nothing
 * is placed. Each Ask value changes one part of an otherwise ordinary request for a held WoodFloor
 * in front of Ann. After the worlds are stepped, the host's pieces, its log and Ann's own pieces
 * are compared, so a piece that exists only on the client fails too.
 */
using Korvane.Game.Tests.Items;

namespace Korvane.Game.Tests.Building;

/// <summary>What the host refuses when a client asks it for a piece.</summary>
public class RefusedPlacingTests
{
    public enum Ask
    {
        NotHeld,
        OutOfReach,
        OnAnotherPiece,
        OnACharacter,
        NoBuildingPiece,
    }

    [Theory]
    [InlineData(Ask.NotHeld, "is not in the character's hands")]
    [InlineData(Ask.OutOfReach, "out of reach")]
    [InlineData(Ask.OnAnotherPiece, "inside the piece")]
    [InlineData(Ask.OnACharacter, "inside the character")]
    [InlineData(Ask.NoBuildingPiece, "is no building piece")]
    public void The_host_refuses_a_piece_that_is_not_held_out_of_reach_inside_another_or_a_character_or_no_piece(Ask ask, string reason)
    {
        using var w = new BuildWorld("Ann", "Bob");
        var ann = w.Clients[0];
        var me = ItemWorld.Me(ann);
        // The request names WoodFloor even for NotHeld, so holding a WoodWall is what makes that
        // case differ.
        w.Hold(ann, ask == Ask.NotHeld ? "WoodWall" : "WoodFloor", 3);
        var at = ann.Do(() => ItemWorld.InFront(me, 3f) with { Y = 0 });
        if (ask == Ask.OnAnotherPiece)
        {
            ann.Do(() => me.CmdRequestSpawnObject(at, Quaternion.Identity, BuildWorld.Id("WoodFloor"), string.Empty));
            w.World.StepSeconds(1.2f);
            // The first floor must really stand, or the second request would have nothing to run
            // into.
            Assert.Single(BuildWorld.Pieces(w.Host));
            at += new Vector3(0.5f, 0, 0.5f);
        }

        var bob = ItemWorld.Me(w.Clients[1]);
        // OutOfReach adds 12 to the 3 already in front of Ann. OnACharacter aims 2 from Ann toward
        // Bob, whose position is read in his own context.
        var (id, position) = ask switch
        {
            Ask.OutOfReach => (BuildWorld.Id("WoodFloor"), at + (ann.Do(() => me.transform.Forward) * 12f)),
            Ask.OnACharacter => (BuildWorld.Id("WoodFloor"), w.Clients[1].Do(() => bob.transform.Position) is var b ? ann.Do(() => me.transform.Position + Vector3.Normalize(b - me.transform.Position) * 2f) : at),
            Ask.NoBuildingPiece => (BuildWorld.Id("AssaultRifle"), at),
            _ => (BuildWorld.Id("WoodFloor"), at),
        };
        if (ask == Ask.OnACharacter)
        {
            // Bob stands where the floor is asked for.
            w.Clients[1].Do(() => bob.transform.Position = position + new Vector3(0, 0.2f, 0));
            w.World.StepSeconds(0.5f);
        }

        // Counted after the setup, so OnAnotherPiece starts from 1 and not 0.
        var before = BuildWorld.Pieces(w.Host).Length;
        ann.Do(() => me.CmdRequestSpawnObject(position, Quaternion.Identity, id, string.Empty));
        w.World.StepSeconds(0.5f);

        Assert.Equal(before, BuildWorld.Pieces(w.Host).Length);
        Assert.Contains(w.Host.Context.Log.Memory.Lines, l => l.Contains("CmdRequestSpawnObject", StringComparison.Ordinal) || l.Contains("Refused a piece", StringComparison.Ordinal) ? l.Contains(reason, StringComparison.Ordinal) : false);
        Assert.Equal(before, BuildWorld.Pieces(ann).Length);
    }
}
