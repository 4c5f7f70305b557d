using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The façade through which the level flow reaches the outside services.</summary>
public class Bridge : Component
{
    private static Bridge? mInstance;

    public static Bridge? instance
    {
        get => mInstance;
        set => mInstance = value;
    }

    /// <summary>One analytics event per loaded level.</summary>
    public virtual void SendEventLoadLevel(int lv) => Log.Info($"analytics: level {lv} loaded");
    public virtual void SendEventCompleteLevel(int lv) => Log.Info($"analytics: level {lv} completed");
    public virtual void SendEventFailLevel(int lv) => Log.Info($"analytics: level {lv} failed");
    public virtual void SendEventWatchHintLevel(int lv) => Log.Info($"analytics: hint watched on level {lv}");

    /// <summary>
    /// Shows a rewarded video and runs <paramref name="action"/> once it grants its reward. There are no videos on
    /// the desktop: the reward is granted at once.
    /// </summary>
    public virtual void ShowReward(Callback action)
    {
        Log.Info("reward: no video on this platform, granted at once");
        action?.Invoke();
    }
}
