namespace Knotwick.Engine;

/// <summary>A component that draws immediate-mode interface each frame (diagnostic overlays).</summary>
public interface IOnGui
{
    /// <summary>Called once per drawn frame, after the canvases, on active and enabled components.</summary>
    void OnGUI(ImmediateGui gui);
}
