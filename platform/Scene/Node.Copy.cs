using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

// Copying templates. Nodes are copied with their names, active flags and rect transforms. Each behaviour is
// copied with MemberwiseClone, and then, in the copy's own fields (declared in its class and its bases below
// Behaviour):
//  - a field holding a node or behaviour of the copied tree points to its copy instead;
//  - arrays, List<T>, Dictionary<K,V>, HashSet<T>, Queue<T> and Stack<T> get a fresh collection of their own
//    (so two copies never share one), with node/behaviour elements (and dictionary values) redirected the same way;
//  - delegates (event fields too) whose target is a behaviour of the tree are rebound to the copy; lambdas
//    that capture nodes or behaviours of the tree are rebound to a copy of their closure;
//  - everything else (strings, sprites, other objects) is shared with the template.
// Then OnCopied runs on every copy, and the copied tree is put under its parent, which runs created/enabled
// for the behaviours on active nodes.
public sealed partial class Node
{
    /// <summary>Copies <paramref name="template"/> and its subtree under <paramref name="parent"/> (the current
    /// scene's root when null; detached when there is no scene). The copy keeps the template's active flag.</summary>
    public static Node Instantiate(Node template, Node? parent = null) => Instantiate(template, parent, out _);

    /// <summary>Copies the node that holds <paramref name="template"/> and returns the copy's matching behaviour.</summary>
    public static T Instantiate<T>(T template, Node? parent = null) where T : Behaviour
    {
        Instantiate(template.Node, parent, out var map);
        return (T)map[template];
    }

    private static Node Instantiate(Node template, Node? parent, out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template._destroyed) throw new InvalidOperationException($"Cannot copy destroyed node \"{template.Name}\".");
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Behaviour Original, Behaviour Copy)>();
        var copy = CopyTree(template, map, pairs);
        foreach (var (_, c) in pairs) FieldRemapper.Remap(c, map);
        foreach (var (o, c) in pairs) c.RunCopied(o);
        var target = parent ?? Platform.Scene.Current?.Root;
        if (target != null) copy.SetParent(target);
        return copy;
    }

    private static Node CopyTree(Node src, Dictionary<object, object> map, List<(Behaviour, Behaviour)> pairs)
    {
        var n = new Node(src.Name)
        {
            _activeSelf = src._activeSelf,
            _anchorMin = src._anchorMin,
            _anchorMax = src._anchorMax,
            _pivot = src._pivot,
            _anchoredPosition = src._anchoredPosition,
            _sizeDelta = src._sizeDelta,
            _localZ = src._localZ,
            _localScale = src._localScale,
            _rotationZ = src._rotationZ,
        };
        map[src] = n;
        foreach (var b in src._behaviours)
        {
            if (b.IsDestroyed) continue;
            var c = b.CloneForCopy(n);
            n._behaviours.Add(c);
            map[b] = c;
            pairs.Add((b, c));
        }
        foreach (var child in src._children)
        {
            if (child._destroyed) continue;
            var cc = CopyTree(child, map, pairs);
            cc._parent = n;
            n._children.Add(cc);
        }
        return n;
    }
}

internal static class FieldRemapper
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static void Remap(Behaviour copy, Dictionary<object, object> map) => RemapObject(copy, map);

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var type = t; type != null && type != typeof(Behaviour) && type != typeof(object); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!NeedsWork(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            var arr = list.ToArray();
            FieldCache[t] = arr;
            return arr;
        }
    }

    private static bool NeedsWork(Type t) => !t.IsValueType && t != typeof(string);

    private static void RemapObject(object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value == null) continue;
            var replaced = RemapValue(value, map);
            if (!ReferenceEquals(replaced, value)) f.SetValue(target, replaced);
        }
    }

    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        if (value is Node or Behaviour) return map.TryGetValue(value, out var m) ? m : value;
        if (value is Delegate d) return RemapDelegate(d, map) ?? value;
        if (value is Array array)
        {
            var et = array.GetType().GetElementType()!;
            var copy = (Array)array.Clone();
            if (!et.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && (e is Node or Behaviour) && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
            return copy;
        }
        var type = value.GetType();
        if (!type.IsGenericType) return value;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, value)!;
            for (int i = 0; i < copy.Count; i++)
                if (copy[i] is { } e && (e is Node or Behaviour) && map.TryGetValue(e, out var me)) copy[i] = me;
            return copy;
        }
        if (def == typeof(Dictionary<,>))
        {
            var src = (IDictionary)value;
            var comparer = type.GetProperty("Comparer")!.GetValue(value);
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!; // keeps e.g. a case-insensitive comparer
            foreach (DictionaryEntry e in src)
            {
                object key = e.Key is Node or Behaviour && map.TryGetValue(e.Key, out var mk) ? mk : e.Key;
                object? val = e.Value is Node or Behaviour && map.TryGetValue(e.Value, out var mv) ? mv : e.Value;
                copy[key] = val;
            }
            return copy;
        }
        if (def == typeof(HashSet<>))
            return Activator.CreateInstance(type, value, type.GetProperty("Comparer")!.GetValue(value))!;
        if (def == typeof(Queue<>))
            return Activator.CreateInstance(type, value)!;
        if (def == typeof(Stack<>))
            return Activator.CreateInstance(type, Activator.CreateInstance(type, value))!; // twice keeps the order
        return value;
    }

    private static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var result = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            var newTarget = RemapTarget(p.Target, map);
            if (!ReferenceEquals(newTarget, p.Target))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result) : d;
    }

    private static object? RemapTarget(object? target, Dictionary<object, object> map)
    {
        if (target == null) return null;
        if (map.TryGetValue(target, out var mapped)) return mapped;
        if (target is Node or Behaviour) return target;
        var type = target.GetType();
        if (!type.IsDefined(typeof(CompilerGeneratedAttribute), false)) return target;
        if (!ClosureRefersToTree(target, map, 0)) return target;
        var clone = MemberwiseCloneMethod.Invoke(target, null)!;
        map[target] = clone; // closures shared by several lambdas stay shared among the copies
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var v = f.GetValue(clone);
            if (v == null) continue;
            object? nv = v switch
            {
                Node or Behaviour => map.TryGetValue(v, out var m) ? m : v,
                Delegate dd => RemapDelegate(dd, map),
                _ when v.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false) => RemapTarget(v, map),
                _ => v,
            };
            if (!ReferenceEquals(nv, v)) f.SetValue(clone, nv);
        }
        return clone;
    }

    private static bool ClosureRefersToTree(object closure, Dictionary<object, object> map, int depth)
    {
        if (depth > 8) return false;
        foreach (var f in closure.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var v = f.GetValue(closure);
            if (v == null) continue;
            if (v is Node or Behaviour && map.ContainsKey(v)) return true;
            if (v.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false) && ClosureRefersToTree(v, map, depth + 1)) return true;
        }
        return false;
    }
}
