namespace Korvane.Game.Tests.AI;

/// <summary>
/// One headless context off the network with a flat field of ground, the catalogue and the AI registry: soldiers
/// (their weapon starter emptied, a counter in place of a weapon) and animals to think in it, people tagged as
/// players to be their targets, and walls to hide behind.
/// </summary>
internal sealed class AIField : IDisposable
{
    private readonly GameTestContext game = new();
    private readonly HeadlessHost host;

    /// <summary>A field whose frames last <paramref name="frame"/> seconds.</summary>
    public AIField(float frame = 0.02f)
    {
        host = new HeadlessHost(game.Context, frame);
        var catalogue = new SceneObject("Items").AddComponent<ItemManager>();
        catalogue.ItemsList = ItemCatalogue.Items;
        catalogue.SetupCatalogue();
        Korvane.itemManager = catalogue;
        Registry = new SceneObject("AI").AddComponent<AIManager>();
        Korvane.aiManager = Registry;
        Wall("Ground", new Vector3(0, -0.5f, 0), new Vector3(120, 1, 120));
        host.RunFrames(1);
    }

    public AIManager Registry { get; }

    public MemoryLogSink Log => game.Log;

    /// <summary>A solid box on the ground layer.</summary>
    public SceneObject Wall(string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name) { Layer = TestLevelScene.GroundLayer };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    /// <summary>A rifleman facing +z whose trigger is a counter and who fights from the start.</summary>
    public AICharacterShooterNav Soldier(Vector3 at, Action<AICharacterShooterNav>? setup = null)
    {
        var o = SceneObject.Clone(AITemplates.Get().Rifleman, at, Quaternion.Identity);
        o.GetComponent<AIItemStarter>()!.ItemSets = [];
        o.AddComponent<TriggerCounter>();
        var brain = o.GetComponent<AICharacterShooterNav>()!;
        brain.Fighting = true;
        o.GetComponent<CharacterSystem>()!.PrimaryWeaponDistance = 100f;
        setup?.Invoke(brain);
        return brain;
    }

    /// <summary>A wolf facing +z.</summary>
    public AnimalCharacter Wolf(Vector3 at) =>
        SceneObject.Clone(AITemplates.Get().Wolf, at, Quaternion.Identity).GetComponent<AnimalCharacter>()!;

    /// <summary>A person tagged as a player, standing at a point.</summary>
    public CharacterSystem Player(string name, Vector3 at)
    {
        var o = SceneObject.Clone(CharacterTemplates.Human(), at, Quaternion.Identity);
        o.Name = name;
        o.Tag = CharacterTemplates.PlayerTag;
        return o.GetComponent<CharacterSystem>()!;
    }

    /// <summary>Bakes the walkable surface from the walls made so far (before any character, whose zones would count as walls).</summary>
    public void Bake() => NavigationSurface.Get(game.Context).Bake();

    public void Run(float seconds) => host.RunSeconds(seconds);

    public void Frames(int n) => host.RunFrames(n);

    public void Dispose() => game.Dispose();
}

/// <summary>Counts the pulls of the trigger the brain makes when the hands hold nothing.</summary>
internal sealed class TriggerCounter : FPSItemEquipment
{
    public int Pulls;

    public override void Trigger()
    {
        base.Trigger();
        Pulls++;
    }
}
