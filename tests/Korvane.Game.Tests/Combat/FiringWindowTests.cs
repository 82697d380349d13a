/*
 * Runs the game in a real window, has a scripted player fire a rifle in first person, and judges
 * the result from a screenshot. The test builds the catalogue, game manager and player by hand,
 * then a Shooter component works the controls while the window runs. Timing ties the parts
 * together: the rifle comes out after 0.2 s, firing starts after 0.6 s, the picture is taken at
 * 1.6 s and the window closes at 1.8 s.
 */
using Korvane.Game.Tests.Control;
using Korvane.Game.Tests.UI;
using Raylib_cs;

namespace Korvane.Game.Tests.Combat;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FiringWindowTests
{
    /// <summary>Once the player is in the game, takes the rifle into the hands, then holds the fire button down.</summary>
    private sealed class Shooter : Component
    {
        public PlayerCharacter? Player;

        private float age;
        private bool armed;

        protected override void OnUpdate()
        {
            age += Time.deltaTime;
            if (Player is null)
            {
                return;
            }

            // The flag makes this happen once; without it every later frame would add another
            // rifle and toggle the equipped item again.
            if (!armed && age > 0.2f)
            {
                armed = true;
                var bag = Player.GetComponent<CharacterInventory>()!;
                bag.AddItemByIndex(ItemTable.IndexOf("Rounds556"), 60, -1);
                bag.ToggleUseEquipped(bag.AddItemByIndex(ItemTable.IndexOf("AssaultRifle"), 1, 30));
            }

            // Called each frame, with false until 0.6 s and true from then on, so the trigger
            // reads as held rather than tapped.
            Player.GetComponent<FPSController>()!.Trigger1(age > 0.6f);
        }
    }

    [WindowFact]
    public void Automatic_fire_in_first_person_shows_the_rifle_its_tracers_and_the_muzzle_light()
    {
        var shot = Path.Combine(Path.GetTempPath(), "korvane-firing-" + Guid.NewGuid().ToString("N") + ".png");
        using var ctx = GameApp.CreateContext(new EngineOptions { Name = "window", Headless = false, Prefs = PrefsStore.InMemory(), Version = "1.2.3" });
        using (ctx.Enter())
        {
            ctx.Scenes.LoadNow(TestLevelScene.Name);
            // The level's own walker goes before the test's player is spawned.
            SceneObject.DestroyImmediate(SceneObject.Find("Walker"));
            var catalogue = new SceneObject("Items").AddComponent<ItemManager>();
            catalogue.ItemsList = ItemCatalogue.Items;
            catalogue.SetupCatalogue();
            Korvane.itemManager = catalogue;
            var manager = new SceneObject("GameManager").AddComponent<GameManager>();
            manager.PlayerNetID = 1;
            Korvane.gameManager = manager;
            var player = ControlLevel.Spawn(TestLevelScene.Spawn, 1);
            var bag = player.GetComponent<CharacterInventory>()!;
            new SceneObject("Shooter").AddComponent<Shooter>().Player = player;
            var host = new WindowedHost(ctx, new WindowOptions { Width = 1280, Height = 720, Audio = false, ScreenshotPath = shot, ScreenshotAfterSeconds = 1.6f, QuitAfterSeconds = 1.8f });
            Assert.Equal(0, host.Run());
            Assert.Equal(shot, host.ScreenshotWritten);
            // The pattern fails both when no weapon is in the hands and when all 30 rounds are
            // still loaded.
            Assert.True(bag.FPSEquipment is FPSWeaponEquipment { Ammo: < 30 }, "the rifle fired");
        }

        var image = Raylib.LoadImage(shot);
        try
        {
            // Above the hands, tracers and the flash are a warm glow brighter than anything in the level's daylight palette.
            var glow = 0;
            // Every second pixel of rows 150 to 538 is sampled, about 125,000 samples in a
            // 1280-pixel-wide picture.
            for (var y = 150; y < 540; y += 2)
            {
                for (var x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Red and green must be high and blue clearly lower: (255, 220, 120) counts,
                    // while pure white fails on blue.
                    glow += c.R > 235 && c.G > 190 && c.B < 170 ? 1 : 0;
                }
            }

            Assert.True(glow > 10, $"only {glow} glowing samples");
        }
        finally
        {
            Raylib.UnloadImage(image);
            // When the variable is unset or empty the picture is deleted; otherwise its value is
            // the path the picture is moved to, replacing any file there. This runs even if the
            // glow check fails.
            if (Environment.GetEnvironmentVariable("KORVANE_KEEP_SHOTS") is not { Length: > 0 } keep)
            {
                File.Delete(shot);
            }
            else
            {
                File.Move(shot, keep, overwrite: true);
            }
        }
    }
}
