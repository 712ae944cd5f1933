/*
 * Supplies string names that can serve as GlobalEvent keys, which are matched by exact,
 * case-sensitive text. Using one constant to register, broadcast and unregister keeps the keys
 * equal; a mismatched literal still compiles, and its broadcast returns without calling a handler.
 * The bus also accepts names outside this list: "ClosePanel", "LoadingScene" and "pause_exit" are
 * passed to it as literals.
 */
namespace Velmora.Game.shell;

/// <summary>Named events available to game code.</summary>
public static class GameEvents
{
    /// <summary>
    /// A const value is copied into the assemblies that use it when they compile, so changing one
    /// means rebuilding them.
    /// </summary>
    public const string INPUT_ESC = "INPUT_ESC";
    public const string TOUCH_OTHERS = "TOUCH_OTHERS";
    public const string HINT_CHARACTER = "HINT_CHARACTER";
    public const string BUTTERFLY_POS = "BUTTERFLY_POS";
    public const string TIME_PASS_SECOND = "TIME_PASS_SECOND";
    public const string QUICK_CLICK = "QUICK_CLICK";
    public const string LONG_PRESS = "LONG_PRESS";
    public const string PRESS_Q = "PRESS_Q";
    /// <summary>
    /// LoadingPanel counts its steps under the literal "LoadingScene", not under this name.
    /// </summary>
    public const string LOAD_STEP_FINISHED = "LOAD_STEP_FINISHED";
    public const string WAITING_PANEL = "WAITING_PANEL";
    public const string INTERSTITIAL_READY = "INTERSTITIAL_READY";
    public const string BANNER_SHOW = "BANNER_SHOW";
    public const string REWARDED_VIDEO_AD_READY = "REWARDED_VIDEO_AD_READY";
    public const string QUERIED_WORD = "QUERIED_WORD";
    public const string PRODUCT_INFO = "PRODUCT_INFO";
    public const string TOOL_EFFECT = "TOOL_EFFECT";
    public const string PLAYER_REMOVE_AD = "PLAYER_REMOVE_AD";
    public const string PLAYER_PAID = "PLAYER_PAID";
    public const string SHOW_FIRST_IAP = "SHOW_FIRST_IAP";
    public const string UPDATE_PLAYER_DATA = "UPDATE_PLAYER_DATA";
    public const string UPDATE_COIN_NUMBER = "UPDATE_COIN_NUMBER";
    public const string UPDATE_APPLE_NUMBER = "UPDATE_APPLE_NUMBER";
    public const string UPDATE_TOOLS_NUMBER = "UPDATE_TOOLS_NUMBER";
    public const string UPDATE_COIN_EFFECT = "UPDATE_COIN_EFFECT";
    public const string LEVEL_UP_MY_HOUSE = "LEVEL_UP_MY_HOUSE";
    public const string FACEBOOK_LOGIN_RESULT = "FACEBOOK_LOGIN_RESULT";
    public const string APPLE_LOGIN_RESULT = "APPPLE_LOGIN_RESULT";
    public const string IS_MUSIC_TOGGLE_ON = "IS_MUSIC_TOGGLE_ON";
    public const string IS_SOUND_TOGGLE_ON = "IS_SOUND_TOGGLE_ON";
    public const string FINISH_GOAL = "FINISH_GOAL";
    public const string HARVEST_EFFECT = "HARVEST_EFFECT";
    /// <summary>
    /// The six E_ names cover each ordered pair of IDLE, FREE and ELITE (3 × 2), so a fourth state
    /// would need six more.
    /// </summary>
    public const string E_IDLE_TO_FREE = "E_IDLE_TO_FREE";
    public const string E_IDLE_TO_ELITE = "E_IDLE_TO_ELITE";
    public const string E_FREE_TO_IDLE = "E_FREE_TO_IDLE";
    public const string E_FREE_TO_ELITE = "E_FREE_TO_ELITE";
    public const string E_ELITE_TO_IDLE = "E_ELITE_TO_IDLE";
    public const string E_ELITE_TO_FREE = "E_ELITE_TO_FREE";
    public const string TU_QUIT_GRANARY = "TU_QUIT_GRANARY";
    public const string BONUSWORD_COUNT = "BONUSWORD_COUNT";
    public const string GOALS_COMPLETE = "GOALS_COMPLETE";
    public const string TASK_COMPLETE = "TASK_COMPLETE";
}
