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

    public void SendEventLoadLevel(int lv) { }
    public void SendEventCompleteLevel(int lv) { }
    public void SendEventFailLevel(int lv) { }
}
