/*
 * Passes a win or loss to the live game controller; without one, the outcome is dropped with a
 * logged warning.
 */
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The mechanics' way to the game controller's outcome.</summary>
internal static class Outcome
{
    public static void Win()
    {
        // Read on each call, so no reference to a destroyed controller is kept here.
        var gc = GameController.instance;
        if (gc.Exists()) gc.DoWin();
        else Log.Warn("win reached with no game controller");
    }

    public static void Lose()
    {
        var gc = GameController.instance;
        if (gc.Exists()) gc.DoLose();
        else Log.Warn("loss reached with no game controller");
    }
}
