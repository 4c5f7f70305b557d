namespace Knotwick.Game;

/// <summary>
/// One thing a player can do to a level, named by what it acts on rather than by pixels: the rope <see cref="Index"/>
/// cut at its link <see cref="Part"/>, the object <see cref="Index"/> cut, the piece <see cref="Index"/> dragged onto
/// the spot <see cref="Part"/>, the pinchable piece <see cref="Index"/> turned by <see cref="Clicks"/> notches, or a
/// written <see cref="Step"/>. Indices count the level's pieces of that kind in tree order (<see cref="LevelTargets"/>),
/// so the same gesture finds the same piece in every trial scene; where the piece is at the gesture's moment is read
/// from the live level when it is played (<see cref="GestureAim"/>).
/// </summary>
public sealed record SearchGesture(GestureKind Kind, int Index, int Part, string Name, int Clicks = 0, SolutionStep? Step = null)
{
    /// <summary>What the gesture uses up: an input cuts each rope once, drags each piece once, pinches each piece once.</summary>
    public string Target => Kind switch
    {
        GestureKind.Rope => $"rope {Index}",
        GestureKind.Object => $"object {Index}",
        GestureKind.Drag => $"piece {Index}",
        GestureKind.Pinch => $"pinch {Index}",
        _ => $"step {Index}",
    };

    /// <summary>Names the gesture among the level's: what it acts on, where, and how.</summary>
    public string Key => $"{Kind}:{Index}:{Part}:{Clicks}";

    /// <summary>Whether the gesture works a device of the level (a piece to cut, drag or pinch) rather than a rope.</summary>
    public bool IsDevice => Kind is GestureKind.Object or GestureKind.Drag or GestureKind.Pinch;

    /// <summary>Frames from the gesture's first frame to the first frame another gesture may begin in.</summary>
    public int Frames => Kind switch
    {
        GestureKind.Drag => DragMoveFrames + DragHoldFrames + 2,
        // the emulated fingers spread over six frames a notch and linger eight frames after the last one
        GestureKind.Pinch => Math.Abs(Clicks) * 6 + 8 + 1,
        GestureKind.Step when Step is { } s => (int)Math.Ceiling((LevelSolution.End(s) - s.At) * 60 - 1e-6) + 1,
        _ => CutFrames + 2,
    };

    public const int CutFrames = 6, DragMoveFrames = 30, DragHoldFrames = 18;

    /// <summary>A short description for the reports.</summary>
    public string Label => Kind switch
    {
        GestureKind.Rope => $"cut {Name} (link {Part + 1})",
        GestureKind.Object => $"cut {Name}",
        GestureKind.Drag => $"drag {Name}",
        GestureKind.Pinch => $"pinch {Name} {(Clicks > 0 ? "+" : "")}{Clicks}",
        _ => Name,
    };

    public override string ToString() => Label;
}
