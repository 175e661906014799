/*
 * Numeric ids by which SceneMgr finds, compares and switches scenes.
 */
namespace PinRally;

public enum SceneID { NONE = 0, CI = 1, LOADING = 2, INTRO = 3, LOBBY = 4, INGAME = 5, TUTORIAL = 6, GAME_LOADING = 7 }
