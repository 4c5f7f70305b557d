using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The mechanics' way to the game controller's outcome and to its long-lived delays.</summary>
internal static class Outcome
{
    public static void Win()
    {
        var gc = GameController.instance;
        if (gc.Exists()) gc!.DoWin();
        else Log.Warn("win reached with no game controller");
    }

    public static void Lose()
    {
        var gc = GameController.instance;
        if (gc.Exists()) gc!.DoLose();
        else Log.Warn("loss reached with no game controller");
    }

    /// <summary>
    /// Runs an action later on behalf of an object that may be gone by then: owned by the game controller, or by
    /// nothing when there is none (a level played on its own), so it still runs.
    /// </summary>
    public static void Later(Scene scene, Action action, float seconds)
    {
        var gc = GameController.instance;
        if (gc.Exists() && gc!.IsActiveAndEnabled) TaskUtil.Delay(gc, action, seconds);
        else Utility.Delay(action, seconds, scene);
    }
}
