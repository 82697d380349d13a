/*
 * Copies an object tree in two passes inside one runtime batch. CopyTree first builds the new
 * objects and bare components, recording each source and its copy in the CloneMap and in a list of
 * pairs. Clone then runs a compiled field-copy plan for each pair; by then the map is complete, so
 * a field can point to a component anywhere in the tree. Values that can't simply be assigned go
 * through CloneMap.CopyValue, which recurses into arrays, lists and data classes. Plans and type
 * classifications are cached statically per type, while the map belongs to a single clone.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Copies object trees. Each component of the copy is constructed fresh (its field initialisers run); then
/// its public fields and fields marked <see cref="SerializedAttribute"/> take the source's values: references
/// to objects and components inside the copied tree point at their copies, references outside it are shared,
/// arrays and lists are new copies, and data classes marked <see cref="SerializedAttribute"/> are deep-copied.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Keyed by the exact runtime type. The compiled plans hold no instances; source, copy and map
    /// are passed in on each call.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Action<object, object, CloneMap>> ComponentPlans = new();
    private static readonly ConcurrentDictionary<Type, Action<object, CloneMap>> DataFixups = new();
    private static readonly ConcurrentDictionary<Type, ValueKind> Kinds = new();

    /// <summary>
    /// MemberwiseClone is protected, so an open delegate is bound to it, taking the instance as its
    /// argument. It copies every field shallowly and runs no constructor.
    /// </summary>
    private static readonly Func<object, object> MemberwiseCloneFn =
        (Func<object, object>)Delegate.CreateDelegate(
            typeof(Func<object, object>),
            typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    private static readonly MethodInfo CopyValueMethod = typeof(CloneMap).GetMethod(nameof(CloneMap.CopyValue))!;

    /// <summary>
    /// Callers only test for Plain. Reference and Dynamic both lead to CopyValue, which decides by
    /// the runtime type of the value.
    /// </summary>
    private enum ValueKind
    {
        Plain,
        Reference,
        Dynamic,
    }

    /// <summary>
    /// A caller that passes mapOut gets it back filled with source-to-copy entries for objects,
    /// transforms, components and data objects. A null position or rotation leaves what the plans
    /// copied.
    /// </summary>
    public static SceneObject Clone(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, Dictionary<object, object>? mapOut = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive)
        {
            throw new ArgumentException($"Cannot clone the destroyed object \"{original.Name}\".", nameof(original));
        }

        var runtime = EngineContext.Current.Runtime;
        var map = new CloneMap(mapOut ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
        var pairs = new List<(Component Source, Component Copy)>(16);
        SceneObject root;
        // Closed in the finally block, so the batch also ends when a constructor or a plan throws.
        runtime.BeginBatch();
        try
        {
            root = CopyTree(original, parent, map, pairs);
            foreach (var (source, copy) in pairs)
            {
                var plan = ComponentPlans.GetOrAdd(source.GetType(), BuildComponentPlan);
                plan(source, copy, map);
            }

            // Must follow the plans: the root's transform is itself one of the pairs, so copying
            // its fields later could overwrite the placement.
            var t = root.Transform;
            if (position.HasValue)
            {
                t.Position = position.Value;
            }

            if (rotation.HasValue)
            {
                t.Rotation = rotation.Value;
            }
        }
        finally
        {
            runtime.EndBatch();
        }

        return root;
    }

    /// <summary>
    /// Works from the parent down, so each copy exists before its children attach to it. Fields are
    /// left alone here because their targets may not have been created yet.
    /// </summary>
    private static SceneObject CopyTree(SceneObject source, Transform? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name, parent, source.Transform is RectTransform)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        map.Map[source] = copy;
        map.Map[source.Transform] = copy.Transform;
        pairs.Add((source.Transform, copy.Transform));
        foreach (var c in source.Components)
        {
            // The new object already has its transform, which was paired above; destroyed
            // components are left behind.
            if (c is Transform || c.destroyed)
            {
                continue;
            }

            var fresh = (c.typeInfo ?? ComponentTypeInfo.Get(c.GetType())).Create();
            // Set before insertion, so the component joins the object with its source's enabled
            // state.
            fresh.SetEnabledQuietly(c.enabled);
            copy.InsertClonedComponent(fresh);
            map.Map[c] = fresh;
            pairs.Add((c, fresh));
        }

        foreach (var child in source.Transform.Children)
        {
            if (child.sceneObject.IsAlive)
            {
                CopyTree(child.sceneObject, copy.Transform, map, pairs);
            }
        }

        return copy;
    }

    /// <summary>
    /// Climbs the base classes one by one because reflection on a derived type does not return the
    /// private fields of its bases. The stopAt type itself is excluded.
    /// </summary>
    private static IEnumerable<FieldInfo> CopiedFields(Type type, Type stopAt, bool allFields)
    {
        for (var t = type; t is not null && t != stopAt && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A skipped field keeps what the constructor gave it in a component, but in a data
                // copy it keeps the value taken by the shallow clone.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotClonedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute)))
                {
                    continue;
                }

                if (allFields || f.IsPublic || f.IsDefined(typeof(SerializedAttribute)))
                {
                    yield return f;
                }
            }
        }
    }

    private static Action<object, object, CloneMap> BuildComponentPlan(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var map = Expression.Parameter(typeof(CloneMap), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        // Stops at Component, so the state declared there is never copied by a plan.
        foreach (var f in CopiedFields(type, typeof(Component), allFields: false))
        {
            body.Add(CopyFieldExpression(f, s, d, map));
        }

        // Only the two casts are present, so there is nothing to copy and no need to compile.
        if (body.Count == 2)
        {
            return static (_, _, _) => { };
        }

        return Expression.Lambda<Action<object, object, CloneMap>>(Expression.Block([s, d], body), src, dst, map).Compile();
    }

    private static Expression CopyFieldExpression(FieldInfo f, Expression s, Expression d, ParameterExpression map)
    {
        var read = Expression.Field(s, f);
        var write = Expression.Field(d, f);
        if (Kind(f.FieldType) == ValueKind.Plain)
        {
            return Expression.Assign(write, read);
        }

        // CopyValue works on object, so the result is cast back to the field's type; null passes
        // through.
        var copied = Expression.Call(map, CopyValueMethod, Expression.Convert(read, typeof(object)));
        return Expression.Assign(write, Expression.Convert(copied, f.FieldType));
    }

    /// <summary>Plain values are assigned as they are; the others go through <see cref="CloneMap.CopyValue"/>.</summary>
    private static ValueKind Kind(Type t) => Kinds.GetOrAdd(t, static type =>
    {
        // Structs are assigned whole, so references inside them are not redirected to the copies.
        // Delegates likewise keep their original targets.
        if (type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type))
        {
            return ValueKind.Plain;
        }

        // The declared type says too little here: an object field may hold a string, a component
        // or a list, so the choice waits for the actual value.
        if (type == typeof(object) || type.IsInterface || type.IsAbstract && !typeof(Component).IsAssignableFrom(type))
        {
            return ValueKind.Dynamic;
        }

        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type.IsArray
            || IsList(type) || type.IsDefined(typeof(SerializedAttribute), true))
        {
            return ValueKind.Reference;
        }

        // Other classes (meshes, clips, materials, catalogues) are shared between the source and the copy.
        return ValueKind.Plain;
    });

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static Action<object, CloneMap> BuildDataFixup(Type type)
    {
        var obj = Expression.Parameter(typeof(object), "obj");
        var map = Expression.Parameter(typeof(CloneMap), "map");
        var o = Expression.Variable(type, "o");
        var body = new List<Expression> { Expression.Assign(o, Expression.Convert(obj, type)) };
        // Takes private fields too, since the shallow clone shares every reference with its
        // source.
        foreach (var f in CopiedFields(type, typeof(object), allFields: true))
        {
            if (Kind(f.FieldType) == ValueKind.Plain)
            {
                continue;
            }

            if (f.IsInitOnly)
            {
                continue;
            }

            // Source and destination are the same object: the shared reference is read from the
            // clone and replaced by its copy.
            body.Add(CopyFieldExpression(f, o, o, map));
        }

        if (body.Count == 1)
        {
            return static (_, _) => { };
        }

        return Expression.Lambda<Action<object, CloneMap>>(Expression.Block([o], body), obj, map).Compile();
    }

    /// <summary>The bookkeeping of one clone: which source object became which copy.</summary>
    internal sealed class CloneMap(Dictionary<object, object> map)
    {
        public Dictionary<object, object> Map { get; } = map;

        public object? CopyValue(object? value)
        {
            switch (value)
            {
                case null:
                    return null;
                case SceneObject or Component:
                    // An object outside the copied tree has no entry, so the original reference is
                    // kept.
                    return Map.TryGetValue(value, out var mapped) ? mapped : value;
                case string:
                    return value;
                case Array array:
                    return CopyArray(array);
                // Matches List<T> exactly; a class derived from it is treated like any other class
                // below.
                case IList list when IsList(list.GetType()):
                    return CopyList(list);
            }

            var type = value.GetType();
            if (!type.IsValueType && type.IsDefined(typeof(SerializedAttribute), true))
            {
                if (Map.TryGetValue(value, out var already))
                {
                    return already;
                }

                var copy = MemberwiseCloneFn(value);
                // Registered before its fields are visited, so cycles end. If A and B refer to
                // each other, copying A reaches B, whose reference back to A finds the new A in
                // the map. Two fields sharing one data object also share its copy; arrays and
                // lists are not registered, so each field gets its own.
                Map[value] = copy;
                DataFixups.GetOrAdd(type, BuildDataFixup)(copy, this);
                return copy;
            }

            return value;
        }

        private Array CopyArray(Array array)
        {
            var copy = (Array)array.Clone();
            var element = array.GetType().GetElementType()!;
            // Array.Clone is shallow, so elements that need it are copied one by one. For int[][]
            // each row is copied as well; int[] is finished after the clone, and so are
            // multidimensional arrays.
            if (Kind(element) != ValueKind.Plain && array.Rank == 1)
            {
                for (var i = 0; i < copy.Length; i++)
                {
                    copy.SetValue(CopyValue(copy.GetValue(i)), i);
                }
            }

            return copy;
        }

        private IList CopyList(IList list)
        {
            var type = list.GetType();
            // The argument is the capacity, not a length; the list starts empty and fills in
            // source order, keeping nulls and duplicates.
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            var plain = Kind(type.GetGenericArguments()[0]) == ValueKind.Plain;
            foreach (var item in list)
            {
                copy.Add(plain ? item : CopyValue(item));
            }

            return copy;
        }
    }
}
