namespace Korvane.Game.Tests.Characters;

/// <summary>The test level loaded headless (its own walker removed), with bare motor capsules to drop into it.</summary>
internal sealed class MotorLevel : IDisposable
{
    private readonly GameTestContext game = new();

    public MotorLevel()
    {
        Context.Scenes.LoadNow(TestLevelScene.Name);
        SceneObject.DestroyImmediate(SceneObject.Find("Walker"));
    }

    public EngineContext Context => game.Context;

    public HeadlessHost Host => game.Host;

    /// <summary>Seconds per frame; one physics step each.</summary>
    public static float Step => 0.02f;

    /// <summary>A capsule 1.8 m tall with a motor and a recorder of its named messages, standing at <paramref name="position"/>.</summary>
    public CharacterMotor Capsule(Vector3 position, Action<CharacterMotor>? setup = null)
    {
        var o = new SceneObject("Capsule");
        o.Transform.Position = position + new Vector3(0, 0.03f, 0);
        var c = o.AddComponent<CharacterCollider>();
        c.radius = 0.3f;
        c.height = 1.8f;
        c.center = new Vector3(0, 0.9f, 0);
        var motor = o.AddComponent<CharacterMotor>();
        o.AddComponent<MotorMessages>();
        setup?.Invoke(motor);
        return motor;
    }

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose() => game.Dispose();
}

/// <summary>Keeps the motor's "OnJump", "OnFall" and "OnLand" messages with the game time they came.</summary>
internal sealed class MotorMessages : Component
{
    public List<(string Name, float Time)> Seen { get; } = [];

    public int Count(string name) => Seen.Count(s => s.Name == name);

    public float? First(string name) => Seen.Where(s => s.Name == name).Select(s => (float?)s.Time).FirstOrDefault();

    private void OnJump() => Seen.Add(("OnJump", (float)Context.Time.FixedTime));

    private void OnFall() => Seen.Add(("OnFall", (float)Context.Time.FixedTime));

    private void OnLand() => Seen.Add(("OnLand", (float)Context.Time.FixedTime));
}
