namespace Knotwick.Game;

/// <summary>
/// How many samples each of the game's sounds has, known without making it: a clip handed out before its samples
/// exist (the music, made on a worker after the first frame) has its length from here, so nothing waits for a sound
/// to be made before it can start, and a headless run never makes a sound only to learn its length. A test makes
/// every sound and holds each to its line here; a changed recipe changes its line.
/// </summary>
internal static class SoundLengths
{
    public static readonly IReadOnlyDictionary<string, int> Samples = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["button_hint"] = 44100,
        ["button_main"] = 9702,
        ["button_play"] = 39690,
        ["button_setting"] = 9702,
        ["ember_hiss"] = 39690,
        ["fail_1"] = 26460,
        ["fail_2"] = 22050,
        ["lamp_switch_off"] = 26460,
        ["lamp_switch_on"] = 39690,
        ["lantern_lit"] = 61740,
        ["lift_rise"] = 39690,
        ["lose_1"] = 97020,
        ["lose_2"] = 97020,
        ["lose_sting"] = 48510,
        ["music_levels_cobblestone"] = 962182,
        ["music_levels_windowlights"] = 1032585,
        ["music_menu_hearth"] = 1380522,
        ["music_menu_lanterns"] = 1114105,
        ["music_play_emberdrift"] = 920348,
        ["music_play_ropebridge"] = 846720,
        ["page_turn"] = 15876,
        ["plank_grab"] = 11466,
        ["plank_place"] = 22050,
        ["pop"] = 6615,
        ["rope_cut"] = 12348,
        ["trap_alarm"] = 57330,
        ["trap_reveal"] = 35280,
        ["trap_slide"] = 39690,
        ["true_1"] = 39690,
        ["true_2"] = 39690,
        ["villager_fright"] = 24255,
        ["wheel_turn"] = 19845,
        ["whoosh"] = 19845,
        ["win_1"] = 114660,
        ["win_2"] = 105840,
        ["zoom_grow"] = 30870,
    };
}
