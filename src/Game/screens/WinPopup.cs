using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The win popup.</summary>
public class WinPopup : Component
{
    public void OnOpen() { }
    public void OnClose() { }
}
