namespace Knotwick.Game;

/// <summary>An entry of the level list.</summary>
public class Data
{
}
