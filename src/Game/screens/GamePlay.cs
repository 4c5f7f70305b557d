using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The in-level controls: level name, back, skip and hint buttons.</summary>
public class GamePlay : Component
{
    public Label? levelName;
    public Button? btnBack;
    public Button? btnSkip;
    public Button? btnHint;

    /// <summary>Shows the controls.</summary>
    public virtual void OnOpen() => Entity.SetActive(true);

    /// <summary>Hides the controls.</summary>
    public virtual void OnClose() => Entity.SetActive(false);
}
