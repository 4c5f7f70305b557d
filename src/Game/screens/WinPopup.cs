using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The win popup.</summary>
public class WinPopup : Component
{
    /// <summary>Shows the popup.</summary>
    public virtual void OnOpen() => Entity.SetActive(true);

    /// <summary>Hides the popup.</summary>
    public virtual void OnClose() => Entity.SetActive(false);
}
