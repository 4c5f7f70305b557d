using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The in-level controls: level name, back, skip and hint buttons.</summary>
public class GamePlay : Component
{
    public UILabel? levelName;
    public UIButton? btnBack;
    public UIButton? btnSkip;
    public UIButton? btnHint;

    public void OnOpen() { }
    public void OnClose() { }
}
