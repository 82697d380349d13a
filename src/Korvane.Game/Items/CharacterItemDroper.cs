namespace Korvane.Game;

/// <summary>
/// The death drop of a player or human character: its owner sends the inventory as an item-list text and the
/// host spills every slot as its own world item at the body, or, with <see cref="DropSplit"/> off, leaves one bag
/// holding them all (its text rewritten from what could be read). The host reads the text once per death, only while its own copy of the character has no health left, and holds it to
/// <see cref="ItemRules.MaxSlots"/> slots and <see cref="ItemRules.MaxCount"/> units a slot.
/// </summary>
public sealed class CharacterItemDroper : NetComponent
{
    private static readonly NetCallTable<CharacterItemDroper> Calls = new();

    private static readonly NetCall CmdDropItemCall = Calls.Command("CmdDropItem", NetChannel.Reliable,
        static (c, a, from) => c.ServerDropItem(a.ReadString(), from));

    /// <summary>Spill every item separately instead of one bag.</summary>
    public bool DropSplit = true;

    /// <summary>The bag template (with an <see cref="ItemBackpack"/>).</summary>
    public SceneObject? Backpack;

    /// <summary>The character, found at first activation.</summary>
    public CharacterSystem? character;

    private bool droppedThisDeath;

    protected override void OnStart() => character = GetComponent<CharacterSystem>();

    protected override void OnUpdate()
    {
        if (character is not null && character.HP > 0)
        {
            droppedThisDeath = false;
        }
    }

    /// <summary>On the peer that keeps the inventory: sends it to the host to fall to the ground, and empties it.</summary>
    public void DropItem()
    {
        character ??= GetComponent<CharacterSystem>();
        if (character is null || GetComponent<CharacterInventory>() is not { } inventory || !inventory.IsMine)
        {
            return;
        }

        var text = inventory.GetItemDataText();
        if (IsServer || netId == 0)
        {
            ServerDropItem(text, null);
        }
        else
        {
            SendCommand(CmdDropItemCall, text);
        }

        // What lies on the ground is no longer carried: a character that respawns without a starting kit would
        // otherwise still hold it.
        inventory.RemoveAllItem();
    }

    private void ServerDropItem(string itemdata, NetConnection? from)
    {
        character ??= GetComponent<CharacterSystem>();
        if (character is null || character.HP > 0 || droppedThisDeath)
        {
            HostRefusals.Refuse(from, $"CmdDropItem on \"{Name}\": the character is not newly dead.");
            return;
        }

        if (itemdata.Length > ItemRules.MaxTextLength)
        {
            HostRefusals.Refuse(from, $"CmdDropItem on \"{Name}\": a text of {itemdata.Length} characters.");
            return;
        }

        droppedThisDeath = true;
        var position = character.transform.Position;
        if (!DropSplit)
        {
            if (Backpack is not null && SceneObject.Exists(Korvane.gameNetwork))
            {
                var contents = ItemListText.Clean(itemdata, ItemManager.Find(), ItemRules.MaxSlots, out var checkedReport);
                if (ItemListText.Describe(checkedReport) is { } mended)
                {
                    Context.Log.Warning($"CmdDropItem on \"{Name}\": {mended}.");
                }

                Korvane.gameNetwork!.RequestSpawnBackpack(Backpack, contents, position, Quaternion.Identity);
            }

            return;
        }

        if (ItemListText.FieldCount(itemdata) <= 3)
        {
            return;
        }

        var entries = ItemListText.Read(itemdata, ItemManager.Find(), out var report, ItemRules.MaxSlots);
        if (ItemListText.Describe(report) is { } line)
        {
            Context.Log.Warning($"CmdDropItem on \"{Name}\": {line}.");
        }

        foreach (var e in entries)
        {
            if (ItemRules.IsCount(e.Num))
            {
                ItemSpawning.SpawnItem(e.Item, ItemRules.Tag(e.Item, e.NumTag), e.Num, position, Quaternion.Identity);
            }
        }
    }
}
