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
    /// Runs an action later on behalf of an object that may be gone by then: owned by the game controller, or by
    /// nothing when there is none (a level played on its own), so it still runs.
    /// </summary>
    public static void Later(Scene scene, Action action, float seconds)
    {
        var gc = GameController.instance;
        if (gc.Exists() && gc.IsActiveAndEnabled) TaskUtil.Delay(gc, action, seconds);
        else Utility.Delay(action, seconds, scene);
    }
}
