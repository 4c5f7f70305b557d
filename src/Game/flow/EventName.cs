namespace Knotwick.Game;

/// <summary>The reserved event names; each value equals its name.</summary>
public static class EventName
{
    public const string On_Coin_Changed = "On_Coin_Changed";
    public const string On_Hint_Changed = "On_Hint_Changed";
    public const string On_Coin_Changed_At_GameOver = "On_Coin_Changed_At_GameOver";
    public const string On_Draw_Received_Result = "On_Draw_Received_Result";
}
