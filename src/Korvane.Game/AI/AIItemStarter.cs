namespace Korvane.Game;

/// <summary>
/// Hands an AI character its weapons in timed sets and switches its brain to fighting: the first set after
/// half to all of <see cref="TimeWait"/> seconds, each later one its set's <see cref="ItemSet.NextTime"/> plus up
/// to nine seconds after the one before. Runs on the host only and stops after the last set.
/// <para>A set's first item that can be held goes into the hands when the hands are empty, so the brain has
/// something to pull the trigger of.</para>
/// </summary>
public sealed class AIItemStarter : Component
{
    public CharacterSystem? character;

    public AICharacterShooterNav? ai;

    public ItemSet[] ItemSets = [];

    public float TimeWait = 60f;

    public float timeTmp;

    /// <summary>The next set to hand out.</summary>
    public int CurrentSet;

    protected override void OnStart()
    {
        character = GetComponent<CharacterSystem>();
        ai = GetComponent<AICharacterShooterNav>();
        timeTmp = Time.time;
        TimeWait = GameRandom.Range(TimeWait * 0.5f, TimeWait);
    }

    protected override void OnUpdate()
    {
        if (character is null || !(character.IsServer || character.netId == 0) || CurrentSet >= ItemSets.Length || Time.time < timeTmp + TimeWait)
        {
            return;
        }

        if (getNewSet())
        {
            CurrentSet++;
            if (ai is not null)
            {
                ai.Fighting = true;
            }
        }

        timeTmp = Time.time;
    }

    /// <summary>Adds the current set (one of its items at random, or all in order) to the inventory and shows it on every peer.</summary>
    public bool getNewSet()
    {
        if (character?.inventory is not { } inventory || CurrentSet >= ItemSets.Length || ItemSets[CurrentSet] is not { } set)
        {
            return false;
        }

        TimeWait = set.NextTime + GameRandom.Range(0, 10);
        ItemCollector? first = null;
        if (set.RandomEquipOne)
        {
            if (set.Items.Length > 0)
            {
                first = inventory.AddItemByItemData(set.Items[GameRandom.Range(0, set.Items.Length)], 1, -1, -1);
            }
        }
        else
        {
            foreach (var entry in set.Items)
            {
                var slot = inventory.AddItemByItemData(entry, 1, -1, -1);
                if (first is null && slot?.Item?.ItemFPS is not null)
                {
                    first = slot;
                }
            }
        }

        if (inventory.FPSEquipment is null && first?.Item?.ItemFPS is not null)
        {
            inventory.ToggleUseEquipped(first);
        }

        inventory.IsReady = true;
        inventory.CmdUpdateOtherInventory(inventory.GenStickerTextData(), inventory.UpdateCount);
        return true;
    }
}
