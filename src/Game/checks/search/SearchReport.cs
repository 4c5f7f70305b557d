namespace Knotwick.Game;

/// <summary>
/// What the solution search found for one level.
/// <list type="bullet">
/// <item><see cref="Fewest"/>: the fewest gestures that won (null: no winning input known), with one such input
/// (<see cref="FewestInput"/>, in the solution format); <see cref="FewestSure"/> when every input of fewer
/// gestures was tried within the search's pruning and budget, else <see cref="Coverage"/> says how far it got.</item>
/// <item><see cref="Windows"/>: for each gesture of the authored solution, the moments around it that still win;
/// the narrowest is the level's <see cref="Tightness"/>.</item>
/// <item><see cref="Shortcut"/>: a winning input much simpler than the authored one (fewer gestures, or one that
/// leaves a device of the authored solution alone), said in words, with its input; null when none was found.</item>
/// <item><see cref="Orders"/> of the authored gestures tried, <see cref="WinningOrders"/> found to win at some
/// moments (the authored order among them when it wins); <see cref="OtherOrders"/>, a winning input of each other order found.</item>
/// <item><see cref="Difficulty"/>: one point a gesture, log2 of orders over winning orders, and log2(1 + 1 s / window)
/// for each gesture's window, over the easiest input known.</item>
/// </list>
/// </summary>
public sealed record SearchReport(
    string Level, int Id, int Gestures, bool ChangesByItself,
    int AuthoredGestures, bool AuthoredWins, bool AuthoredAimed, IReadOnlyList<string> AuthoredLabels,
    int? Fewest, bool FewestSure, string? Coverage, IReadOnlyList<SolutionStep>? FewestInput, IReadOnlyList<string> FewestLabels, double? FewestOutcomeAt,
    IReadOnlyList<GestureWindow> Windows,
    string? Shortcut, IReadOnlyList<SolutionStep>? ShortcutInput, IReadOnlyList<GestureWindow> ShortcutWindows,
    int Orders, int WinningOrders, IReadOnlyList<string> OtherOrders,
    double? Difficulty, bool LeftAloneWins,
    int Trials, bool BudgetSpent, double SimulatedSeconds, double WallSeconds, string? Error, double Within)
{
    /// <summary>The narrowest window of the authored gestures, in seconds (null when none won).</summary>
    public double? Tightness => Windows.Where(w => w.Found).Select(w => (double?)w.Seconds).Min();
    /// <summary>The share of the authored gestures' orders that win.</summary>
    public double OrderShare => Orders == 0 ? 0 : (double)WinningOrders / Orders;
}
