namespace Knotwick.Game;

/// <summary>The footer entry after the last row.</summary>
public class FooterData : Data
{
}
