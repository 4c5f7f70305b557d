using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The in-level controls: level name, back, skip and hint buttons.</summary>
public class GamePlay : Component
{
    public Label? levelName;
    public Button? btnBack;
    public Button? btnSkip;
    public Button? btnHint;

    public void OnOpen() { }
    public void OnClose() { }
}
