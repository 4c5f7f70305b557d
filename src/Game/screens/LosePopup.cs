using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The lose popup.</summary>
public class LosePopup : Component
{
    public void OnOpen() { }
    public void OnClose() { }
}
