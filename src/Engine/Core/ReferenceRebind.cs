using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Knotwick.Engine;

/// <summary>
/// Turns the references of what has moved from a donor scene into another (its components, timed sequences and
/// tweens, and everything of ours they hold: lists, closures, the state of a sequence between its steps) from the
/// donor's scene, entities, components and parts to their counterparts. It walks our own types, arrays, the common
/// collections and delegates; the physics library's objects and the system's other types are left alone (they hold
/// nothing of a scene's). A reference it cannot turn (no counterpart, a collection it cannot rebuild) is named in
/// <see cref="Unturned"/> and left as it was.
/// </summary>
internal sealed class ReferenceRebind
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Scene _into, _donor;
    private readonly Counterparts _counterparts;
    private readonly HashSet<Component> _moved;
    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<object> _todo = new();
    private readonly List<string> _unturned = new();

    public ReferenceRebind(Scene into, Scene donor, Counterparts counterparts, HashSet<Component> moved)
    {
        _into = into;
        _donor = donor;
        _counterparts = counterparts;
        _moved = moved;
    }

    /// <summary>References turned so far.</summary>
    public int Rebound { get; private set; }
    public IReadOnlyList<string> Unturned => _unturned;

    public void Walk(object root)
    {
        Push(root);
        while (_todo.Count > 0) Visit(_todo.Pop());
    }

    private void Push(object? o)
    {
        if (o is null || !Walked(o.GetType())) return;
        if (o is Component c && !_moved.Contains(c)) return; // another's component: turned where it is held, never walked
        // the engine's own parts are moved by the takeover itself; the content's objects belong to no scene
        if (o is Entity or Scene or Scheduler or TweenManager or PhysicsWorld or AudioModel or ContentLoader or EntityTemplate) return;
        if (_seen.Add(o)) _todo.Push(o);
    }

    // ---- what a value turns into ----

    /// <summary>The counterpart of a value that belongs to the donor (null when it is not one); <paramref name="where"/> names it if it has none.</summary>
    private object? Turn(object? value, string where)
    {
        switch (value)
        {
            case null: return null;
            case Scene s: return s == _donor ? _into : null;
            // what the donor destroyed counts as absent here as there: left as it is
            case Entity { IsRemoved: true }:
            case Component { IsRemoved: true }:
                return null;
            case Entity e when e.Scene == _donor:
                return _counterparts.Entity(e) ?? Unturnable(where, $"the donor's entity '{e.PathName}'");
            case Component c when c.Entity.Scene == _donor:
                return _counterparts.Component(c) ?? Unturnable(where, $"the donor's {c.GetType().Name} on '{c.Entity.PathName}'");
            case Scheduler sch: return sch == _donor.Scheduler ? _into.Scheduler : null;
            case TweenManager tw: return tw == _donor.Tweens ? _into.Tweens : null;
            case AudioModel am: return am == _donor.Audio ? _into.Audio : null;
            case Delegate d: return TurnDelegate(d, where);
            default: return null;
        }
    }

    private object? Unturnable(string where, string what)
    {
        _unturned.Add($"{where}: {what} has no counterpart");
        return null;
    }

    /// <summary>A delegate bound to a donor's object, bound again to its counterpart; a closure's own fields are walked instead.</summary>
    private Delegate? TurnDelegate(Delegate d, string where)
    {
        var calls = d.GetInvocationList();
        Delegate?[]? turned = null;
        for (int i = 0; i < calls.Length; i++)
        {
            var call = calls[i];
            if (call.Target is not { } target) continue;
            if (Turn(target is Delegate ? null : target, where) is { } counterpart)
            {
                turned ??= new Delegate?[calls.Length];
                turned[i] = Delegate.CreateDelegate(call.GetType(), counterpart, call.Method);
            }
            else Push(target);
        }
        if (turned is null) return null;
        for (int i = 0; i < calls.Length; i++) turned[i] ??= calls[i];
        return Delegate.Combine(turned);
    }

    // ---- walking one object ----

    private void Visit(object o)
    {
        var type = o.GetType();
        switch (o)
        {
            case Array array:
                if (!Inert(type.GetElementType()!)) VisitList(array, type.Name);
                return;
            case IList list when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>):
                if (!Inert(type.GetGenericArguments()[0])) VisitList(list, type.Name);
                return;
            case IDictionary dictionary:
                VisitDictionary(dictionary, type);
                return;
            case Delegate:
                return; // turned where it is held
        }
        if (IsSet(type)) { VisitSet(o, type); return; }
        if (o is IEnumerable items && IsSystemCollection(type))
        {
            foreach (var item in items)
                if (Turn(item, type.Name) is not null) _unturned.Add($"{type.Name}: holds a donor's object and cannot be rebuilt");
                else Push(item);
            return;
        }
        VisitFields(o, type);
    }

    private void VisitFields(object o, Type type)
    {
        foreach (var f in FieldsOf(type))
        {
            var value = f.GetValue(o);
            if (value is null) continue;
            if (f.FieldType.IsValueType)
            {
                // a struct held in place: its references are turned in a boxed copy that is put back
                if (VisitStruct(value, f.Name)) { f.SetValue(o, value); }
                continue;
            }
            if (Turn(value, $"{type.Name}.{f.Name}") is { } turned)
            {
                f.SetValue(o, turned);
                Rebound++;
            }
            else Push(value);
        }
    }

    /// <summary>Turns the references inside a boxed struct; true when any changed.</summary>
    private bool VisitStruct(object boxed, string where)
    {
        bool changed = false;
        foreach (var f in FieldsOf(boxed.GetType()))
        {
            var value = f.GetValue(boxed);
            if (value is null) continue;
            if (f.FieldType.IsValueType)
            {
                if (VisitStruct(value, where)) { f.SetValue(boxed, value); changed = true; }
                continue;
            }
            if (Turn(value, where) is { } turned) { f.SetValue(boxed, turned); Rebound++; changed = true; }
            else Push(value);
        }
        return changed;
    }

    private void VisitList(IList list, string where)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var value = list[i];
            if (value is null) continue;
            if (value.GetType().IsValueType)
            {
                if (VisitStruct(value, where)) list[i] = value;
                continue;
            }
            if (Turn(value, where) is { } turned) { list[i] = turned; Rebound++; }
            else Push(value);
        }
    }

    private void VisitDictionary(IDictionary dictionary, Type type)
    {
        List<(object key, object? value)>? rebuilt = null;
        foreach (DictionaryEntry entry in dictionary)
        {
            var key = Turn(entry.Key, type.Name);
            var value = Turn(entry.Value, type.Name);
            if (key is null) Push(entry.Key);
            if (value is null) Push(entry.Value);
            if (key is not null || value is not null) (rebuilt ??= new()).Add((entry.Key, entry.Value));
        }
        if (rebuilt is null) return;
        foreach (var (key, value) in rebuilt)
        {
            dictionary.Remove(key);
            dictionary[Turn(key, type.Name) ?? key] = Turn(value, type.Name) ?? value;
            Rebound++;
        }
    }

    private void VisitSet(object set, Type type)
    {
        var items = new List<object?>();
        bool turn = false;
        foreach (var item in (IEnumerable)set)
        {
            var turned = Turn(item, type.Name);
            if (turned is not null) turn = true; else Push(item);
            items.Add(turned ?? item);
        }
        if (!turn) return;
        type.GetMethod("Clear")!.Invoke(set, null);
        var add = type.GetMethod("Add")!;
        foreach (var item in items) add.Invoke(set, new[] { item });
        Rebound++;
    }

    // ---- which types are walked, and their fields ----

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private static readonly ConcurrentDictionary<Type, bool> InertTypes = new();
    private static readonly Assembly Engine = typeof(Scene).Assembly;

    /// <summary>The fields that may hold a reference: those of the type and its bases, but for values that cannot.</summary>
    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(object) && k != typeof(ValueType); k = k.BaseType)
            foreach (var f in k.GetFields(Instance))
                if (!Inert(f.FieldType) && !f.IsLiteral) list.Add(f);
        return list.ToArray();
    });

    /// <summary>A type whose values hold no reference a scene could own: numbers, text, enumerations, plain structs of them, the library's objects.</summary>
    private static bool Inert(Type t) => InertTypes.GetOrAdd(t, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t.IsPointer) return true;
        if (t == typeof(Type) || typeof(MemberInfo).IsAssignableFrom(t)) return true;
        if (t.Namespace?.StartsWith("nkast.", StringComparison.Ordinal) == true) return true; // the physics library's
        if (!t.IsValueType) return false;
        if (Nullable.GetUnderlyingType(t) is { } inner) return Inert(inner);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (f.FieldType != t && !Inert(f.FieldType)) return false;
        return true;
    });

    /// <summary>Ours (any Knotwick assembly, closures and sequences included), arrays, the system's collections and tuples.</summary>
    private static bool Walked(Type t)
    {
        if (Inert(t)) return false;
        if (t.IsArray || typeof(Delegate).IsAssignableFrom(t)) return true;
        var name = t.Assembly.GetName().Name ?? "";
        if (t.Assembly == Engine || name.StartsWith("Knotwick", StringComparison.Ordinal)) return true;
        return IsSystemCollection(t) || (t.IsValueType && t.Namespace == "System");
    }

    private static bool IsSystemCollection(Type t) =>
        t.IsGenericType && t.Namespace == "System.Collections.Generic";

    private static bool IsSet(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>);
}
