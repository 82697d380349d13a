/*
 * Covers two pieces of session setup. The first test wires the managers onto one object by hand,
 * lets two frames run, and follows a preset index from saved data to the spawned character. The
 * second runs an item starter against the clock and checks after each stretch how many sets it has
 * handed out and what the soldier then holds.
 */
namespace Korvane.Game.Tests.AI;

public class ManagersTests
{
    [Fact]
    public void The_character_manager_carries_the_presets_registers_their_templates_and_clamps_a_selection()
    {
        using var game = new GameTestContext();
        var o = new SceneObject("Korvane");
        var gm = o.AddComponent<GameManager>();
        var network = o.AddComponent<GameNetwork>();
        var players = o.AddComponent<PlayerManager>();
        var characters = o.AddComponent<CharacterManager>();
        SessionTemplates.Configure(network, players, characters);
        o.AddComponent<KorvaneManager>();
        game.Host.RunFrames(2);

        var presets = CharacterPresets.Get();
        Assert.Same(characters, Korvane.characterManager);
        Assert.Equal(presets, characters.CharacterPresets);
        Assert.All(presets, p => Assert.Contains(p.CharacterTemplate!, network.SpawnableTemplates));

        // Index 99 is past the end, so the selection falls back to the last preset instead of
        // failing.
        characters.SetupCharacter(new CharacterSaveData { PlayerName = "Ann", CharacterKey = "k1", CharacterIndex = 99 });
        Assert.Equal(presets.Length - 1, characters.CharacterIndex);
        Assert.Same(presets[^1].CharacterTemplate, characters.CharacterSelected);
        Assert.Equal(("Ann", "k1"), (gm.UserName, gm.CharacterKey));

        // Without the player save a new character cannot be created; the player keeps the one chosen.
        characters.SelectCreateCharacter(1);
        Assert.Equal(1, characters.characterCreate.CharacterIndex);
        Assert.False(characters.CreateCharacter("Bob"));
        Assert.Equal("Ann", gm.UserName);

        // The host builds a player's character from the manager's preset.
        var made = players.InstantiatePlayer(7, "u", "Ann", "k1", 1, 0, -1);
        Assert.Equal(presets[1].CharacterTemplate!.Name, made!.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal));
        // Here an index one past the end is not clamped: no character is made and the result is
        // null.
        Assert.Null(players.InstantiatePlayer(7, "u", "Ann", "k1", presets.Length, 0, -1));
    }

    [Fact]
    public void The_item_starter_arms_a_soldier_within_its_wait_then_after_the_next_sets_time_and_then_stops()
    {
        using var f = new AIField();
        // Cloned directly because the field's Soldier helper empties the item sets and turns
        // Fighting on, the very things observed here.
        var o = SceneObject.Clone(AITemplates.Get().Rifleman, Vector3.Zero, Quaternion.Identity);
        var starter = o.GetComponent<AIItemStarter>()!;
        starter.TimeWait = 60f;
        starter.ItemSets =
        [
            new ItemSet { Items = [ItemCatalogue.Item("Pistol")], NextTime = 20f },
            new ItemSet { Items = [ItemCatalogue.Item("Bandage"), ItemCatalogue.Item("Water")], RandomEquipOne = false },
        ];
        var brain = o.GetComponent<AICharacterShooterNav>()!;
        var bag = o.GetComponent<CharacterInventory>()!;
        f.Run(29.5f);
        // The checks fall at 29.5, 60.5 and 90.5 seconds, and CurrentSet must read 0, 1 and 2
        // there. Fighting is still off at the first check and on at the second.
        Assert.Equal(0, starter.CurrentSet);
        Assert.False(brain.Fighting);

        f.Run(31f);
        Assert.Equal(1, starter.CurrentSet);
        Assert.True(brain.Fighting);
        Assert.IsType<FPSWeaponEquipment>(bag.FPSEquipment);
        Assert.True(o.GetComponentInChildren<AIWeapon>()!.EquippedWeapon!.InfinityAmmo);

        f.Run(30f);
        Assert.Equal(2, starter.CurrentSet);
        // One pistol from the first set, then both the bandage and the water, since RandomEquipOne
        // is off for the second set.
        Assert.Equal(3, bag.Items.Count);
        f.Run(90f);
        // Another 90 seconds add nothing: with both sets used up, the starter does not begin
        // again.
        Assert.Equal(3, bag.Items.Count);
    }
}
