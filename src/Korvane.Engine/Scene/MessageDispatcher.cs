using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>Delivers named messages to components; the methods of each type are looked up once and cached.</summary>
internal static class MessageDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>Delivers to every component of the object; returns how many methods ran.</summary>
    public static int Deliver(SceneObject obj, string name, object? argument)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy)
        {
            return 0;
        }

        var n = 0;
        var list = obj.ComponentList;
        // Receivers may add or remove components; walk a snapshot of the count and skip the removed.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed)
            {
                continue;
            }

            var method = Pick(Methods(c.GetType(), name), argument);
            if (method is null)
            {
                continue;
            }

            n++;
            try
            {
                method.Invoke(c, method.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                obj.Runtime.ReportException(c, name, e.InnerException);
            }
        }

        return n;
    }

    /// <summary>Binds a parameterless method by name for scheduled calls.</summary>
    public static Action BindAction(Component c, string name)
    {
        var method = Methods(c.GetType(), name).FirstOrDefault(m => m.GetParameters().Length == 0);
        if (method is null)
        {
            c.sceneObject.Runtime.Log.Error($"Trying to Invoke method: {c.GetType().Name}.{name} couldn't be called.");
            return static () => { };
        }

        return () => method.Invoke(c, null);
    }

    private static MethodInfo[] Methods(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var found = new List<MethodInfo>();
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var m in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == n && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition
                    && !found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    found.Add(m);
                }
            }
        }

        return [.. found];
    });

    private static MethodInfo? Pick(MethodInfo[] candidates, object? argument)
    {
        MethodInfo? noArg = null;
        MethodInfo? oneArg = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                noArg ??= m;
                continue;
            }

            var pt = ps[0].ParameterType;
            var accepts = argument is null
                ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null
                : pt.IsInstanceOfType(argument);
            if (accepts)
            {
                oneArg ??= m;
            }
        }

        // With an argument, a method that takes it wins; without one, the parameterless method does.
        return argument is null ? noArg ?? oneArg : oneArg ?? noArg;
    }
}
