namespace Knotwick.Engine;

/// <summary>
/// Immediate-mode drawing in screen pixels (origin top-left, y down): what the components ask this frame is
/// kept as a list of commands that the window backend draws on top of everything.
/// </summary>
public sealed class ImmediateGui
{
    public readonly record struct LabelCommand(float X, float Y, float Width, float Height, string Text, GuiStyle Style);

    private readonly List<LabelCommand> _labels = new();

    public ImmediateGui(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public ListView<LabelCommand> Labels => new(_labels);

    public void Label(float x, float y, float width, float height, string text, GuiStyle style) =>
        _labels.Add(new LabelCommand(x, y, width, height, text ?? "", style));

    /// <summary>Runs every active <see cref="IOnGui"/> component of the scene and returns what they asked.</summary>
    public static ImmediateGui Collect(Scene scene)
    {
        var gui = new ImmediateGui(scene.ScreenWidth, scene.ScreenHeight);
        gui.CollectAgain(scene);
        return gui;
    }

    private readonly ComponentQuery<IOnGui> _found = new();

    /// <summary>As <see cref="Collect"/>, into this one (what it held forgotten): for a window that keeps one, so a frame allocates nothing.</summary>
    public void CollectAgain(Scene scene)
    {
        ScreenWidth = scene.ScreenWidth;
        ScreenHeight = scene.ScreenHeight;
        _labels.Clear();
        // the tree is walked again only when it has changed
        var found = _found.In(scene);
        for (int i = 0; i < found.Count; i++)
            if (found[i] is Component comp && comp.IsActiveAndEnabled)
                scene.Guard(comp, "OnGUI", (c: found[i], gui: this), static s => s.c.OnGUI(s.gui));
    }
}
