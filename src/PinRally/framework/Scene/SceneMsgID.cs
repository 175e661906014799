namespace PinRally;

/// <summary>Numbered scene events that screens, pop-ups, the match and the online services send to the current scene.</summary>
public enum SceneMsgID : uint
{
    /// <summary>none; never sent</summary>
    SCENEMSG_NONE = 0,
    /// <summary>I: read the stored login kind; show the login buttons or start the sign-in of that kind</summary>
    INTRO_GPGS_LOGIN = 1,
    /// <summary>I: show the title screen's enter button (sign-in succeeded)</summary>
    INTRO_START_BUTTON_ON = 2,
    /// <summary>I: show or hide the login buttons (param1 flag)</summary>
    INTRO_ENABLE_LOGIN_BUTTONS = 3,
    /// <summary>I: enter pressed: analytics event, switch to the boot loading scene</summary>
    INTRO_ONCLICK_ENTER = 4,
    /// <summary>I: the version check has finished</summary>
    INTRO_PROCESS_START = 5,
    /// <summary>I: an update is required: open the store page and quit</summary>
    INTRO_APP_UPDATE = 6,
    /// <summary>L: one-button dialog whose button reloads through the boot loading scene; no sender</summary>
    LOBBY_UI_LOGIN = 7,
    /// <summary>L: forget the login kind and return to the title scene</summary>
    LOBBY_UI_LOGOUT = 8,
    /// <summary>L: close all pop-ups and load the match for the current stage or event stage</summary>
    LOBBY_ONCLICK_PLAY = 9,
    /// <summary>L: close all pop-ups and load the league match (param1 flag: the rival is the computer)</summary>
    LOBBY_ONCLICK_PVP_PLAY = 10,
    /// <summary>no receiver (sent when the stage pop-up ends)</summary>
    LOBBY_CLOSE_STAGE_POPUP = 11,
    /// <summary>L: refresh the stamina display</summary>
    LOBBY_UI_UPDATE_STAMINA = 12,
    /// <summary>L: refresh the gold display</summary>
    LOBBY_UI_UPDATE_GAMEMONEY = 13,
    /// <summary>L: refresh the gem display</summary>
    LOBBY_UI_UPDATE_JEWEL = 14,
    /// <summary>L: profile pop-up shows the new nickname (param1 text)</summary>
    LOBBY_UI_UPDATE_NICKNAME = 15,
    /// <summary>L: refresh the inventory when param1 is an item</summary>
    LOBBY_UI_UPDATE_ITEM_INFO = 16,
    /// <summary>L: refresh the item-box display</summary>
    LOBBY_UI_UPDATE_ITEM_BOX = 17,
    /// <summary>no receiver; never sent</summary>
    LOBBY_UI_UPDATE_BASE_LOBBY = 18,
    /// <summary>L: reset the league-box slot param1 (integer)</summary>
    LOBBY_UI_UPDATE_BOX = 19,
    /// <summary>L: refresh the upgrade notice badges</summary>
    LOBBY_UI_UDATE_UPGRADEITEM_NOTIC = 20,
    /// <summary>L: refresh the avatar in the profile pop-up and the lobby</summary>
    LOBBY_UI_UPDATE_AVATAR = 21,
    /// <summary>L: join a random relay room of tier param1 (integer) and start the room check</summary>
    LOBBY_UI_MATCHING_START = 22,
    /// <summary>no receiver; never sent</summary>
    LOBBY_UI_MATCHING_CANCEL = 23,
    /// <summary>L: the matching pop-up completes</summary>
    LOBBY_UI_MATCHING_COMPLETE = 24,
    /// <summary>L: equip mode for the item param1</summary>
    LOBBY_UI_CHANGE_EQUIP_MODE = 25,
    /// <summary>L: item information pop-up for param1 (index param2)</summary>
    LOBBY_UI_CREATE_INVENTORY_ITEM_INFO = 26,
    /// <summary>L: skin information pop-up for param1</summary>
    LOBBY_UI_CREATE_INVENTORY_ITEM_INFO_SKIN = 27,
    /// <summary>L: active-item pop-up for param1</summary>
    LOBBY_UI_CREATE_INVENTORY_ACTIVE_ITEM_INFO = 28,
    /// <summary>L: refresh the shop tiles</summary>
    LOBBY_UI_UPDATE_SHOP = 29,
    /// <summary>L: refresh the own inventory and scroll it to the top</summary>
    UI_LOBBY_INVENTORY_UPDATE = 30,
    /// <summary>GL: load engine scene param2, then switch to `SceneID` param1</summary>
    GAMELOADING_SETSCENE = 31,
    /// <summary>GL: the same for a relay match (the room master loads the level for the room)</summary>
    GAMELOADING_SETSCENE_NETWORK = 32,
    /// <summary>G, T: end the match and load the lobby</summary>
    INGAME_RETURN_LOBBY = 33,
    /// <summary>G, T: pause the current scene</summary>
    INGAME_PAUSE = 34,
    /// <summary>G, T: resume the current scene; no sender</summary>
    INGAME_RESUME = 35,
    /// <summary>G, T: straight or curve throw (param1 `E_BALL_CONTROL`)</summary>
    INGAME_CHANGE_BALL_CONTROL = 36,
    /// <summary>G, T: open or close the ball choice</summary>
    INGAME_CHOICE_BALL = 37,
    /// <summary>G, T: reset the match screen</summary>
    INGAME_UI_RESET = 38,
    /// <summary>G, T: build the objective display</summary>
    INGAME_UI_CREATE_OBJECTIVE = 39,
    /// <summary>G, T: own turn shown (param1 flag)</summary>
    INGAME_UI_UPDATE_MY_TURN = 40,
    /// <summary>G, T: turn change shown (param1 flag)</summary>
    INGAME_UI_CHANGE_TURN = 41,
    /// <summary>G, T: fallen pins (param1 list of pin ids, param2 flag)</summary>
    INGAME_UI_UPDATE_PIN_DOWN = 42,
    /// <summary>G, T: pin display reset (param1 flag)</summary>
    INGAME_UI_UPDATE_PIN_DOWN_RECOVERY = 43,
    /// <summary>G, T: refresh the objectives</summary>
    INGAME_UI_UPDATE_OBJECTIVE = 44,
    /// <summary>G, T: sight-cover item effect on or off (param1 flag)</summary>
    INGAME_SIGHT_COVER = 45,
    /// <summary>G, T: lock the use of items</summary>
    INGAME_ITEM_LOCK = 46,
    /// <summary>G, T: needle speed rate (param1 integer)</summary>
    INGAME_JUDGEMENT_SPEED = 47,
    /// <summary>G, T: pin state message (param1 integer, param2 flag)</summary>
    INGAME_UI_SHOW_PIN_STATE = 48,
    /// <summary>G, T: item-used message (param1 item)</summary>
    INGAME_UI_USE_ITEM_MESSAGE = 49,
    /// <summary>G, T: text message (param1 text, param2 flag)</summary>
    INGAME_UI_MESSAGE = 50,
    /// <summary>G: both players' ball information shown or hidden (param1 flag)</summary>
    INGAME_VISIBLE_BALL_INFO = 51,
    /// <summary>G, T: turn timer warning (param1 flag, param2 flag)</summary>
    INGAME_TIMER_WARNING = 52,
    /// <summary>G, T: control-type and item buttons shown (param1 flag)</summary>
    INGAME_UI_VISIBLE_INPUT = 53,
    /// <summary>G, T: aiming position control shown (param1 flag)</summary>
    INGAME_UI_VISIBLE_INPUT_POSITION = 54,
    /// <summary>G, T: power control shown (param1 flag)</summary>
    INGAME_UI_VISIBLE_INPUT_POWER = 55,
    /// <summary>G, T: throw judgement shown (param1 flag)</summary>
    INGAME_UI_FIRE_JUDGEMENT = 56,
    /// <summary>G, T: turn start (param1 flag)</summary>
    INGAME_UI_START_TIMER = 57,
    /// <summary>G, T: turn end (param1 flag)</summary>
    INGAME_UI_END_TIMER = 58,
    /// <summary>G, T: warning that it is the rival's turn (param1 flag)</summary>
    INGAME_UI_WARNING = 59,
    /// <summary>G, T: effect message (param1 text key)</summary>
    INGAME_UI_SHOW_EFFECT_MESSAGE = 60,
    /// <summary>G, T: score board (param1 flag, param2 flag)</summary>
    INGAME_UI_SHOW_SCORE = 61,
    /// <summary>G, T: stage result (param1 `E_STAGE_CLEAR_TYPE`, param2 integer)</summary>
    INGAME_UI_FINISH_STAGE = 62,
    /// <summary>G, T: league result pop-up (param1 clear type, param2 flag)</summary>
    INGAME_UI_FINISH_PVP = 63,
    /// <summary>G, T: strike event result pop-up (param1 clear type, param2 flag)</summary>
    INGAME_UI_FINISH_STRIKE = 64,
    /// <summary>G, T: close the top pop-up; no sender</summary>
    INGAME_UI_CLOSE_POPUP = 65,
    /// <summary>G, T: input guide shown (param1 flag)</summary>
    INGAME_UI_INPUT_GUIDE = 66,
    /// <summary>G, T: spawn object actors from param1 (list of placement records); no sender</summary>
    INGAME_OBJECT_SPAWN = 67,
    /// <summary>T: reward presentation of the tutorial (param1 reward list)</summary>
    REWARD_DIRECTION_TUTORIAL = 68,
    /// <summary>L: reward presentation (param1 reward list)</summary>
    REWARD_DIRECTION_CENTER = 69,
    /// <summary>L: grant the shop product param1 (integer)</summary>
    PURCHASE_SUCCESS = 70,
    /// <summary>L, G, T: show a rewarded advert for the request param1 (`StructAD`)</summary>
    AD_LOBBY_FREE_GACHA_VIEW = 71,
    /// <summary>L, G, T: pay the advert reward of param1 (`StructAD`)</summary>
    AD_LOBBY_FREE_GACHA_VIEW_SUCCESS = 72,
    /// <summary>L: advert failed (param1 `StructAD`)</summary>
    AD_LOBBY_FREE_GACHA_VIEW_FAIL = 73,
    /// <summary>G: analytics of the stage interstitial advert</summary>
    AD_STAGE_INTER_SUCCESS = 74,
    /// <summary>L: back-key action (close the top pop-up)</summary>
    BACK = 75,
    /// <summary>count; never sent</summary>
    SCENEMSG_MAX = 76,
}
