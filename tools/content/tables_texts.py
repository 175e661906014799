"""Texts: the languages, the sounds and the local strings (LanguageTable, SoundTable, LocalStringTable).

The local strings hold every text registered so far, so the other families are imported first.
"""
from tables_common import *  # noqa: F403 (the row helpers, enumerations and constants)
import tables_stages  # noqa: F401 (and with it the items and economy families: all their texts)

# ---------------------------------------------------------------- languages
LANGUAGES = [(LANG_ENGLISH, "English"), (LANG_GERMAN, "Deutsch")]
for i, (lang, name) in enumerate(LANGUAGES):
    tid = text(900009001 + i, name, name)
    row("LanguageTable", index=140000001 + i, LanguageType=lang, LanguageLocalID=tid)

# ---------------------------------------------------------------- sounds
# Music from 400000000, effects from 400100001.
# id: (clip name, folder kind 0 music / 1 effect / 2 interface, volume, loop)
SOUNDS = {
    400000000: ("bgm_lobby", 0, 0.6, 1),
    400000001: ("bgm_versus", 0, 0.6, 1),
    400000002: ("bgm_stage", 0, 0.6, 1),
    400100001: ("sfx_ball_roll", 1, 0.7, 1),
    400100002: ("sfx_pin_hit", 1, 1.0, 0),
    400100003: ("ui_menu_button", 2, 0.8, 0),
    400100004: ("ui_popup_open", 2, 0.8, 0),
    400100005: ("ui_confirm", 2, 0.8, 0),
    400100006: ("ui_cancel", 2, 0.8, 0),
    400100007: ("sfx_stage_clear", 1, 1.0, 0),
    400100008: ("sfx_stage_fail", 1, 1.0, 0),
    400100010: ("sfx_ball_obstacle", 1, 0.9, 0),
    400100011: ("sfx_gutter", 1, 0.9, 0),
    400100013: ("sfx_stamina_use", 2, 0.8, 0),
    400100015: ("ui_close", 2, 0.8, 0),
    400100016: ("sfx_reward_claim", 2, 0.9, 0),
    400100017: ("sfx_box_buy", 2, 0.9, 0),
    400100018: ("sfx_attendance_stamp", 2, 0.9, 0),
    400100019: ("ui_stage_enter", 2, 0.9, 0),
    400100020: ("sfx_coin_count", 2, 0.8, 0),
    400100021: ("sfx_match_found", 2, 1.0, 0),
    400100022: ("ui_warning", 2, 0.8, 0),
    400100025: ("ui_item_panel", 2, 0.8, 0),
    400100027: ("sfx_ball_jump", 1, 0.9, 0),
    400100028: ("sfx_ball_slow", 1, 0.9, 0),
    400100029: ("sfx_item_activate", 1, 0.9, 0),
    400100030: ("sfx_matching_loop", 2, 0.7, 1),
    400100031: ("sfx_box_open", 2, 1.0, 0),
    400100032: ("sfx_text_strike", 1, 1.0, 0),
    400100033: ("sfx_turn_banner", 2, 0.8, 0),
    400100034: ("sfx_versus_win", 1, 1.0, 0),
    400100035: ("sfx_versus_lose", 1, 1.0, 0),
    400100036: ("sfx_text_turkey", 1, 1.0, 0),
    400100037: ("sfx_text_perfect", 1, 1.0, 0),
    400100038: ("sfx_wheel_spin_loop", 2, 0.8, 1),
    400100039: ("sfx_wheel_stop", 2, 0.9, 0),
    400100040: ("bgm_strike", 0, 0.6, 1),
}
for sid, (clip, kind, volume, loop) in sorted(SOUNDS.items()):
    row("SoundTable", index=sid, ResourceName=clip, PlayType=0, ResourceType=kind, SoundType=kind,
        Volume=volume, MinDistance=1, MaxDistance=80, Priority=64 if kind else 0, Spread=0.0, Pitch=1.0, Loop=loop)

# ---------------------------------------------------------------- local strings (last: every text is known now)
for tid in sorted(TEXTS):
    en, de = TEXTS[tid]
    row("LocalStringTable", index=tid, GlobalString=[en, de])
