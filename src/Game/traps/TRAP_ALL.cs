namespace Knotwick.Game;

/// <summary>The kinds of trap. Stored in level files by name.</summary>
public enum TRAP_ALL
{
    /// <summary>Runs on its own: alternates the sprite of the renderer between two sprites every period.</summary>
    SWITCHSPRITE = 0,
    /// <summary>Set off by "Hand": slides its objects out to one set of places and back to another.</summary>
    TRAPMOVE = 1,
    /// <summary>Set off by "Hand": shows the alarm sprite and lights the alarm box.</summary>
    BAODONG = 2,
    /// <summary>Runs on its own: sets one animation on each of its skeletons.</summary>
    SETANI = 3,
    /// <summary>Set off by "Hand": shows some entities and hides others, each after its delay.</summary>
    ACTIVE = 4,
    /// <summary>Runs on its own: blinks the alarm box every period.</summary>
    ACTIVECONTAC = 5,
    /// <summary>Runs on its own: grows to its scale and shrinks to nothing, in turn, every period.</summary>
    TRAPSCALE = 6,
}
