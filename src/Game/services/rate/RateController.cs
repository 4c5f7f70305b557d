using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Decides whether the rate prompt is due and opens it: when the win or lose popup opens on level 6, 16 or 51
/// (after a win, the level that follows the one won), once per level number, never after a higher one has
/// shown it, and never again once the player has rated. Without an address for the store page it never asks:
/// the player would be sent nowhere.
/// </summary>
public class RateController : Component
{
    public const string HasRateKey = "HasRateKey";
    public const string RateLevelKey = "RateLevelKey";
    /// <summary>The level numbers at which the prompt may show.</summary>
    public static readonly int[] PromptLevels = { 6, 16, 51 };
    /// <summary>How long after a result popup opens the check runs.</summary>
    public const float CheckDelay = 0.25f;
    public const float ShowDelay = 0.5f;

    /// <summary>The rate prompt controller of the scene being run.</summary>
    public static RateController? instance
    {
        get => Singleton.Current<RateController>();
        set => Singleton.Set(value);
    }

    public RatePopup? ratePopup;

    /// <summary>The player pressed the rate button (stored 1; any other number reads false).</summary>
    public static bool HasRate
    {
        get => Prefs.GetBool(HasRateKey, false);
        set => Prefs.SetBool(HasRateKey, value);
    }

    /// <summary>The level number at which the prompt was last scheduled.</summary>
    public static int RateLevel
    {
        get => Prefs.GetInt(RateLevelKey, 0);
        set => Prefs.SetInt(RateLevelKey, value);
    }

    protected override void Awake() => Singleton.Claim(this, SingletonRule.Replace);

    /// <summary>Runs the check <see cref="CheckDelay"/> seconds after a result popup opened (the delay goes with the popup).</summary>
    public static void CheckAfterPopupOpened(Component popup) => TaskUtil.Delay(popup, () =>
    {
        if (instance.Exists()) instance.CheckRateStatus();
    }, CheckDelay);

    public void CheckRateStatus()
    {
        var game = GameController.instance;
        if (!game.Exists()) return;
        int level = game.currentLevelID;
        if (Array.IndexOf(PromptLevels, level) < 0) return;
        if (RateLevel >= level) return;
        if (HasRate) return;
        if (!Bridge.instance.Exists() || !Bridge.instance.HasPage(nameof(Bridge.OpenRate)))
        {
            Log.Info("rate prompt: no store page is set; the player is not asked");
            return;
        }
        ShowRatePopup();
        RateLevel = level;
    }

    public void ShowRatePopup() => TaskUtil.Delay(this, () =>
    {
        if (ratePopup.Exists()) ratePopup.Show();
    }, ShowDelay);
}
