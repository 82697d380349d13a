namespace Korvane.Game;

/// <summary>A burst of cash coins that fly up and out from where it is made and fade away.</summary>
public sealed class CoinBurst : Component
{
    /// <summary>How many coins fly.</summary>
    public int Count = 9;

    /// <summary>Seconds until the coins have faded.</summary>
    public float Lifetime = DailyBonusUiController.EffectSeconds;

    /// <summary>How far the coins fly, pixels.</summary>
    public float Reach = 90f;

    private readonly List<(RectTransform Coin, Vector2 Direction)> coins = [];
    private CanvasGroup? group;
    private float age;

    /// <summary>How far through its life the burst is, 0 to 1.</summary>
    public float Progress => Lifetime > 0 ? Math.Clamp(age / Lifetime, 0f, 1f) : 1f;

    protected override void OnCreated()
    {
        group = GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        for (var i = 0; i < Count; i++)
        {
            var angle = MathF.PI * (0.15f + (0.7f * i / MathF.Max(1, Count - 1)));
            var coin = MenuStyle.Coin(transform, 18);
            coins.Add((coin.RectTransform!, new Vector2(-MathF.Cos(angle), -MathF.Sin(angle))));
        }

        Place();
    }

    protected override void OnUpdate()
    {
        age += Time.unscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        var p = Progress;
        var eased = 1 - ((1 - p) * (1 - p));
        foreach (var (coin, direction) in coins)
        {
            coin.Place(new Vector2(0.5f, 0.5f), direction * (Reach * eased), new Vector2(18, 18));
        }

        if (group is not null)
        {
            group.Alpha = 1 - (p * p);
        }
    }
}
