using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>A screen's place for the cross-promotion panel: shows it in <see cref="container"/> or hides it.</summary>
public class CrossAdsEvent : Component
{
    /// <summary>How long after the show request the video is revealed.</summary>
    public const float ShowDelay = 0.5f;

    public RectTransform? container;

    public void ShowCrossAds()
    {
        if (!Bridge.instance.Exists()) { Log.Warn("cross-promotion: there is no bridge; the panel is not shown"); return; }
        if (!container.Exists()) { Log.Warn($"cross-promotion: '{Entity.PathName}' has no container; the panel is not shown"); return; }
        Bridge.instance.ShowCrossAds(container, ShowDelay);
    }

    public void HideCrossAds()
    {
        if (ZEcrossinstall.instance.Exists()) ZEcrossinstall.instance.HideAds();
    }
}
