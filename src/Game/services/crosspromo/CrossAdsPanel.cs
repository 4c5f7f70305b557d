using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The root of the cross-promotion panel's template: its parts, the reveal's easing curve and its click action.</summary>
public class CrossAdsPanel : Component
{
    /// <summary>The video screen.</summary>
    public Entity? tv;
    public Label? txtShowName;
    /// <summary>Shown together with the video.</summary>
    public Entity? obcrossinstall;
    /// <summary>The easing of the video screen's growth, as curve points (time, value) from (0, 0) to (1, 1).</summary>
    public List<Vector2> curveIn = new() { new(0, 0), new(1, 1) };
    /// <summary>What a tap on the panel does.</summary>
    [NotSerialized] public Action? OnClickCross;

    /// <summary>The panel's button.</summary>
    public void ClickCross() => OnClickCross?.Invoke();
}
