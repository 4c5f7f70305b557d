using System.Reflection;
using System.Reflection.Emit;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Rewind;

/// <summary>
/// Reads the compiled code of a component type for what would make a level play differently from one run to the next
/// with the same frames and input, so that a rewind's replay could not give it back: the wall clock (the date and
/// time, a stopwatch, the tick count, the game's real-time frame clock), chance shared by the process or seeded by
/// the clock (the shared random, a random made without a seed, new ids, the cryptographic generator), threads and
/// timers. It reads the type's own methods, those of its bases of ours, of the closures and timed sequences made
/// inside them, and of the static helpers of ours they call.
/// </summary>
internal static class ClockAndChanceScan
{
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodeByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>What <paramref name="type"/> reaches that it must not, one line each ("Type.Method: what"), none when it keeps to the rules.</summary>
    public static List<string> Find(Type type)
    {
        var found = new List<string>();
        var seen = new HashSet<MethodBase>();
        var queue = new Queue<MethodBase>();
        for (var t = type; t is not null && t != typeof(Component) && IsOurs(t); t = t.BaseType)
            foreach (var m in MethodsOf(t)) queue.Enqueue(m);
        while (queue.Count > 0)
        {
            var m = queue.Dequeue();
            if (!seen.Add(m)) continue;
            foreach (var member in MembersUsedBy(m))
            {
                if (Forbidden(member) is { } why) found.Add($"{m.DeclaringType?.Name}.{m.Name}: {why}");
                // the static helpers of ours it calls are read as well (the game controller's and the screens' own work is not the level's)
                if (member is MethodBase callee && callee.DeclaringType is { } owner && IsOurs(owner) && owner.IsAbstract && owner.IsSealed)
                    queue.Enqueue(callee);
            }
        }
        foreach (var f in type.GetFields(All))
            if (f.IsStatic && !f.IsLiteral && f.FieldType == typeof(Random)) found.Add($"{type.Name}.{f.Name}: a random shared by every level");
        return found;
    }

    /// <summary>The type's methods and constructors, and those of every type nested in it (closures, timed sequences).</summary>
    private static IEnumerable<MethodBase> MethodsOf(Type t)
    {
        foreach (var m in t.GetMethods(All)) yield return m;
        foreach (var c in t.GetConstructors(All)) yield return c;
        foreach (var nested in t.GetNestedTypes(All))
            foreach (var m in MethodsOf(nested)) yield return m;
    }

    private static bool IsOurs(Type t) => t.Assembly.GetName().Name?.StartsWith("Knotwick", StringComparison.Ordinal) == true;

    private static string? Forbidden(MemberInfo member)
    {
        var owner = member.DeclaringType;
        if (owner is null) return null;
        string name = member.Name;
        if (owner == typeof(DateTime) && name is "get_Now" or "get_UtcNow" or "get_Today") return "reads the date and time";
        if (owner == typeof(DateTimeOffset) && name is "get_Now" or "get_UtcNow") return "reads the date and time";
        if (owner == typeof(System.Diagnostics.Stopwatch)) return "reads a stopwatch";
        if (owner == typeof(Environment) && name.StartsWith("get_TickCount", StringComparison.Ordinal)) return "reads the tick count";
        if (owner == typeof(RealtimeClock)) return "reads the real-time frame clock";
        if (owner == typeof(Random) && name == "get_Shared") return "draws from the process's shared random";
        if (owner == typeof(Random) && member is ConstructorInfo c && c.GetParameters().Length == 0) return "makes a random seeded by the clock";
        if (owner == typeof(Guid) && name == "NewGuid") return "makes a new id";
        if (owner == typeof(System.Security.Cryptography.RandomNumberGenerator)) return "draws from the cryptographic generator";
        if (owner == typeof(Thread) && member is ConstructorInfo) return "starts a thread";
        if (owner == typeof(Task) && name is "Run" or "Delay") return "runs work on another thread or timer";
        if (owner == typeof(ThreadPool) || owner == typeof(Timer) || owner == typeof(System.Timers.Timer)) return "runs work on another thread or timer";
        return null;
    }

    /// <summary>Every method, field and type the method's code names.</summary>
    private static IEnumerable<MemberInfo> MembersUsedBy(MethodBase m)
    {
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); }
        catch (InvalidOperationException) { yield break; }
        if (il is null) yield break;
        var typeArgs = m.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += value > 0xFF || value < 0 ? 2 : 1;
            if (!OpCodeByValue.TryGetValue(value, out var op)) yield break; // not code as we know it: stop reading
            int size = OperandSize(op, il, i);
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok or OperandType.InlineType)
            {
                MemberInfo? member = null;
                try { member = m.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                if (member is not null) yield return member;
            }
            i += size;
        }
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
