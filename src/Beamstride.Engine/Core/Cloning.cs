/*
 * Copies a game object tree in two passes. CloneStructure first builds the whole new tree and
 * records each source and its copy in a CloneMap; only then does Clone copy the component fields,
 * because a field may refer to an object that comes later in the tree. CopyValue decides for each
 * value whether it is remapped, duplicated or shared, and recurses through arrays, lists and
 * records. The fields to copy are found by reflection and cached per type, under one rule for
 * components and another for records.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Beamstride.Engine.Core;

/// <summary>From each object, transform and component of a cloned tree to its copy.</summary>
public sealed class CloneMap
{
    /// <summary>
    /// Keys are compared by reference, so an Equals override cannot merge two objects. Null is not
    /// a valid key; CopyValue returns null before it gets to Remap.
    /// </summary>
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject source, EngineObject clone) => _map[source] = clone;

    /// <summary>The copy of <paramref name="source"/> if it lies inside the cloned tree, else the object itself.</summary>
    public T Remap<T>(T source) where T : EngineObject =>
        _map.TryGetValue(source, out var clone) ? (T)clone : source;

    /// <summary>
    /// Tells a source inside the cloned tree from one outside it, for which Remap just returns its
    /// argument.
    /// </summary>
    public bool Contains(EngineObject source) => _map.ContainsKey(source);
}

/// <summary>
/// Deep copies of object trees. The copy's components are built by their constructors, then their
/// public and <see cref="SerializeFieldAttribute"/> fields are copied: references into the source
/// tree (also inside arrays, lists and [Serializable] records) point into the copy, references outside
/// stay as they were, and everything else not marked <see cref="NonSerializedAttribute"/> is copied by value.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Limits how deep records nest, counting records but not the arrays or lists between them. A
    /// record at depth 15 is still copied, one at depth 16 is shared. It also ends cycles: a record
    /// whose field points to itself gives 16 chained copies, the last pointing to the source
    /// record.
    /// </summary>
    private const int MaxRecordDepth = 16;
    private static readonly Dictionary<Type, FieldInfo[]> s_plans = new();
    private static readonly Dictionary<Type, FieldInfo[]> s_recordPlans = new();
    /// <summary>
    /// Guards both plan caches. The cached arrays are handed out to all callers, so they must not
    /// be modified.
    /// </summary>
    private static readonly Lock s_lock = new();

    public static GameObject Clone(GameObject source)
    {
        var map = new CloneMap();
        var pairs = new List<(Component Source, Component Clone)>();
        var root = CloneStructure(source, null, map, pairs);
        foreach (var (from, to) in pairs)
        {
            // A transform's fields are not copied here, but it still gets OnCloned below.
            if (from is not Transform)
            {
                CopyFields(from, to, from.GetType(), map, 0);
            }

            // Runs right after this component's own fields are copied; components later in pairs
            // still hold their constructor values, though the map is already complete.
            to.OnCloned(from, map);
        }

        return root;
    }

    private static GameObject CloneStructure(GameObject source, GameObject? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var clone = new GameObject(source.Name, null) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf)
        {
            clone.SetActive(false);
        }

        map.Add(source, clone);
        map.Add(source.Transform, clone.Transform);
        pairs.Add((source.Transform, clone.Transform));
        foreach (var component in source.Components)
        {
            // The new object already has its own transform, mapped above. A destroyed component
            // gets no map entry, so references to it keep pointing to the source.
            if (component is Transform || component.destroyed)
            {
                continue;
            }

            // Needs a parameterless constructor, which may be private; without one this throws and
            // the clone is abandoned.
            var copy = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            clone.AddClonedComponent(copy);
            map.Add(component, copy);
            pairs.Add((component, copy));
        }

        if (parent is not null)
        {
            clone.Transform.SetParent(parent.Transform, false);
        }

        foreach (var child in source.Transform.Children)
        {
            if (!child.GameObject.destroyed)
            {
                CloneStructure(child.GameObject, clone, map, pairs);
            }
        }

        return clone;
    }

    private static void CopyFields(object from, object to, Type type, CloneMap map, int depth)
    {
        foreach (var field in PlanFor(type))
        {
            var value = field.GetValue(from);
            field.SetValue(to, CopyValue(value, map, depth));
        }
    }

    private static object? CopyValue(object? value, CloneMap map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            // Tested before the record case, so an engine object reached through a field is
            // remapped or shared, but never duplicated.
            case EngineObject engineObject:
                return map.Remap(engineObject);
            case string:
                return value;
            case Array array:
                var elementType = array.GetType().GetElementType()!;
                if (elementType.IsValueType || elementType == typeof(string))
                {
                    // Each element would be copied as it is anyway; one block copy skips the boxing.
                    return array.Clone();
                }

                var copy = Array.CreateInstance(elementType, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), map, depth), i);
                }

                return copy;
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        // Matches List<T> itself, not classes derived from it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var list = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
            {
                list.Add(CopyValue(item, map, depth));
            }

            return list;
        }

        // The assembly test keeps core library types such as Dictionary shared, although they are
        // marked serializable.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) && depth < MaxRecordDepth &&
            type.Assembly != typeof(object).Assembly)
        {
            // A plain record of settings inside a component: each clone gets its own copy.
            var record = RuntimeHelpers.GetUninitializedObject(type);
            // No constructor or field initializer has run on the record, so fields left out of the
            // plan stay zero or null.
            CopyAllFields(value, record, type, map, depth + 1);
            return record;
        }

        // Shared assets (materials, meshes, clips) and anything else stay shared.
        return value;
    }

    private static void CopyAllFields(object from, object to, Type type, CloneMap map, int depth)
    {
        foreach (var field in RecordPlanFor(type))
        {
            field.SetValue(to, CopyValue(field.GetValue(from), map, depth));
        }
    }

    /// <summary>Every field of a plain record but the non-serialized ones, found once per type.</summary>
    private static FieldInfo[] RecordPlanFor(Type type)
    {
        lock (s_lock)
        {
            if (s_recordPlans.TryGetValue(type, out var plan))
            {
                return plan;
            }

            var fields = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is read separately; DeclaredOnly keeps inherited fields from being listed
            // twice.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Private fields count too, including those behind auto-properties. Delegate
                    // fields are also kept, and the copy shares the delegate.
                    if (!field.IsDefined(typeof(NonSerializedAttribute)))
                    {
                        fields.Add(field);
                    }
                }
            }

            plan = fields.ToArray();
            s_recordPlans[type] = plan;
            return plan;
        }
    }

    private static FieldInfo[] PlanFor(Type type)
    {
        lock (s_lock)
        {
            if (s_plans.TryGetValue(type, out var plan))
            {
                return plan;
            }

            var fields = new List<FieldInfo>();
            // Stops below Component, whose fields, such as the owning game object, belong to the
            // clone itself.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var stored = field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute));
                    // Delegate fields are left out, so the clone does not take over handlers
                    // registered on the source. An auto-property's backing field is private and is
                    // copied only if the attribute is put on that field.
                    if (stored && !field.IsDefined(typeof(NonSerializedAttribute)) && !typeof(Delegate).IsAssignableFrom(field.FieldType))
                    {
                        fields.Add(field);
                    }
                }
            }

            plan = fields.ToArray();
            s_plans[type] = plan;
            return plan;
        }
    }
}
