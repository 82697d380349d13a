using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>
/// A single-player game of Harrowfen, loaded once for the tests of the collection: the host has brought the
/// valley's cars, and the daily mission being played is the wolves mission.
/// </summary>
public sealed class HarrowfenGame : IDisposable
{
    /// <summary>The wolves mission's place in the level's missions.</summary>
    public const int WolvesMission = 4;

    private readonly SessionWorld world = new();

    public HarrowfenGame()
    {
        Solo = world.Add("Solo");
        world.Step();
        Solo.Do(() =>
        {
            GameConfiguration.PlayingMission(WolvesMission);
            Solo.Menu.LevelSelected(HarrowfenScene.Name);
            Solo.Menu.StartSinglePlayer();
        });
        Assert.True(world.StepUntil(() => Solo.Scene == HarrowfenScene.Name && Cars().Length == CarParking.Count, 600f));
        Layout = new HarrowfenLayout(new HarrowfenTerrain());
    }

    internal SessionWorld.Peer Solo { get; }

    /// <summary>The same layout the level was built from.</summary>
    public HarrowfenLayout Layout { get; }

    public T Do<T>(Func<T> action) => Solo.Do(action);

    public void Do(Action action) => Solo.Do(action);

    public void StepSeconds(float seconds) => world.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, float maxSeconds) => world.StepUntil(condition, maxSeconds);

    /// <summary>The cars in the level.</summary>
    public Car[] Cars() => Solo.Do(() => SceneObject.FindAll<Car>().Where(c => SceneObject.Exists(c)).ToArray());

    /// <summary>The level's car places, in the order the level made them.</summary>
    public ObjectsSpawner[] Places() => Solo.Do(() => SceneObject.FindAll<ObjectsSpawner>().Where(s => s.sceneObject.Name.StartsWith("Car place", StringComparison.Ordinal)).ToArray());

    public void Dispose() => world.Dispose();
}

[CollectionDefinition(Name)]
public sealed class HarrowfenGameCollection : ICollectionFixture<HarrowfenGame>
{
    public const string Name = "a game of Harrowfen";
}
