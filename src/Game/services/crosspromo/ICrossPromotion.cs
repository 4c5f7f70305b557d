using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The cross-promotion panel that the bridge shows in a container of the screens and hides again.</summary>
public interface ICrossPromotion
{
    void ShowCrossAds(RectTransform container, float delayShow);
    void HideAds();
}
