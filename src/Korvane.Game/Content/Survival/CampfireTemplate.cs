namespace Korvane.Game;

/// <summary>
/// A campfire to cook on: a ring of stones and logs with flames, smoke and a crackle, and an inventory the host
/// keeps (put raw meat in, take cooked meat out through its "Stock" screen) with the campfire's mixes of
/// <see cref="RecipeBook"/>. One template per context; levels clone it where their camps are.
/// </summary>
public static class CampfireTemplate
{
    /// <summary>The hover text.</summary>
    public const string Text = "Campfire: press F to cook";

    private static readonly ContextLocal<SceneObject> Made = new(Make);

    public static SceneObject Template => Made.Value;

    private static readonly ContextLocal<SceneObject> MadePlaced = new(MakePlaced);

    /// <summary>The same campfire as a placed building piece, which the scene save keeps and whose content is stored.</summary>
    public static SceneObject Placed => MadePlaced.Value;

    /// <summary>
    /// The placed campfire is made with the catalogue (its placing tool names it), before the recipe book can read
    /// the catalogue, so each clone takes the campfire's mixes as it is made.
    /// </summary>
    private static SceneObject MakePlaced()
    {
        var root = Make("Campfire.Placed", withMixes: false);
        root.AddComponent<ObjectPlacing>();
        root.AddComponent<CampfireMixes>();
        return root;
    }

    private static SceneObject Make() => Make("Campfire", withMixes: true);

    private static SceneObject Make(string name, bool withMixes)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<NetIdentity>();
        var model = new SceneObject("Model", root.Transform);
        model.Transform.LocalScale = new Vector3(3f);
        model.AddComponent<MeshRenderer>().Set(ItemMeshes.Build(ItemModel.Campfire), new Material(Color.White, "Campfire"));
        var reach = root.AddComponent<BoxCollider>();
        reach.size = new Vector3(1.2f, 0.6f, 1.2f);
        reach.center = new Vector3(0, 0.3f, 0);

        root.AddComponent<CharacterInventory>();
        var stocker = root.AddComponent<ItemStocker>();
        stocker.ActiveText = Text;
        stocker.DistanceLimit = 3f;
        var cooker = root.AddComponent<ItemCooker>();
        if (withMixes)
        {
            cooker.ItemMixes = RecipeBook.CampfireMixes();
        }

        Flames(root);
        Smoke(root);
        var crackle = root.AddComponent<AudioSource>();
        crackle.clip = FireSound.Crackle;
        crackle.loop = true;
        crackle.playOnAwake = true;
        crackle.spatialBlend = 1f;
        crackle.minDistance = 2f;
        crackle.maxDistance = 25f;
        crackle.volume = 0.6f;
        return root;
    }

    private static void Flames(SceneObject root)
    {
        var o = new SceneObject("Fire", root.Transform);
        o.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        o.Transform.LocalRotation = MathUtil.Euler(-90, 0, 0);
        var e = ParticlePresets.Flame(o.AddComponent<ParticleEmitter>());
        e.maxParticles = 60;
        e.maxSpeed = 1.4f;
        e.startRadius = 0.22f;
        e.startSize = 0.42f;
    }

    private static void Smoke(SceneObject root)
    {
        var o = new SceneObject("Smoke", root.Transform);
        o.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        o.Transform.LocalRotation = MathUtil.Euler(-90, 0, 0);
        var e = ParticlePresets.Smoke(o.AddComponent<ParticleEmitter>());
        e.emissionRate = 6f;
        e.maxParticles = 50;
        e.endSize = 1.5f;
    }
}
