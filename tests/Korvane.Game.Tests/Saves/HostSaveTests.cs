/*
 * Checks what the host accepts when a client sends its character's record for saving. The client
 * writes the record as text and sends it with CmdSaveCharacterData; the host compares it with the
 * sender's character, puts in the health and position it knows itself, and stores the result.
 * Refused records must leave the store unchanged and a reason in the host's log. Commands take
 * time to arrive, so the tests step the world before they read the store.
 */
using Korvane.Game.Tests.Items;
using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.Saves;

public class HostSaveTests
{
    /// <summary>
    /// Gives the ending of the store keys for a character's record, worked out in that peer's own
    /// game. The tests ask the host, since its store is the one examined.
    /// </summary>
    private static string Suffix(SessionWorld.Peer peer, CharacterSystem c) => peer.Do(() => Korvane.playerSave!.SuffixOf(c));

    private static PlayerSaveData Stored(SessionWorld.Peer peer, string suffix) => peer.Do(() => Korvane.playerSave!.ReadData(suffix));

    [Fact]
    public void The_host_keeps_a_clients_record_only_for_its_own_character_with_the_values_it_decides()
    {
        using var items = new ItemWorld("Cleo");
        var (host, cleo) = (items.Host, items.Clients[0]);
        var mine = ItemWorld.Me(cleo);
        var hana = ItemWorld.Me(host);
        // The same character exists twice: mine on the client, and this copy on the host, whose
        // health and place decide what is saved.
        var cleoAtHost = ItemWorld.CopyOf(host, cleo);
        var cleoSuffix = Suffix(host, cleoAtHost);
        var hanaSuffix = Suffix(host, hana);
        host.Do(() => hana.SaveCharacterData(false));
        // Kept as the reference for the end of the test: Hana's record must still equal it after
        // the client's attempts.
        var hanaRecord = Stored(host, hanaSuffix);
        Assert.Equal("Hana", hanaRecord.PlayerName);

        // Cleo's own record, claiming more health than she has: the host keeps it with its own health and place.
        host.Do(() => cleoAtHost.HP = 64);
        cleo.Do(() =>
        {
            mine.inventory!.AddItemByItemData(ItemCatalogue.Item("Wood"), 3, -1, -1);
            var claim = Korvane.playerSave!.BuildRecord(mine)!.Value with { Health = 255, Position = "900,900,900" };
            mine.CmdSaveCharacterData(PlayerRecordText.Write(claim));
        });
        // The record starts with no items, so a filled ItemData shows that the client's save has
        // arrived.
        Assert.True(items.World.StepUntil(() => Stored(host, cleoSuffix).ItemData.Length > 0));
        var kept = Stored(host, cleoSuffix);
        // The bag is taken from the client, but the health is the host's 64 and not the claimed
        // 255.
        Assert.Equal((cleo.Do(() => mine.inventory!.GetItemDataText()), (byte)64, "Cleo"), (kept.ItemData, kept.Health, kept.PlayerName));
        Assert.True(PlayerRecordText.ReadPosition(kept.Position) is { } at && Vector3.Distance(at, host.Do(() => cleoAtHost.transform.Position)) < 0.01f);

        // A record naming another player or character, or a request for another's record, is refused.
        foreach (var forged in new[] { hanaRecord with { ItemData = "|||" }, kept with { CharacterKey = "other", ItemData = "|||" } })
        {
            // The first record names Hana, the second Cleo with a character key not hers. Both
            // carry \"|||\" as items, so a write that got through would show in the comparison
            // below.
            cleo.Do(() => mine.CmdSaveCharacterData(PlayerRecordText.Write(forged)));
        }

        // Waits out the limit of one logged refusal a second; without it the refusal of the next
        // request would be missing from the log.
        items.World.StepSeconds(1.1f);
        cleo.Do(() => mine.CmdGetSaveData(hanaSuffix));
        items.World.StepSeconds(0.5f);
        Assert.Equal(hanaRecord, Stored(host, hanaSuffix));
        Assert.Equal(kept, Stored(host, cleoSuffix));
        // The forged character key must not have started a new record of its own either.
        Assert.False(host.Do(() => Prefs.HasKey(PlayerSaveKeys.Item + PlayerSaveKeys.Suffix(kept.UID, host.Scene, "other", "Cleo"))));

        // Refusals are logged at most once a second for each sender: one for the forged records, one for the request.
        var refusals = host.Context.Log.Memory.Lines.Where(l => l.Contains("Refused CmdSaveCharacterData") || l.Contains("Refused CmdGetSaveData")).ToArray();
        Assert.Contains(refusals, l => l.Contains("belongs to another player or character"));
        Assert.Contains(refusals, l => l.Contains("it asked for another record"));

        // Loading through the host brings back what the host kept: the bag on the client, the health on the host.
        host.Do(() => cleoAtHost.HP = 20);
        cleo.Do(() => mine.inventory!.RemoveAllItem());
        cleo.Do(() => mine.LoadCharacterData(true));
        Assert.True(items.World.StepUntil(() => cleo.Do(() => mine.inventory!.GetItemDataText()) == kept.ItemData));
        // The health gets its own wait, since it need not reach the client together with the bag.
        Assert.True(items.World.StepUntil(() => cleo.Do(() => mine.HP) == 64));
        Assert.Equal(64, host.Do(() => cleoAtHost.HP));
    }

    [Fact]
    public void A_save_that_arrives_after_the_death_does_not_bring_back_what_was_dropped()
    {
        using var items = new ItemWorld("Cleo");
        var (host, cleo) = (items.Host, items.Clients[0]);
        var mine = ItemWorld.Me(cleo);
        var cleoAtHost = ItemWorld.CopyOf(host, cleo);
        var suffix = Suffix(host, cleoAtHost);
        // The text is made while the wood is still in the bag and sent only after the death, which
        // plays the late save.
        var text = cleo.Do(() =>
        {
            mine.inventory!.AddItemByItemData(ItemCatalogue.Item("Wood"), 3, -1, -1);
            return Korvane.playerSave!.GetPlayerSaveToText(mine);
        });
        host.Do(() =>
        {
            cleoAtHost.HP = 0;
            cleoAtHost.RemoveCharacterData();
        });
        cleo.Do(() => mine.CmdSaveCharacterData(text));
        items.World.StepSeconds(0.5f);
        Assert.Equal(string.Empty, Stored(host, suffix).ItemData);
        // The logged reason shows that the save arrived and was refused, not that it was still on
        // its way.
        Assert.Contains(host.Context.Log.Memory.Lines, l => l.Contains("Refused CmdSaveCharacterData") && l.Contains("it is dead"));
    }
}
