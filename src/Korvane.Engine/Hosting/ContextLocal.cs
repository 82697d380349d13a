namespace Korvane.Engine;

/// <summary>
/// A value that each engine context keeps for itself: what would be a static field elsewhere (a singleton's
/// instance, a registry) is a static readonly <see cref="ContextLocal{T}"/> whose <see cref="Value"/> belongs
/// to the current context.
/// </summary>
public sealed class ContextLocal<T>(Func<T>? initial = null)
{
    private readonly Func<T>? initial = initial;

    public T Value
    {
        get => Get(EngineContext.Current);
        set => EngineContext.Current.Locals[this] = value;
    }

    public T Get(EngineContext context)
    {
        if (context.Locals.TryGetValue(this, out var v))
        {
            return (T)v!;
        }

        if (initial is null)
        {
            return default!;
        }

        var made = initial();
        context.Locals[this] = made;
        return made;
    }
}
