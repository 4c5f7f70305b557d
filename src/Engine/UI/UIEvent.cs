/*
 * Runs stored calls by reflection, then code listeners in the order added. Each Invoke looks
 * methods up afresh by name and argument count, logging and skipping a call that doesn't fit. An
 * exception thrown by a handler leaves Invoke and stops the rest.
 */
using System.Globalization;
using System.Reflection;

namespace Knotwick.Engine;

/// <summary>Actions of an interface event (a button's click, a list's drag start): the authored calls, then the listeners added by code.</summary>
[Serializable]
public sealed class UIEvent
{
    public List<UICall> calls = new();
    private List<Action>? _listeners;

    public void AddListener(Action a) => (_listeners ??= new()).Add(a);
    public void RemoveListener(Action a) => _listeners?.Remove(a);
    public void RemoveAllListeners() => _listeners?.Clear();
    public int ListenerCount => _listeners?.Count ?? 0;

    /// <summary>
    /// Drops the reference instead of clearing the list, so any other holder of that list keeps its
    /// entries.
    /// </summary>
    internal void ForgetListeners() => _listeners = null;

    public void Invoke()
    {
        foreach (var c in calls.ToArray()) Call(c);
        if (_listeners is null) return;
        // The copy lets a listener add or remove listeners mid-run; such changes take effect at
        // the next Invoke.
        foreach (var a in _listeners.ToArray()) a();
    }

    private static void Call(UICall c)
    {
        if (!c.target.Exists() || string.IsNullOrEmpty(c.method)) return;
        var t = c.target.GetType();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var methods = t.GetMethods(flags).Where(m => m.Name == c.method).ToArray();
        // Only the parameter count is compared, so same-named overloads with one parameter each
        // are not told apart by type.
        var m0 = methods.FirstOrDefault(m => m.GetParameters().Length == (c.argument is null ? 0 : 1));
        if (m0 is null)
        {
            Log.Warn($"interface action: {t.Name} has no method '{c.method}' taking {(c.argument is null ? "no argument" : "one argument")}");
            return;
        }
        object?[] args = Array.Empty<object?>();
        if (c.argument is not null)
        {
            var pt = m0.GetParameters()[0].ParameterType;
            try
            {
                // Invariant culture makes "1.5" parse as 1.5 under any system locale.
                args = new object?[] { pt == typeof(string) ? c.argument : System.Convert.ChangeType(c.argument, pt, CultureInfo.InvariantCulture) };
            }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
            {
                Log.Warn($"interface action: '{c.argument}' does not fit {t.Name}.{c.method}({pt.Name})");
                return;
            }
        }
        try { m0.Invoke(c.target, args); }
        catch (TargetInvocationException ex) { throw ex.InnerException ?? ex; }
    }
}
