namespace Korvane.Game;

/// <summary>The names shown for opponents in the kill feed; its object lives across scene loads and the last one made is <see cref="instance"/>.</summary>
public sealed class EnemyNames : Component
{
    /// <summary>The kill feed draws an index from 0 to 48, so the list holds at least 49 names.</summary>
    public const int DrawnCount = 49;

    public static EnemyNames? instance
    {
        get => Current.Value.Instance;
        private set => Current.Value.Instance = value;
    }

    private static readonly ContextLocal<Holder> Current = new(() => new Holder());

    public string[] enemynames = [];

    protected override void OnCreated()
    {
        sceneObject.MarkPersistent();
        instance = this;
    }

    private sealed class Holder
    {
        public EnemyNames? Instance;
    }
}
