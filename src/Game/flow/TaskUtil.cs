using System.Collections;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>Delays owned by a component: dropped when the owner is disabled or destroyed first.</summary>
public static class TaskUtil
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="time"/> seconds of game time, never inside this call.</summary>
    public static Coroutine Delay(Component owner, Action? action, float time) =>
        owner.StartCoroutine(IEDelay(time, action));

    /// <summary>The same sequence, not started.</summary>
    public static IEnumerator IEDelay(float time, Action? action)
    {
        yield return new WaitForSeconds(time);
        action?.Invoke();
    }

    /// <summary>
    /// Runs an action later on behalf of <paramref name="from"/>, which may be gone by then: owned by the root of its
    /// level, so it still runs while the level does (and belongs to the level: it goes with it, and a rewind's replay
    /// has it as play had it); outside a level by the game controller, or by nothing when there is none.
    /// </summary>
    public static void Later(Component from, Action action, float seconds)
    {
        var host = HostOf(from);
        if (host is not null) TaskUtil.Delay(host, action, seconds);
        else Utility.Delay(action, seconds, from.Scene);
    }

    /// <summary>The level root of <paramref name="from"/> when it runs, else the game controller when it runs, else none.</summary>
    public static Component? HostOf(Component from)
    {
        var root = from.GetComponentInParent<LevelContent>();
        if (root is not null && root.IsActiveAndEnabled && !root.isCaptureLevel) return root;
        var gc = GameController.instance;
        return gc.Exists() && gc.IsActiveAndEnabled ? gc : null;
    }
}
