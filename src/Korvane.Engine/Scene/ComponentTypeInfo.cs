/*
 * Reflects over a component type once and keeps the answers, so later questions about it cost a
 * dictionary lookup. Get is the way in: it returns the cached entry or runs the private
 * constructor, which fills the flags and compiles Create into a delegate that calls the
 * constructor without reflection. Entries are immutable and shared by all callers.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>What the engine knows about a component type: which lifecycle methods it overrides and how to make one.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate));
        HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep));
        HasGUI = Overrides(type, nameof(Component.OnGUI));
        DrawingOnly = type.IsDefined(typeof(DrawingOnlyAttribute), inherit: true);
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Abstract types and types without a parameterless constructor still get a usable entry;
        // only calling Create throws.
        if (ctor is not null && !type.IsAbstract)
        {
            Create = Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile();
        }
        else
        {
            Create = () => throw new InvalidOperationException($"{type.Name} has no parameterless constructor.");
        }
    }

    public Type Type { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasPhysicsStep { get; }

    public bool HasGUI { get; }

    /// <summary>Its frame work only feeds drawing and sound (<see cref="DrawingOnlyAttribute"/>).</summary>
    public bool DrawingOnly { get; }

    public Func<Component> Create { get; }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        // The empty parameter list keeps overloads with arguments from matching. An override
        // inherited from an intermediate class counts too: if B derives from A and only A
        // overrides OnUpdate, the declaring type is A, so B reports true.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
