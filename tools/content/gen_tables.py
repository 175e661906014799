#!/usr/bin/env python3
"""Generates the 41 table documents of PinRally under src/PinRally/Assets/Table/.

Run from anywhere: python3 tools/content/gen_tables.py
The XML documents are committed; edit this script (and texts.py) and regenerate
instead of editing the XML by hand. docs/content.md explains the design.
Only the Python standard library is used.
"""
import math
import os
import sys
from xml.sax.saxutils import escape

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from columns import COLUMNS, TABLE_ORDER  # noqa: E402
from texts import UI_TEXTS  # noqa: E402
from layout_texts import LAYOUT_TEXTS  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "src", "PinRally", "Assets", "Table")

PPM = 1_000_000
NONE_OBJECT = 300000000
NONE_ITEM = 600000000
NONE_STATUS = 601000000
NO_NEXT_STAGE = 502001000

# ----------------------------------------------------------------------------------------
# Texts made by this script: id -> (English, German)
# ----------------------------------------------------------------------------------------
TEXTS = dict(UI_TEXTS)
for _tid, _pair in LAYOUT_TEXTS.items():
    assert _tid not in TEXTS, _tid
    TEXTS[_tid] = _pair


def text(tid, en, de):
    assert tid not in TEXTS or TEXTS[tid] == (en, de), f"text id {tid} used twice"
    TEXTS[tid] = (en, de)
    return tid


# ----------------------------------------------------------------------------------------
# Enumerations (values stored in the tables)
# ----------------------------------------------------------------------------------------
# E_ITEM_CATEGORY
BALL, GLOVE, BOOTS, ACTIVE, SKIN_BALL = 1, 2, 3, 4, 5
# E_ITEM_CATEGORY_DETAIL
GENERAL, CURVE_BALL, POWER_BALL, BALANCE_BALL, NOVICE_BALL = 1, 2, 3, 4, 5
# E_ITEM_TYPE
EQUIP, CONSUMEABLE, SKIN = 1, 2, 3
# E_ITEM_GRADE
NORMAL, MAGIC, RARE, UNIQUE, EPIC = 1, 2, 3, 4, 5
# E_STATUS
POWER_LEVEL, CURVE_LEVEL, TIMING_GAUGE_SPEED, ADD_GOLD, GUIDE_LENGTH, BALL_ANGLE, TIMING_PERCENT = (
    601000001, 601000002, 601000003, 601000004, 601000005, 601000006, 601000007)
# E_INVENTORY_PURCHASE_TYPE
CANT_GET, P_ADS, P_ADS_COOLTIME, P_GOLD, P_JEWEL = 0, 1, 2, 101, 201
# E_ITEM_GROUP_TYPE
G_GOLD, G_JEWEL, G_BOX, G_EQUIP, G_ACTIVE, G_SKIN, G_STAMINA, G_ACTIVE_GROUP = 1, 2, 3, 4, 5, 6, 7, 8
# E_STAGE_TYPE
ST_NONE, PIN_DOWN_COUNT, PIN_CONDTION, SCORE, STRIKE, SPARE = 0, 1, 2, 3, 4, 5
# E_PIN_BATCH_SHAPE / POSITION
TRIANGLE, SQURE = 0, 1
END, MIDDLE, MIXED = 0, 1, 2
# E_OBJECT_STATE
OS_NONE, REMOVE_TARGET, DONT_HIT_TARGET = 0, 1, 2
# E_OBSTACLE_MOVE_TYPE
MV_NONE, LEFT_RIGHT, FRONT_BACK = 0, 1, 2
# E_PLAY_TYPE
PT_NONE, PT_STAGE, PT_PVP = 0, 1, 2
# TutorialBase.E_TOUCH_EVENT
TOUCH, AREA_TOUCH, ANIMATION, ANIMATION_TOUCH, WAIT, DRAG_VERTICAL, DRAG_HORIZONTAL, PASS = range(8)
# E_TUTORIAL
TUT_INGAME, TUT_INGAME_REWARD, TUT_REWARD_1, TUT_REWARD_2, TUT_LOBBY = 3, 4, 5, 6, 7
# E_MISSION_CATEGORY / COMPLETE TYPE / REWARD TYPE
MC_SKIN, MC_MISSION = 1, 2
MCT_COUNT, MCT_SPARE, MCT_STRIKE, MCT_SINGLE, MCT_MULTI, MCT_CUSTOM, MCT_USE_ITEM = 1, 2, 3, 4, 5, 6, 7
MR_GOLD, MR_ITEM, MR_BOX = 1, 2, 3
# Shop enumerations
SI_SCROLL_GROUP, SI_GROUP, SI_BUTTON, SI_BIG_BUTTON = 1, 2, 3, 4
SP_RANDOM_BOX, SP_GOLD, SP_DAILY, SP_PACKAGE, SP_JEWEL, SP_ACTIVE, SP_STAMINA, SP_SKIN, SP_GLOVE, SP_BOOTS = (
    1, 2, 3, 4, 5, 6, 7, 8, 9, 10)
SP_TO_GLOVE, SP_TO_BOOTS, SP_TO_SKIN, SP_TO_ITEM = 91, 92, 93, 94
PR_NONE, PR_GOLD, PR_FREE, PR_JEWEL, PR_AD = 0, 1, 3, 4, 5
SG_NONE, SG_GOLD, SG_ITEM, SG_BOX, SG_JEWEL, SG_STAMINA = 0, 1, 2, 3, 4, 5
# LANGUAGE
LANG_ENGLISH, LANG_GERMAN = 0, 2
LANGUAGES = [(LANG_ENGLISH, "English"), (LANG_GERMAN, "Deutsch")]

LEAGUE_COUNT = 8
GROUP_COUNT = 5
STAGES_PER_GROUP = 10
MAX_LEVEL = 30
ACTIVE_MAX_COUNT = 30
SHOP_DAILY_ITEM_COUNT = 6

# ----------------------------------------------------------------------------------------
# Sounds (music from 400000000, effects from 400100001)
# ----------------------------------------------------------------------------------------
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

# ----------------------------------------------------------------------------------------
# Rows of every table
# ----------------------------------------------------------------------------------------
T = {name: [] for name in TABLE_ORDER}


def row(table, **values):
    cols = COLUMNS[table]
    names = [c for c, _ in cols]
    missing = [c for c in names if c not in values]
    extra = [k for k in values if k not in names]
    assert not missing and not extra, f"{table}: missing {missing} extra {extra}"
    for c, kind in cols:
        v = values[c]
        if kind.startswith(("ia", "fa")):
            n = int(kind[2:])
            assert isinstance(v, (list, tuple)) and len(v) == n, f"{table}.{c} needs {n} entries: {v}"
        elif kind.startswith("sa"):
            n = int(kind[2:])
            assert isinstance(v, (list, tuple)) and 1 <= len(v) <= n, f"{table}.{c} needs 1..{n} entries"
    T[table].append(values)
    return values


# ---------------------------------------------------------------- system values
SYSTEM = {
    1: ("STAMINA_RECOVERY", 360),          # seconds per stamina point
    2: ("FREE_BOX_OPEN_TIME", 14400),      # seconds between free-gold claims
    3: ("LEAGUE1_OPEN_THROPY", 0),
    4: ("LEAGUE2_OPEN_THROPY", 150),
    5: ("LEAGUE3_OPEN_THROPY", 400),
    6: ("LEAGUE4_OPEN_THROPY", 750),
    7: ("LEAGUE5_OPEN_THROPY", 1200),
    8: ("LEAGUE6_OPEN_THROPY", 1750),
    9: ("LEAGUE7_OPEN_THROPY", 2400),
    10: ("LEAGUE8_OPEN_THROPY", 3150),
    11: ("TOTAL_LEAGUE_COUNT", LEAGUE_COUNT),
    12: ("CUSTOM_NEED_STAMINA", 5),
    13: ("CUSTOM_MIN_RANDOM_PIN_COUNT", 6),
    14: ("CUSTOM_MAX_RANDOM_PIN_COUNT", 10),
    15: ("UPGRADE_PRICE", 100),
    16: ("FREE_GOLD", 200),                # gold of the free claim
    17: ("AD_GOLD_MULTIPLE", 300),         # gold of the first advert step of the free box
    18: ("SHOP_DAILY_UPDATE_TIME", 0),     # UTC hour of the daily goods change
    19: ("SHOP_DAILY_ITEM_COUNT", SHOP_DAILY_ITEM_COUNT),
    20: ("CUSTOM_AD_PIN_COUNT", 3),
    21: ("CUSTOM_AD_BALL_COUNT", 1),
    22: ("MAX_TURN_TIME", 30),             # seconds of a versus turn
    23: ("DAILY_STAMINA_CHARGE_COUNT", 5),
    24: ("BASE_EXP", 100),
    25: ("WEIGHT_EXP", 40),
    26: ("ITEM_MAX_LEVEL", 15),
    27: ("MAX_LEVEL", MAX_LEVEL),
    28: ("CUSTOM_STAGE_EXP", 10),
    29: ("STAGE_AD_NEED_PLAY_COUNT", 4),    # results between two interstitial adverts
    30: ("EQUIP_MAX_COUNT", 9999),
    31: ("ACTIVE_MAX_COUNT", ACTIVE_MAX_COUNT),
    32: ("SINGLE_REWARD_COUNT", 3),
    33: ("SINGLE_STAGE_COUNT", GROUP_COUNT),
    34: ("MULTI_STAGE_COUNT", LEAGUE_COUNT),
    35: ("FREE_DAILY_ACTIVE_COUNT", 3),
    36: ("FREE_DAILY_EQUIP_COUNT", 5),
    37: ("FREE_DAILY_JEWEL_COUNT", 5),
    38: ("CUSTM_ACTIVE_COUNT", 1),
    39: ("FIRST_USER_BOX_FREE_COUNT", 2),
    40: ("CUSTOM_CONTINU_COUNT", 1),
    41: ("INGAME_TIMINGBAR_SPEED", 100),
    42: ("UPGRADE_DEFAULT_COUNT", 1),
    43: ("SHOP_DAILY_BUY_COUNT", 1),
    44: ("NORMAL_CHANGE_GOLD", 2),
    45: ("RARE_CHANGE_GOLD", 10),
    46: ("HERO_CHANGE_GOLD", 40),
    47: ("GUIDE_MIN_POWERSHOT", 3000),      # x 0.0001 = share of the curve shown
    48: ("GUIDE_MIN_CURVESHOT", 2500),
    49: ("ADD_GUIDE_CORRECTION_POWERSHOT", 50),
    50: ("ADD_GUIDE_CORRECTION_CURVESHOT", 50),
    51: ("START_GOLD", 1000),
    52: ("OPEN_TIME_DISCOUNT", 10),         # minutes of box time per gem
    53: ("STAGE_CUT_LINE", 3),
    54: ("BOX_OPEN_AD", 30),                # minutes one advert takes off a box
    55: ("BOX_OPEN_AD_COOL", 30),           # minutes between two box adverts
    56: ("ROULET_COOL_TIME", 480),          # minutes between wheel spins
    57: ("MAX_STAMINA", 30),
    58: ("RANDOM_AI_NAME", 70),             # percent of computer rivals that keep their table name
    60: ("DAILY_STAGE_REWARD_AD", 5),
    61: ("SHOP_DAILYITEM_TIME", 240),       # minutes between two redraws of the daily goods
}
for key, (name, value) in sorted(SYSTEM.items()):
    row("SystemTable", index=999000000 + key, Type=1, value=value)

# ---------------------------------------------------------------- languages
for i, (lang, name) in enumerate(LANGUAGES):
    tid = text(900009001 + i, name, name)
    row("LanguageTable", index=140000001 + i, LanguageType=lang, LanguageLocalID=tid)

# ---------------------------------------------------------------- item statuses
STATUS_INFO = {
    # key: (apply type 1 value / 2 rate, limit, name en, name de, desc en, desc de)
    POWER_LEVEL: (1, 20, "Power", "Kraft", "Throw speed and weight of the ball.", "Wurfgeschwindigkeit und Gewicht der Kugel."),
    CURVE_LEVEL: (1, 20, "Curve", "Kurve", "How strongly the ball can bend.", "Wie stark die Kugel sich biegen kann."),
    TIMING_GAUGE_SPEED: (2, 40, "Calm needle", "Ruhige Nadel", "Slows the timing needle down (percent).", "Verlangsamt die Zeitnadel (Prozent)."),
    ADD_GOLD: (1, 50, "Gold bonus", "Gold-Bonus", "Extra gold from matches (percent).", "Mehr Gold aus Spielen (Prozent)."),
    GUIDE_LENGTH: (1, 100, "Guide", "Führung", "Length of the aiming guide line.", "Länge der Ziellinie."),
    BALL_ANGLE: (1, 15, "Angle", "Winkel", "Widens the aiming angle.", "Vergrößert den Zielwinkel."),
    TIMING_PERCENT: (1, 30, "Steady hand", "Ruhige Hand", "Lowers the stage needle speed.", "Senkt das Nadeltempo der Stufe."),
}
for i, (key, (apply, limit, en, de, den, dde)) in enumerate(sorted(STATUS_INFO.items())):
    row("ItemStatusTable", index=key, StatusName=text(900009101 + i, en, de),
        StatusDescription=text(900009121 + i, den, dde), ApplyType=apply, StatusLimit=limit)

# ---------------------------------------------------------------- objects
OBJ_PIN, OBJ_PIN_TARGET, OBJ_PIN_GUARD = 300100001, 300100002, 300100003
OBJ_BLOCK, OBJ_BLOCK_SLIDE, OBJ_BLOCK_SWING, OBJ_BARREL, OBJ_BARREL_ROLL, OBJ_ITEM_BLOCK = (
    300300001, 300300002, 300300003, 300300004, 300300005, 300300006)


def obj(index, otype, res, mat, name_id, mass, state=OS_NONE, scale=1.0, move=MV_NONE, mtime=0.0,
        mspeed=0.0, mdir=0.0, repeat=0, mvalue=0.0):
    row("ObjectTable", index=index, ObjectType=otype, ResourceName=res, MaterialName=mat, CharName=name_id,
        Mass=mass, ObjectState=state, Scale=scale, MoveType=move, MoveTime=mtime, MoveSpeed=mspeed,
        MoveDirection=mdir, Repeat=repeat, MoveValue=mvalue, CustomReward=0)


obj(OBJ_PIN, 2, "Pin", "mat_pin_white", text(900009201, "Pin", "Pin"), 1.5)
obj(OBJ_PIN_TARGET, 2, "Pin_Target", "mat_pin_red", text(900009202, "Target pin", "Zielpin"), 1.5, REMOVE_TARGET)
obj(OBJ_PIN_GUARD, 2, "Pin_Guard", "mat_pin_gold", text(900009203, "Golden pin", "Goldpin"), 1.5, DONT_HIT_TARGET)
obj(OBJ_BLOCK, 3, "Obstacle_Block", "mat_block", text(900009211, "Block", "Block"), 50.0)
obj(OBJ_BLOCK_SLIDE, 3, "Obstacle_Block", "mat_block_blue", text(900009212, "Sliding block", "Schiebeblock"), 50.0,
    move=LEFT_RIGHT, mtime=2.0, mspeed=0.35, repeat=1, mvalue=0.45)
obj(OBJ_BLOCK_SWING, 3, "Obstacle_Block", "mat_block_green", text(900009213, "Drifting block", "Treibender Block"),
    50.0, move=FRONT_BACK, mtime=2.0, mspeed=0.8, repeat=1, mvalue=1.5)
obj(OBJ_BARREL, 3, "Obstacle_Barrel", "mat_barrel", text(900009214, "Barrel", "Fass"), 40.0)
obj(OBJ_BARREL_ROLL, 3, "Obstacle_Barrel", "mat_barrel_red", text(900009215, "Rolling barrel", "Rollfass"), 40.0,
    move=LEFT_RIGHT, mtime=2.0, mspeed=0.5, repeat=1, mvalue=0.55)
obj(OBJ_ITEM_BLOCK, 3, "Obstacle_Crate", "mat_crate", text(900009216, "Crate", "Kiste"), 50.0)
OBJ_RAMP, OBJ_BUMP = 300300007, 300300008
obj(OBJ_RAMP, 4, "JumpRamp", "mat_ramp", text(900009217, "Jump ramp", "Sprungschanze"), 50.0)
obj(OBJ_BUMP, 5, "SpeedBump", "mat_bump", text(900009218, "Speed bump", "Bremsschwelle"), 50.0)

# Sizes of the object templates at scale 1 (width, height, depth) and the height of their origin above their
# base; obstacle groups give real sizes below and the scale is worked out from these.
TEMPLATE = {"Obstacle_Block": ((0.4, 0.4, 0.4), 0.2), "Obstacle_Crate": ((0.4, 0.4, 0.4), 0.2),
            "Obstacle_Barrel": ((0.4, 0.45, 0.4), 0.225), "JumpRamp": ((0.8, 0.18, 0.8), 0.0),
            "SpeedBump": ((1.2, 0.02, 0.3), 0.01)}
OBJ_RESOURCE = {r["index"]: r["ResourceName"] for r in T["ObjectTable"]}

BALL_COLOURS = ["Red", "Blue", "Green", "Yellow", "Purple", "Orange", "White", "Black", "Pink", "Teal",
                "Silver", "Gold", "Crimson", "Navy", "Lime", "Amber"]
BALL_COLOURS_DE = ["Rot", "Blau", "Grün", "Gelb", "Lila", "Orange", "Weiß", "Schwarz", "Rosa", "Türkis",
                   "Silber", "Gold", "Karmesin", "Marine", "Limette", "Bernstein"]
ball_object = {}
for i, colour in enumerate(BALL_COLOURS):
    oid = 300200001 + i
    ball_object[colour] = oid
    obj(oid, 1, "Ball_" + colour, "mat_ball_" + colour.lower(),
        text(900009301 + i, colour + " ball", "Kugel " + BALL_COLOURS_DE[i]), 6.0)

SKIN_LOOKS = [("Flame", "Flamme"), ("Frost", "Frost"), ("Galaxy", "Galaxie"), ("Marble", "Marmor"),
              ("Thunder", "Donner"), ("Candy", "Bonbon"), ("Ocean", "Ozean"), ("Lava", "Lava"),
              ("Neon", "Neon"), ("Camo", "Tarnung"), ("Zebra", "Zebra"), ("Crystal", "Kristall")]
skin_object = {}
for i, (look, _) in enumerate(SKIN_LOOKS):
    oid = 300400001 + i
    skin_object[look] = oid
    obj(oid, 1, "BallSkin_" + look, "mat_skin_" + look.lower(), text(900009341 + i, look, SKIN_LOOKS[i][1]), 6.0)

# ---------------------------------------------------------------- worlds (maps)
# Units: 1 unit is about 0.68 m (a standard rack has 0.446 between neighbouring pins).
# The lane runs along +z from the foul line (z = 0) to MaxZ; the ball rests at z = 0.6.
WORLDS = [
    # id, scene, name en, name de, sky, lane length, thumb
    (500000001, "Lane_Classic", "Classic Hall", "Klassische Halle", "Sky_Hall", 20.4),
    (500000002, "Lane_Neon", "Neon Club", "Neonclub", "Sky_Night", 20.4),
    (500000003, "Lane_Harbor", "Harbor Deck", "Hafendeck", "Sky_Sunset", 21.0),
    (500000004, "Lane_Desert", "Desert Road", "Wüstenstraße", "Sky_Desert", 21.5),
    (500000005, "Lane_Aurora", "Aurora Peak", "Polarlicht-Gipfel", "Sky_Aurora", 22.0),
]
WORLD_LENGTH = {}
for i, (wid, scene, en, de, sky, length) in enumerate(WORLDS):
    WORLD_LENGTH[wid] = length
    row("WorldTable", index=wid, SceneName=scene, MapName=text(900009401 + i, en, de), SkyBoxName=sky, MapType=1,
        Position=[0.0, 1.3, -2.2], Rotate=[14.0, 0.0, 0.0], FOV=45.0, Width=1.75, MinZ=0.0, MaxZ=length,
        MapSize=int(round(length)), Thumb_Map="stage_thumb_%02d" % (i + 1), Thumb_Pin="pin_thumb_%02d" % (i + 1))

# ---------------------------------------------------------------- obstacle groups
E = NONE_OBJECT


def obstacle_group(index, using, slots, scale=1.0):
    ids, px, py, pz, sx, sy, sz, rx, ry, rz = [], [], [], [], [], [], [], [], [], []
    for s in list(slots) + [None] * (3 - len(slots)):
        if s is None:
            ids.append(E); px.append(0.0); py.append(0.0); pz.append(0.0)
            sx.append(1.0); sy.append(1.0); sz.append(1.0); rx.append(0.0); ry.append(0.0); rz.append(0.0)
            continue
        oid, (x, z), size, yaw = s
        (tw, th, td), origin = TEMPLATE[OBJ_RESOURCE[oid]]
        w, h, d = size if size else (tw, th, td)
        k = h / th
        ids.append(oid); px.append(x); py.append(round(origin * k, 4)); pz.append(z)
        sx.append(round(w / tw, 4)); sy.append(round(k, 4)); sz.append(round(d / td, 4))
        rx.append(0.0); ry.append(yaw); rz.append(0.0)
    row("WorldObjectGroupTable", index=index, UsingType=using, ObstacleID=ids, PosX=px, PosY=py, PosZ=pz,
        Scale=scale, ScaleX=sx, ScaleY=sy, ScaleZ=sz, RotX=rx, RotY=ry, RotZ=rz)
    return index


NO_OBSTACLES = obstacle_group(501000000, 1, [])
# The tutorial's obstacle item: one crate in the middle of the lane, to be curved around.
# Item obstacles play an opening animation that ends at the template's own size, so they keep scale 1.
obstacle_group(501000001, 3, [(OBJ_ITEM_BLOCK, (0.0, 9.0), None, 0.0)])
# Obstacle item placements (UsingType 3): the rival drops one of these on your lane.
obstacle_group(501000002, 3, [(OBJ_ITEM_BLOCK, (-0.45, 10.0), None, 0.0), (OBJ_ITEM_BLOCK, (0.45, 10.0), None, 0.0)])
obstacle_group(501000003, 3, [(OBJ_ITEM_BLOCK, (0.0, 8.0), None, 0.0), (OBJ_ITEM_BLOCK, (0.5, 12.0), None, 0.0)])
obstacle_group(501000004, 3, [(OBJ_ITEM_BLOCK, (-0.5, 12.0), None, 0.0), (OBJ_ITEM_BLOCK, (0.0, 8.0), None, 0.0)])
# Fixed stage obstacles (UsingType 1).
OG_CENTRE = obstacle_group(501000011, 1, [(OBJ_BLOCK, (0.0, 10.0), (0.3, 0.3, 0.3), 0.0)])
OG_TWIN = obstacle_group(501000012, 1, [(OBJ_BARREL, (-0.45, 9.0), (0.25, 0.35, 0.25), 0.0),
                                        (OBJ_BARREL, (0.45, 9.0), (0.25, 0.35, 0.25), 0.0)])
OG_SLIDE = obstacle_group(501000013, 1, [(OBJ_BLOCK_SLIDE, (0.0, 10.0), (0.3, 0.3, 0.3), 0.0)])
OG_GATE = obstacle_group(501000014, 1, [(OBJ_BLOCK, (-0.55, 11.0), (0.3, 0.3, 0.3), 0.0),
                                        (OBJ_BLOCK, (0.55, 11.0), (0.3, 0.3, 0.3), 0.0),
                                        (OBJ_BLOCK_SLIDE, (0.0, 7.0), (0.3, 0.3, 0.3), 0.0)])
OG_ROLL = obstacle_group(501000015, 1, [(OBJ_BARREL_ROLL, (0.0, 12.0), (0.25, 0.35, 0.25), 0.0)])
OG_DRIFT = obstacle_group(501000016, 1, [(OBJ_BLOCK_SWING, (-0.4, 9.0), (0.3, 0.3, 0.3), 0.0),
                                         (OBJ_BLOCK_SWING, (0.4, 12.0), (0.3, 0.3, 0.3), 0.0)])
OG_BUMP = obstacle_group(501000018, 1, [(OBJ_BUMP, (0.0, 8.0), None, 0.0),
                                        (OBJ_BLOCK_SLIDE, (0.0, 13.0), (0.3, 0.3, 0.3), 0.0)])
OG_RAMP = obstacle_group(501000019, 1, [(OBJ_RAMP, (0.0, 7.0), None, 0.0),
                                        (OBJ_BARREL, (-0.5, 12.0), (0.25, 0.35, 0.25), 0.0),
                                        (OBJ_BARREL, (0.5, 12.0), (0.25, 0.35, 0.25), 0.0)])
OG_SLALOM = obstacle_group(501000017, 1, [(OBJ_BLOCK_SLIDE, (0.0, 6.5), (0.3, 0.3, 0.3), 0.0),
                                          (OBJ_BARREL_ROLL, (0.0, 10.5), (0.25, 0.35, 0.25), 0.0),
                                          (OBJ_BLOCK, (0.5, 14.0), (0.3, 0.3, 0.3), 0.0)])

# ---------------------------------------------------------------- pin groups
P, X, G, _ = OBJ_PIN, OBJ_PIN_TARGET, OBJ_PIN_GUARD, NONE_OBJECT
PIN_GROUPS = {
    503000001: [P] * 10,                                   # standard rack
    503000002: [P, P, P, P, P, P, X, P, P, X],             # targets in the back corners
    503000003: [G, P, P, P, P, P, P, P, P, P],             # protect the head pin
    503000004: [P, P, P, P, X, P, G, P, P, G],             # centre target, corner guards
    503000005: [X, X, X, P, P, P, P, P, P, P],             # front three targets
    503000006: [P, P, P, P, P, P, _, _, _, _],             # six-pin triangle
    503000007: [P] * 8 + [_, _],                           # square of two rows
    503000008: [P, X, X, P, P, P, P, P, _, _],             # square with the middle pair as targets
    503000009: [P] * 4 + [_] * 6,                          # mid-lane row of four
    503000010: [X, P, X, P] + [_] * 6,                     # mid-lane row with two targets
    503000011: [P, P, P, P, P, P, G, P, P, G],             # golden back corners
    503000012: [_, _, _, G, X, G, P, P, P, P],             # target between two guards, front rows open
    503000013: [G, P, G, P] + [_] * 6,                     # mid-lane guards
    503000014: [P] * 10,                                   # square of ten (4, 4, 2)
}
for gid, pins in PIN_GROUPS.items():
    row("StagePinGroupTable", index=gid, Pin=pins)


def pin_count(gid):
    pins = PIN_GROUPS[gid]
    last = max(i for i, p in enumerate(pins) if p != NONE_OBJECT)
    return last + 1


def targets(gid):
    return sum(1 for p in PIN_GROUPS[gid] if p == OBJ_PIN_TARGET)


# ---------------------------------------------------------------- objective texts
OBJ_TEXT = {
    PIN_DOWN_COUNT: text(900001001, "Knock down [FFCC00][n1][-] pins.", "Wirf [FFCC00][n1][-] Pins um."),
    PIN_CONDTION: text(900001002, "Knock down the [FF4040][n1][-] red pins in one frame.",
                       "Wirf die [FF4040][n1][-] roten Pins in einem Frame um."),
    SCORE: text(900001003, "Score [FFCC00][n1][-] points.", "Erziele [FFCC00][n1][-] Punkte."),
    STRIKE: text(900001004, "Clear the rack [FFCC00][n1][-] times.", "Räume die Pins [FFCC00][n1][-] Mal ab."),
    # A strike leaves no second ball to make a spare with: it costs a frame, and the stage is lost once the
    # frames left can't hold the spares still needed. The sentence says so before the first ball.
    SPARE: text(900001005, "Make [FFCC00][n1][-] spares. A strike is no spare: it uses up a frame!",
                "Schaffe [FFCC00][n1][-] Spares. Ein Strike ist kein Spare: Er verbraucht einen Frame!"),
}
OBJ_TEXT_GUARD = text(900001006, "Knock down [FFCC00][n1][-] pins, but leave the golden pins standing.",
                      "Wirf [FFCC00][n1][-] Pins um, aber lass die goldenen Pins stehen.")
OBJ_TEXT_TARGET_GUARD = text(900001007, "Hit the [FF4040][n1][-] red pins, keep the golden ones standing.",
                             "Triff die [FF4040][n1][-] roten Pins, lass die goldenen stehen.")
OBJ_TEXT_STRIKE_EVENT = text(900001008, "Make [FFCC00][n1][-] strikes.", "Schaffe [FFCC00][n1][-] Strikes.")

# ---------------------------------------------------------------- items: names and texts
GRADE_NAME = {NORMAL: ("Rookie", "Neuling"), MAGIC: ("Club", "Amateur"), RARE: ("Pro", "Profi"),
              UNIQUE: ("Master", "Meister"), EPIC: ("Legend", "Legende")}
KIND_NAME = {CURVE_BALL: ("Hook", "Haken"), POWER_BALL: ("Hammer", "Hammer"), BALANCE_BALL: ("Arrow", "Pfeil"),
             GENERAL: ("Roller", "Roller"), NOVICE_BALL: ("Starter", "Starter")}
KIND_DIGIT = {BALANCE_BALL: 1, CURVE_BALL: 2, POWER_BALL: 3, GENERAL: 4}
GRADE_MAX_LEVEL = {NORMAL: 5, MAGIC: 7, RARE: 9, UNIQUE: 12, EPIC: 15}
GRADE_LEAGUE = {NORMAL: 1, MAGIC: 1, RARE: 3, UNIQUE: 5, EPIC: 7}
GRADE_SELL = {NORMAL: 2, MAGIC: 5, RARE: 10, UNIQUE: 20, EPIC: 40}
OPEN_PIECES = {NORMAL: 10, MAGIC: 20, RARE: 40, UNIQUE: 60, EPIC: 100}
GOLD_BASE = {NORMAL: 50, MAGIC: 100, RARE: 200, UNIQUE: 400, EPIC: 800}
TRAIL = {NORMAL: "fx_ball_trail_01_01", MAGIC: "fx_ball_trail_02_01", RARE: "fx_ball_trail_03_01",
         UNIQUE: "fx_ball_trail_04_01", EPIC: "fx_ball_trail_05_01"}
# Upgrade-cost row bases (ItemLV); a step of 1 per level.
BALL_COST_BASE = {g: 100 * g for g in GRADE_MAX_LEVEL}
EQUIP_COST_BASE = {g: 1000 + 100 * g for g in GRADE_MAX_LEVEL}

DROP_BOX = text(900002001, "Found in league chests.", "In Liga-Truhen zu finden.")
DROP_SHOP = text(900002002, "Sold in the shop.", "Im Laden erhältlich.")
DROP_START = text(900002003, "Part of your starter bag.", "Teil deiner Startausrüstung.")
# Grades in the chests from the first league on just say so: "Unlocks in league 1." on a locked tile read as
# a lock the player had already passed.
FIRST_LEAGUE = min(GRADE_LEAGUE.values())
DROP_LEAGUE = {g: DROP_BOX if GRADE_LEAGUE[g] <= FIRST_LEAGUE else
               text(900002010 + g, f"Unlocks in league {GRADE_LEAGUE[g]}.",
                    f"Wird in Liga {GRADE_LEAGUE[g]} freigeschaltet.") for g in GRADE_MAX_LEVEL}
DESC_KIND = {
    CURVE_BALL: text(900002101, "Bends strongly: made for curve throws.", "Biegt sich stark: gemacht für Kurvenwürfe."),
    POWER_BALL: text(900002102, "Heavy and fast: made for straight strikes.", "Schwer und schnell: gemacht für gerade Strikes."),
    BALANCE_BALL: text(900002103, "Good at everything, best at nothing.", "Kann alles ein bisschen."),
    GENERAL: text(900002104, "A reliable all-round ball.", "Eine verlässliche Allround-Kugel."),
    NOVICE_BALL: text(900002105, "A simple ball to learn with. It cannot be upgraded.",
                      "Eine einfache Kugel zum Lernen. Sie kann nicht verbessert werden."),
}
STATUS_LOCAL = {
    BALL: text(900002111, "Power, curve, guide and angle", "Kraft, Kurve, Führung und Winkel"),
    GLOVE: text(900002112, "Calmer needle and a wider angle", "Ruhigere Nadel und größerer Winkel"),
    BOOTS: text(900002113, "Steadier timing and a longer guide", "Stabileres Timing und längere Führung"),
    SKIN_BALL: text(900002114, "A new look and trail for your ball", "Neues Aussehen und neue Spur für deine Kugel"),
    ACTIVE: text(900002115, "Use it during a league match", "Im Ligaspiel einsetzbar"),
}

_name_id = [900003000]


def name_text(en, de):
    _name_id[0] += 1
    return text(_name_id[0], en, de)


def item_row(index, name, category, detail, itype, grade, active=0, league=1, status=(), angle_p=0, angle_c=0,
             add_p=0, add_c=0, needle=(0, 0), sprite="", object_id=0, drop=0, prob=0, desc=0, status_local=0,
             trail="", trail_icon="", pound=0, item_lv=0, upgrade_lv=0, upgrade_type=0, initial=1, max_level=1,
             purchase=CANT_GET, purchase_count=0, price=0, limit=0, limit_reset=0, sell=0, dc=(0, 0)):
    ids = [s[0] for s in status] + [NONE_STATUS] * (4 - len(status))
    vals = [s[1] for s in status] + [0] * (4 - len(status))
    return row("ItemTable", index=index, Localize=name, ItemCategory=category, ItemCategoryDetail=detail,
               ItemType=itype, ItemGrade=grade, ActiveType=active, LeagueNumber=league, StatusId=ids,
               StatusValue=vals, Angle_PowerShot=angle_p, Angle_CurveShot=angle_c, InStage_Add_PowerLV=add_p,
               InStage_Add_CurveLV=add_c, NeedleSpeed_Min=needle[0], NeedleSpeed_Max=needle[1],
               SpriteName=sprite, ObjectID=object_id, DropLocal=drop, Probability=prob, DescLocal=desc,
               StatusIdLocal=status_local, TrailFxName=trail, TrailIconName=trail_icon, BallPound=pound,
               ItemLV=item_lv, UpgradeLV=upgrade_lv, Upgrade_Type=upgrade_type, Upgrade_Initial=initial,
               Upgrade_MAX=max_level, Purchase_Type=purchase, Purchase_Count=purchase_count, Price_Buy=price,
               DC_Type=dc[0], DC_Value_1=dc[1], Purchase_Limit=limit, Purchase_Limit_Initialize=limit_reset,
               Price_Sell=sell)


# ---------------------------------------------------------------- active items (600100001..)
ACTIVES = [
    # id, active type, name, desc, sprite, price in gold
    (600100001, 1, ("Shrink", "Schrumpfen"), ("Makes your rival's ball smaller for one throw.", "Macht die Kugel des Gegners für einen Wurf kleiner."), 200),
    (600100002, 2, ("Grow", "Wachsen"), ("Makes your ball bigger and heavier for one throw.", "Macht deine Kugel für einen Wurf größer und schwerer."), 250),
    (600100003, 3, ("Shield", "Schild"), ("Blocks the next item your rival uses on you.", "Blockt den nächsten Gegenstand des Gegners."), 200),
    (600100004, 4, ("Fog", "Nebel"), ("Hides part of your rival's lane.", "Verdeckt einen Teil der gegnerischen Bahn."), 200),
    (600100005, 6, ("Crate drop", "Kistenwurf"), ("Drops crates on your rival's lane.", "Wirft Kisten auf die Bahn des Gegners."), 250),
    (600100006, 5, ("Mirror", "Spiegel"), ("Your rival's aim is reversed for one throw.", "Das Zielen des Gegners ist für einen Wurf gespiegelt."), 250),
    (600100007, 7, ("Twin ball", "Zwillingskugel"), ("Throw a second ball beside your own.", "Wirf eine zweite Kugel neben deiner."), 300),
    (600100008, 8, ("Lock", "Sperre"), ("Your rival cannot use items on their next turn.", "Der Gegner kann im nächsten Zug keine Gegenstände nutzen."), 200),
    (600100009, 9, ("Jitter", "Zittern"), ("Speeds up your rival's timing needle.", "Beschleunigt die Zeitnadel des Gegners."), 250),
]
ACTIVE_IDS = [a[0] for a in ACTIVES]
for aid, atype, (en, de), (den, dde), price in ACTIVES:
    status = [(POWER_LEVEL, 35)] if atype == 7 else []  # twin ball: 0.35 units between the balls
    item_row(aid, name_text(en, de), ACTIVE, 0, CONSUMEABLE, NORMAL, active=atype, league=1, status=status,
             sprite="item_active_%02d" % atype, drop=DROP_SHOP, desc=name_text(den, dde),
             status_local=STATUS_LOCAL[ACTIVE], purchase=P_GOLD, purchase_count=1, price=price, sell=5)

# ---------------------------------------------------------------- balls (600200001..)
# Base statuses by kind and grade: (power, curve, guide, angle)
GRADE_STEP = {NORMAL: 0, MAGIC: 1, RARE: 2, UNIQUE: 3, EPIC: 4}
KIND_BASE = {
    CURVE_BALL: lambda s: (1 + s, 3 + 2 * s, 20 + 5 * s, 2 + s),
    POWER_BALL: lambda s: (3 + 2 * s, 1 + s, 15 + 5 * s, 1 + s),
    BALANCE_BALL: lambda s: (2 + s + s // 2, 2 + s + s // 2, 20 + 5 * s, 1 + s),
    GENERAL: lambda s: (2 + s, 2 + s, 15 + 5 * s, 1 + s),
}
KIND_ANGLES = {CURVE_BALL: (10, 34), POWER_BALL: (14, 24), BALANCE_BALL: (12, 30), GENERAL: (12, 28)}
# Per-level status gains (upgrade rows) by upgrade row base.
UPGRADE_GAIN = {
    610003000: (0.3, 0.8, 2.0, 0.3),    # curve balls
    610002000: (0.8, 0.3, 1.5, 0.2),    # power balls
    610004000: (0.55, 0.55, 2.0, 0.25),  # balance balls
    610001000: (0.4, 0.4, 1.5, 0.2),    # general and starter balls (upgrade type 1)
}
KIND_UPGRADE = {CURVE_BALL: (610003000, 3), POWER_BALL: (610002000, 2), BALANCE_BALL: (610004000, 4),
                GENERAL: (610001000, 1), NOVICE_BALL: (610001000, 1)}
ADD_BY_GRADE = {NORMAL: 0, MAGIC: 0, RARE: 1, UNIQUE: 2, EPIC: 3}
ALL_BALLS = {}


def add_ball(bid, kind, grade, colour, en, de, purchase=CANT_GET, price=0, drop=None):
    s = GRADE_STEP[grade]
    p, c, guide, ang = KIND_BASE[kind if kind != NOVICE_BALL else GENERAL](s)
    ap, ac = KIND_ANGLES[kind if kind != NOVICE_BALL else GENERAL]
    add = ADD_BY_GRADE[grade]
    add_p = add if kind in (POWER_BALL, GENERAL) else (add + 1) // 2 if kind == BALANCE_BALL else 0
    add_c = add if kind in (CURVE_BALL, GENERAL) else add // 2 if kind == BALANCE_BALL else 0
    base, utype = KIND_UPGRADE[kind]
    max_level = 1 if kind == NOVICE_BALL else GRADE_MAX_LEVEL[grade]
    item_row(bid, name_text(en, de), BALL, kind, EQUIP, grade, league=GRADE_LEAGUE[grade],
             status=[(POWER_LEVEL, p), (CURVE_LEVEL, c), (GUIDE_LENGTH, guide), (BALL_ANGLE, ang)],
             angle_p=ap, angle_c=ac, add_p=add_p, add_c=add_c, needle=(100, 220),
             sprite="ball_%s" % colour.lower(), object_id=ball_object[colour],
             drop=drop if drop is not None else DROP_LEAGUE[grade], prob=[0, 500, 300, 120, 60, 20][grade],
             desc=DESC_KIND[kind], status_local=STATUS_LOCAL[BALL], trail=TRAIL[grade],
             trail_icon="trail_icon_%02d" % grade, pound=10 + 2 * s + (1 if kind == POWER_BALL else 0),
             item_lv=BALL_COST_BASE[grade], upgrade_lv=1, upgrade_type=utype, initial=1, max_level=max_level,
             purchase=purchase, purchase_count=1 if purchase else 0, price=price, sell=GRADE_SELL[grade])
    ALL_BALLS[bid] = (kind, grade)


STARTERS = [("Red", "Red starter", "Roter Starter"), ("Blue", "Blue starter", "Blauer Starter"),
            ("Green", "Green starter", "Grüner Starter"), ("Yellow", "Yellow starter", "Gelber Starter"),
            ("Purple", "Purple starter", "Lila Starter"), ("Orange", "Orange starter", "Oranger Starter")]
for i, (colour, en, de) in enumerate(STARTERS):
    add_ball(600200001 + i, NOVICE_BALL, NORMAL, colour, en, de, drop=DROP_START)

KIND_COLOURS = {BALANCE_BALL: ["White", "Silver", "Teal", "Navy", "Gold"],
                CURVE_BALL: ["Pink", "Purple", "Crimson", "Amber", "Gold"],
                POWER_BALL: ["Black", "Red", "Orange", "Lime", "Gold"],
                GENERAL: ["Green", "Blue"]}
PER_GRADE = {NORMAL: 3, MAGIC: 3, RARE: 2, UNIQUE: 2, EPIC: 1}
NUMERALS = ["I", "II", "III"]
for kind in (BALANCE_BALL, CURVE_BALL, POWER_BALL):
    ken, kde = KIND_NAME[kind]
    for grade, count in PER_GRADE.items():
        gen, gde = GRADE_NAME[grade]
        for n in range(1, count + 1):
            bid = 600200000 + KIND_DIGIT[kind] * 1000 + (grade - 1) * 100 + n
            colour = KIND_COLOURS[kind][(grade - 1 + n - 1) % 5]
            suffix = (" " + NUMERALS[n - 1]) if count > 1 else ""
            add_ball(bid, kind, grade, colour, f"{gen} {ken}{suffix}", f"{kde} ({gde}){suffix}")
for grade, colour in ((NORMAL, "Green"), (MAGIC, "Blue")):
    gen, gde = GRADE_NAME[grade]
    add_ball(600200000 + KIND_DIGIT[GENERAL] * 1000 + (grade - 1) * 100 + 1, GENERAL, grade, colour,
             f"{gen} Roller", f"Roller ({gde})", purchase=P_GOLD, price=1500 * grade, drop=DROP_SHOP)

TUTORIAL_BALLS = [600203003, 600203103, 600202201]
LOBBY_TUTORIAL_BALL = 600201001
for b in TUTORIAL_BALLS + [LOBBY_TUTORIAL_BALL]:
    assert b in ALL_BALLS, b

# ---------------------------------------------------------------- gloves and boots
GEAR_NAMES = {
    GLOVE: [("Cotton glove", "Baumwollhandschuh"), ("Grip glove", "Griffhandschuh"), ("Leather glove", "Lederhandschuh"),
            ("Wrist guard", "Handgelenkschutz"), ("Pro grip", "Profigriff"), ("Carbon glove", "Carbonhandschuh"),
            ("Master grip", "Meistergriff"), ("Silk glove", "Seidenhandschuh"), ("Legend grip", "Legendengriff"),
            ("Star glove", "Sternhandschuh")],
    BOOTS: [("Canvas shoes", "Leinenschuhe"), ("Slide shoes", "Gleitschuhe"), ("Club shoes", "Vereinsschuhe"),
            ("Sport shoes", "Sportschuhe"), ("Pro shoes", "Profischuhe"), ("Glide boots", "Gleitstiefel"),
            ("Master boots", "Meisterstiefel"), ("Swift boots", "Flinke Stiefel"), ("Legend boots", "Legendenstiefel"),
            ("Star boots", "Sternenstiefel")],
}
GEAR_GRADES = [NORMAL, NORMAL, MAGIC, MAGIC, RARE, RARE, UNIQUE, UNIQUE, EPIC, EPIC]
# How each glove and boots of the row is bought while not owned: the shop's common ones for gold, the better
# ones of each grade for gems, the unique ones one advert piece at a time, the epic ones only from boxes.
GEAR_PURCHASE = [(P_GOLD, 800), (P_GOLD, 1200), (P_JEWEL, 40), (P_GOLD, 4000), (P_GOLD, 9000), (P_JEWEL, 120),
                 (P_ADS, 0), (P_ADS_COOLTIME, 0), (CANT_GET, 0), (CANT_GET, 0)]
GEAR_UPGRADE = {GLOVE: (610005000, 5), BOOTS: (610006000, 6)}
GEAR_IDS = {GLOVE: [], BOOTS: []}
for cat, base_id in ((GLOVE, 600300000), (BOOTS, 600400000)):
    for i, (en, de) in enumerate(GEAR_NAMES[cat]):
        grade = GEAR_GRADES[i]
        s = GRADE_STEP[grade]
        if cat == GLOVE:
            status = [(TIMING_GAUGE_SPEED, 4 + 3 * s), (BALL_ANGLE, 1 + s // 2)] + ([(POWER_LEVEL, s // 2)] if s >= 2 else [])
        else:
            status = [(TIMING_PERCENT, 2 + 2 * s), (GUIDE_LENGTH, 5 + 4 * s)] + ([(ADD_GOLD, 2 * s)] if s >= 1 else [])
        gid = base_id + i + 1
        GEAR_IDS[cat].append(gid)
        item_row(gid, name_text(en, de), cat, 0, EQUIP, grade, league=GRADE_LEAGUE[grade], status=status,
                 sprite=("glove_%02d" if cat == GLOVE else "boots_%02d") % (i + 1),
                 drop=DROP_SHOP if i < 6 else DROP_BOX, prob=[0, 500, 300, 120, 60, 20][grade],
                 desc=name_text(en + ": worn on every throw.", de + ": bei jedem Wurf getragen."),
                 status_local=STATUS_LOCAL[cat], item_lv=EQUIP_COST_BASE[grade], upgrade_lv=1,
                 upgrade_type=GEAR_UPGRADE[cat][1], initial=1, max_level=GRADE_MAX_LEVEL[grade],
                 purchase=GEAR_PURCHASE[i][0], purchase_count=1 if GEAR_PURCHASE[i][0] != CANT_GET else 0,
                 price=GEAR_PURCHASE[i][1], sell=GRADE_SELL[grade])

# ---------------------------------------------------------------- ball skins (600500001..)
SKIN_GRADES = [NORMAL, NORMAL, NORMAL, MAGIC, MAGIC, MAGIC, RARE, RARE, UNIQUE, UNIQUE, EPIC, EPIC]
# Skins sell for gems, the first two plain ones for gold or for watching an advert. The two epic skins are on
# sale: their price is already the sale price (400 instead of 500 gems) and their tiles carry the -20% badge.
SKIN_PURCHASE = [(P_GOLD, 2000), (P_ADS, 0)] + [(P_JEWEL, p) for p in (30, 60, 60, 60, 120, 120, 250, 250, 400, 400)]
SKIN_SALE = {10: (1, 20), 11: (1, 20)}
SKIN_IDS = []
for i, (look, look_de) in enumerate(SKIN_LOOKS):
    grade = SKIN_GRADES[i]
    sid = 600500001 + i
    SKIN_IDS.append(sid)
    item_row(sid, name_text(look + " skin", "Design " + look_de), SKIN_BALL, 0, SKIN, grade,
             league=GRADE_LEAGUE[grade], sprite="skin_%s" % look.lower(), object_id=skin_object[look],
             drop=DROP_BOX, desc=name_text(f"Dresses a ball in {look.lower()} colours.",
                                          f"Kleidet eine Kugel im Stil {look_de}."),
             status_local=STATUS_LOCAL[SKIN_BALL], trail="fx_ball_trail_skin_%02d" % (i + 1),
             trail_icon="trail_icon_skin_%02d" % (i + 1), purchase=SKIN_PURCHASE[i][0], purchase_count=1,
             price=SKIN_PURCHASE[i][1], sell=10, dc=SKIN_SALE.get(i, (0, 0)))

# ---------------------------------------------------------------- upgrade rows and costs
for base, gains in sorted(UPGRADE_GAIN.items()):
    for level in range(1, 16):
        k = level - 1
        vals = [round(g * k, 2) for g in gains]
        row("UpgradeTable", index=base + level, upgrade_num=level, add_powerLV=int(vals[0]), add_curveLV=int(vals[1]),
            add_guideline=int(vals[2]), StatusId=[POWER_LEVEL, CURVE_LEVEL, GUIDE_LENGTH, BALL_ANGLE],
            StatusValue=vals)
GEAR_GAIN = {610005000: [(TIMING_GAUGE_SPEED, 1.2), (BALL_ANGLE, 0.2), (POWER_LEVEL, 0.2)],
             610006000: [(TIMING_PERCENT, 0.8), (GUIDE_LENGTH, 2.0), (ADD_GOLD, 0.5)]}
for base, gains in sorted(GEAR_GAIN.items()):
    for level in range(1, 16):
        k = level - 1
        ids = [g[0] for g in gains] + [NONE_STATUS]
        vals = [round(g[1] * k, 2) for g in gains] + [0.0]
        row("UpgradeTable", index=base + level, upgrade_num=level, add_powerLV=0, add_curveLV=0,
            add_guideline=0, StatusId=ids, StatusValue=vals)


def cost_rows(base_by_grade, gold_factor, make_pieces=None):
    """make_pieces: pieces that make the item (gloves and boots are made from a single piece)."""
    for grade, base in sorted(base_by_grade.items()):
        open_p = OPEN_PIECES[grade] if make_pieces is None else make_pieces
        top = GRADE_MAX_LEVEL[grade]
        for level in range(1, top + 1):
            last = level == top
            row("UpgradeCostTable", index=611000000 + base + level,
                Cost_Gold=0 if last else int(GOLD_BASE[grade] * gold_factor * level * (level + 1) / 2),
                Cost_Piece=0 if last else (OPEN_PIECES[grade] // 2) * level, Open_Piece=open_p)


cost_rows(BALL_COST_BASE, 1.0)
cost_rows(EQUIP_COST_BASE, 0.8, make_pieces=1)

# ---------------------------------------------------------------- exchange rows (retired items)
# Retired first-edition balls and gear that old saves may still hold.
row("ExchangeItem_Type1", index=518000001, ItemID=600209001, Upgrade_Level=3, ExchangeItemID=600201001,
    ExchangeLevel=3, BonusCount=10, AddGold=500)
row("ExchangeItem_Type1", index=518000002, ItemID=600209101, Upgrade_Level=5, ExchangeItemID=600201101,
    ExchangeLevel=5, BonusCount=20, AddGold=1500)
row("ExchangeItem_Type2", index=519000001, ItemID=600109001, Count=10, ExchangeItemID=600100003,
    ExchangeCount=10, BonusGem=5)
row("ExchangeItem_Type2", index=519000002, ItemID=600109002, Count=10, ExchangeItemID=600100007,
    ExchangeCount=10, BonusGem=5)
row("ExchangeItem_Type3", index=520000001, ItemID=600309001, ExchangeItemID=600300001, BonusGold=800, BonusGem=0)
row("ExchangeItem_Type3", index=520000002, ItemID=600509001, ExchangeItemID=600500001, BonusGold=0, BonusGem=30)

# ---------------------------------------------------------------- reward draw tables and boxes
_reward_id = [602000000]


def reward_table(entries, rtype=1):
    """entries: list of (id, weight); weights are scaled to sum exactly to one million."""
    assert 1 <= len(entries) <= 36
    total = sum(w for _, w in entries)
    weights = [w * PPM // total for _, w in entries]
    weights[weights.index(max(weights))] += PPM - sum(weights)
    _reward_id[0] += 1
    ids = [e[0] for e in entries] + [0] * (36 - len(entries))
    weights += [0] * (36 - len(entries))
    row("ItemRewardTable", index=_reward_id[0], RewardType=rtype, Reward=ids, Percent=weights)
    return _reward_id[0]


BOX_SPRITES = {1: "box_wood", 2: "box_silver", 3: "box_gold", 4: "box_diamond"}


def box(index, en, de, grade, league, open_gold, open_time, reward, draws, pieces, gold, jewel=0,
        drop=(70, 25, 5)):
    row("ProbabilityBoxTable", index=index, Name=text(900004000 + index - 603000000, en, de),
        SpriteName=BOX_SPRITES[grade], PrefabName="Box_%02d" % grade, Grade=grade, LeagueNumber=league,
        OpenGold=open_gold, OpenTime=open_time, Reward=reward, Count_Type=draws, Count=pieces,
        MinGold=gold * 3 // 4, MaxGold=gold, Jewel=jewel, OpenType=1, GradeCount=[draws, 0, 0],
        FixedItemGrade=0, FixedItemCount=0, Drop_Rate=list(drop))
    return index


def balls_up_to(league, grades=None):
    return [b for b, (k, g) in ALL_BALLS.items() if k != NOVICE_BALL and GRADE_LEAGUE[g] <= max(league, 1)
            and (grades is None or g in grades)]


GRADE_WEIGHT = {NORMAL: 100, MAGIC: 45, RARE: 16, UNIQUE: 5, EPIC: 1}


def league_pool(league, boost=1):
    """Balls and gear a chest of this league can hold (at most 36 entries)."""
    ball_min = NORMAL if league <= 4 else MAGIC if league <= 6 else RARE
    gear_min = NORMAL if league <= 2 else MAGIC if league <= 6 else RARE
    pool = []
    for b in balls_up_to(league):
        g = ALL_BALLS[b][1]
        if g >= ball_min:
            pool.append((b, GRADE_WEIGHT[g] * (boost if g >= RARE else 1)))
    for cat in (GLOVE, BOOTS):
        for i, gid in enumerate(GEAR_IDS[cat]):
            g = GEAR_GRADES[i]
            if GRADE_LEAGUE[g] <= league and g >= gear_min:
                pool.append((gid, GRADE_WEIGHT[g] * (boost if g >= RARE else 1) // 2 + 1))
    assert len(pool) <= 36, (league, len(pool))
    return pool


# Tutorial box: exactly the pieces that make the lobby tutorial's ball and its first upgrade.
TUTORIAL_BOX = box(603000001, "Starter box", "Starterbox", 1, 1, 0, 0,
                   reward_table([(LOBBY_TUTORIAL_BALL, 1)]), 1,
                   OPEN_PIECES[NORMAL] + OPEN_PIECES[NORMAL] // 2, 300, drop=(100, 0, 0))
LEAGUE_NAMES = [("Wood", "Holz"), ("Bronze", "Bronze"), ("Silver", "Silber"), ("Gold", "Gold"),
                ("Platinum", "Platin"), ("Diamond", "Diamant"), ("Master", "Meister"), ("Champion", "Champion")]
LEAGUE_BOX, LEAGUE_BOX_GOLD, LEAGUE_BOX_TOP, LEAGUE_BOX_PICK, MISSION_BOX = {}, {}, {}, {}, {}
for n in range(1, LEAGUE_COUNT + 1):
    en, de = LEAGUE_NAMES[n - 1]
    r1 = reward_table(league_pool(n, 1))
    r2 = reward_table(league_pool(n, 3))
    r3 = reward_table(league_pool(n, 8))
    LEAGUE_BOX[n] = box(603000100 + n, f"{en} chest", f"{de}-Truhe", 1, n, 15 + 5 * n, 180, r1, 3,
                        12 + 6 * n, 80 + 60 * n)
    LEAGUE_BOX_GOLD[n] = box(603000110 + n, f"{en} gold chest", f"{de}-Goldtruhe", 2, n, 30 + 8 * n, 360, r2, 4,
                             25 + 10 * n, 200 + 120 * n, drop=(55, 35, 10))
    LEAGUE_BOX_TOP[n] = box(603000120 + n, f"{en} crown chest", f"{de}-Kronentruhe", 3, n, 60 + 12 * n, 600, r3,
                            5, 50 + 20 * n, 500 + 250 * n, drop=(35, 45, 20))
    pick = reward_table([(LEAGUE_BOX[n], 70), (LEAGUE_BOX_GOLD[n], 25), (LEAGUE_BOX_TOP[n], 5)], rtype=2)
    LEAGUE_BOX_PICK[n] = box(603000200 + n, f"{en} win prize", f"{de}-Siegpreis", 1, n, 0, 0, pick, 1, 0, 0)
    MISSION_BOX[n] = box(603000400 + n, f"{en} mission chest", f"{de}-Missionstruhe", 2, n, 0, 0, r2, 3,
                         20 + 8 * n, 150 + 100 * n)
SHOP_BOX = {
    1: box(603000301, "Bronze box", "Bronzebox", 1, 1, 30, 0, reward_table(league_pool(3, 1)), 3, 20, 200),
    2: box(603000302, "Silver box", "Silberbox", 2, 1, 80, 0, reward_table(league_pool(5, 3)), 4, 45, 500,
           drop=(55, 35, 10)),
    3: box(603000303, "Gold box", "Goldbox", 3, 1, 200, 0, reward_table(league_pool(8, 8)), 6, 120, 1500,
           drop=(35, 45, 20)),
}
SKIN_BOX = {}
for lvl in range(1, 6):
    pool = [(s, GRADE_WEIGHT[SKIN_GRADES[i]]) for i, s in enumerate(SKIN_IDS) if SKIN_GRADES[i] <= lvl]
    SKIN_BOX[lvl] = box(603000500 + lvl, f"Skin chest {lvl}", f"Designtruhe {lvl}", min(4, 1 + lvl // 2), 1, 0, 0,
                        reward_table(pool), 1, 1, 100 * lvl)
EVENT_BOX = {1: box(603000601, "Strike chest", "Strike-Truhe", 2, 1, 0, 0, reward_table(league_pool(4, 3)), 3,
                    30, 400),
             2: box(603000602, "Big strike chest", "Große Strike-Truhe", 3, 1, 0, 0,
                    reward_table(league_pool(6, 6)), 4, 60, 800)}

# ---------------------------------------------------------------- shop groups (bundles, crown rewards)
_group_id = [507000000]


def shop_group(entries):
    assert len(entries) <= 9
    _group_id[0] += 1
    pad = 9 - len(entries)
    row("ShopGroupTable", index=_group_id[0], ItemType=[e[0] for e in entries] + [0] * pad,
        Reward=[e[1] for e in entries] + [0] * pad, Count=[e[2] for e in entries] + [0] * pad)
    return _group_id[0]


ACTIVE_TRIO = shop_group([(G_ACTIVE, 600100003, 1), (G_ACTIVE, 600100002, 1), (G_ACTIVE, 600100005, 1)])

# ---------------------------------------------------------------- clear rewards, crown rewards
_clear_id = [506000000]


def clear_reward(entries):
    """entries: (weight, reward id 1 gold / 2 gems / item id, count); weights scaled to one million."""
    total = sum(e[0] for e in entries)
    weights = [e[0] * PPM // total for e in entries]
    weights[weights.index(max(weights))] += PPM - sum(weights)
    pad = 10 - len(entries)
    _clear_id[0] += 1
    row("ClearRewardTable", index=_clear_id[0], Percent=weights + [0] * pad,
        RewardID=[e[1] for e in entries] + [0] * pad, Count=[e[2] for e in entries] + [0] * pad)
    return _clear_id[0]


GROUP_FREE, GROUP_AD, GROUP_CROWN = {}, {}, {}
for g in range(1, GROUP_COUNT + 1):
    pieces = balls_up_to(g + 1, (NORMAL, MAGIC))
    ball_a, ball_b = pieces[(g * 3) % len(pieces)], pieces[(g * 7 + 2) % len(pieces)]
    GROUP_FREE[g] = clear_reward([(45, 1, 30 + 20 * g), (25, 1, 60 + 30 * g), (15, ball_a, 2 + g),
                                  (10, ACTIVE_IDS[g % 9], 1), (5, 2, 2)])
    GROUP_AD[g] = clear_reward([(35, 1, 100 + 50 * g), (25, ball_b, 4 + 2 * g), (20, 2, 3 + g),
                                (15, ACTIVE_IDS[(g + 3) % 9], 2), (5, 2, 10 + 2 * g)])
    crown1 = shop_group([(G_GOLD, 0, 300 * g), (G_ACTIVE, ACTIVE_IDS[g % 9], 2)])
    crown2 = shop_group([(G_GOLD, 0, 600 * g), (G_JEWEL, 0, 10 * g), (G_EQUIP, ball_a, 5 + 2 * g)])
    crown3 = shop_group([(G_GOLD, 0, 1000 * g), (G_JEWEL, 0, 25 * g), (G_STAMINA, 0, 10),
                         (G_ACTIVE_GROUP, ACTIVE_TRIO, 1)])
    row("StageRewardTable", index=504000001 + (g - 1), MaxStage=STAGES_PER_GROUP, ClearCount=[3, 6, 10, 0, 0],
        RewardID=[crown1, crown2, crown3, 0, 0])

# ---------------------------------------------------------------- stages
# One tuple per stage: (type, clear condition, balls, frames, batch position, shapes, pin groups,
#                       obstacle group, counts)
S = lambda *a: a  # noqa: E731
STD, CORNER, HEADGUARD, CENTRE_GUARD, FRONT3, SIX, SQ8, SQ8T, MID4, MID4T, GUARDS, TARGET_GUARDS, MIDGUARD, SQ10 = (
    503000001, 503000002, 503000003, 503000004, 503000005, 503000006, 503000007, 503000008, 503000009,
    503000010, 503000011, 503000012, 503000013, 503000014)
GROUP_PLAN = {
    1: [S(PIN_DOWN_COUNT, 12, 2, 3, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES),
        S(PIN_DOWN_COUNT, 15, 2, 3, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES),
        S(PIN_CONDTION, 0, 2, 3, END, (TRIANGLE, TRIANGLE), (FRONT3, STD), NO_OBSTACLES),
        S(SCORE, 18, 2, 3, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES),
        S(PIN_DOWN_COUNT, 12, 2, 3, END, (TRIANGLE, TRIANGLE), (SIX, STD), NO_OBSTACLES),
        S(SPARE, 1, 2, 3, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES),
        S(PIN_CONDTION, 0, 2, 3, END, (TRIANGLE, TRIANGLE), (CORNER, STD), NO_OBSTACLES),
        S(PIN_DOWN_COUNT, 19, 2, 3, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES),
        S(SCORE, 30, 2, 4, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES),
        S(STRIKE, 1, 2, 4, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES)],
    2: [S(PIN_DOWN_COUNT, 12, 2, 3, END, (SQURE, TRIANGLE), (SQ8, STD), NO_OBSTACLES),
        S(SCORE, 30, 2, 4, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES),
        S(PIN_DOWN_COUNT, 20, 2, 3, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_CENTRE),
        S(PIN_CONDTION, 0, 2, 3, END, (SQURE, TRIANGLE), (SQ8T, STD), NO_OBSTACLES),
        S(SPARE, 2, 2, 4, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES),
        S(PIN_DOWN_COUNT, 10, 2, 4, END, (TRIANGLE, TRIANGLE), (HEADGUARD, STD), NO_OBSTACLES),
        S(SCORE, 40, 2, 5, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_TWIN),
        S(STRIKE, 1, 2, 4, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_TWIN),
        S(PIN_CONDTION, 0, 2, 3, END, (TRIANGLE, TRIANGLE), (CORNER, STD), OG_CENTRE),
        S(PIN_DOWN_COUNT, 22, 2, 3, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_SLIDE)],
    3: [S(PIN_DOWN_COUNT, 6, 2, 3, MIDDLE, (TRIANGLE, SQURE), (STD, MID4), NO_OBSTACLES),
        S(PIN_DOWN_COUNT, 24, 2, 3, MIXED, (TRIANGLE, SQURE), (STD, MID4), NO_OBSTACLES),
        S(PIN_CONDTION, 0, 2, 3, MIDDLE, (TRIANGLE, SQURE), (STD, MID4T), NO_OBSTACLES),
        S(SCORE, 42, 2, 5, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_SLIDE),
        S(PIN_CONDTION, 1, 2, 3, END, (TRIANGLE, TRIANGLE), (CENTRE_GUARD, STD), NO_OBSTACLES),
        S(SPARE, 2, 2, 5, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_TWIN),
        S(PIN_DOWN_COUNT, 10, 2, 3, MIXED, (TRIANGLE, SQURE), (GUARDS, MID4), NO_OBSTACLES),
        S(STRIKE, 2, 2, 5, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES),
        S(SCORE, 34, 2, 5, END, (SQURE, TRIANGLE), (SQ10, STD), OG_GATE),
        S(PIN_DOWN_COUNT, 15, 2, 4, MIXED, (TRIANGLE, SQURE), (STD, MIDGUARD), OG_CENTRE)],
    4: [S(PIN_DOWN_COUNT, 14, 1, 3, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_RAMP),
        S(PIN_CONDTION, 0, 1, 3, END, (TRIANGLE, TRIANGLE), (FRONT3, STD), OG_DRIFT),
        S(SCORE, 40, 2, 5, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_GATE),
        S(SPARE, 2, 2, 6, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_SLIDE),
        S(PIN_CONDTION, 1, 2, 3, END, (TRIANGLE, TRIANGLE), (TARGET_GUARDS, STD), OG_CENTRE),
        S(STRIKE, 2, 1, 6, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES),
        S(PIN_DOWN_COUNT, 16, 2, 3, MIXED, (SQURE, SQURE), (SQ8, MID4), OG_DRIFT),
        S(SCORE, 52, 2, 5, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_BUMP),
        S(PIN_CONDTION, 0, 2, 3, MIDDLE, (TRIANGLE, SQURE), (STD, MID4T), OG_SLIDE),
        S(STRIKE, 2, 1, 6, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_TWIN)],
    5: [S(PIN_DOWN_COUNT, 22, 1, 4, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_SLALOM),
        S(SPARE, 3, 2, 6, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_BUMP),
        S(PIN_CONDTION, 0, 1, 3, END, (TRIANGLE, TRIANGLE), (CORNER, STD), OG_GATE),
        S(SCORE, 55, 2, 5, MIXED, (TRIANGLE, SQURE), (STD, MID4), OG_SLIDE),
        S(PIN_CONDTION, 1, 2, 3, END, (TRIANGLE, TRIANGLE), (TARGET_GUARDS, STD), OG_ROLL),
        S(STRIKE, 2, 1, 7, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_CENTRE),
        S(PIN_DOWN_COUNT, 11, 2, 4, MIXED, (TRIANGLE, SQURE), (GUARDS, MIDGUARD), OG_DRIFT),
        S(SCORE, 50, 2, 5, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_RAMP),
        S(SPARE, 3, 2, 6, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_GATE),
        S(STRIKE, 3, 1, 8, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_SLALOM)],
}
GROUP_WORLD = {g: WORLDS[g - 1][0] for g in range(1, GROUP_COUNT + 1)}


def stage_id(g, n):
    return 502000000 + g * 1000 + n


def objective_text(stype, groups, pos):
    used = [groups[0]] if pos == END else [groups[1]] if pos == MIDDLE else list(groups)
    has_target = any(targets(u) for u in used)
    has_guard = any(OBJ_PIN_GUARD in PIN_GROUPS[u] for u in used)
    if stype == PIN_CONDTION and has_target and has_guard:
        return OBJ_TEXT_TARGET_GUARD
    if has_guard and not has_target:
        return OBJ_TEXT_GUARD
    return OBJ_TEXT[stype]


def stage_row(index, world, play, group, number, stype, local, nxt, pos, shapes, groups, obstacles, clear,
              balls, frames, counts, gold=0, item=0, free=0, ad=0, admission=0, win=0, lose=0, max_point=0,
              unlock=0, exp=0, pin_lv=0, add_p=0, add_c=0, timing=100):
    row("StageTable", index=index, WorldID=world, PlayType=play, StageGroup=group, StageNumber=number,
        StageType=stype, StageLocal=local, NextStage=nxt, PinBatchPosition=pos, PinBatchShape=list(shapes),
        PinObjectID=list(groups), ObstacleGroupID=obstacles, ClearCondition=clear, BallCount=balls,
        FrameCount=frames, PinCount=list(counts), GoldReward=gold, GoldReward_First=gold * 2, ItemReward=item,
        ClearReward_Free=free, ClearReward_AD=ad, Admission=admission, WinPoint=win, LosePoint=lose,
        MaxPoint=max_point, UnLockPoint=unlock, exp=exp, PinLV=pin_lv, InStage_Add_PowerLV=add_p,
        InStage_Add_CurveLV=add_c, TimingGauge_Percent=timing)


# A group's pins are of one level, the group's number: the alley card's pin badge ("Level g") and its upgrade
# advice ("Pins of level n") name the same level; a league's pins are of the league's number likewise.
GROUP_ADD = {1: 2, 2: 1, 3: 0, 4: 0, 5: 0}
GROUP_ADMISSION = {1: 4, 2: 5, 3: 5, 4: 6, 5: 6}
for g in range(1, GROUP_COUNT + 1):
    world = GROUP_WORLD[g]
    # The group's opening row: not listed itself, it leads to the group's first stage.
    stage_row(stage_id(g, 0), world, PT_STAGE, g, 0, ST_NONE, 0, stage_id(g, 1), END, (TRIANGLE, TRIANGLE),
              (STD, STD), NO_OBSTACLES, 0, 2, 3, (10, 0))
    for n, plan in enumerate(GROUP_PLAN[g], start=1):
        stype, clear, balls, frames, pos, shapes, groups, obstacles = plan
        counts = (pin_count(groups[0]) if pos in (END, MIXED) else 0,
                  pin_count(groups[1]) if pos in (MIDDLE, MIXED) else 0)
        if stype == PIN_CONDTION:
            used = [groups[0]] if pos == END else [groups[1]] if pos == MIDDLE else list(groups)
            if not any(targets(u) for u in used):
                assert clear > 0
            else:
                clear = sum(targets(u) for u in used)
        k = (g - 1) * STAGES_PER_GROUP + n   # 1..50 over the whole campaign
        nxt = stage_id(g, n + 1) if n < STAGES_PER_GROUP else stage_id(g + 1, 0)
        stage_row(stage_id(g, n), world, PT_STAGE, g, n, stype, objective_text(stype, groups, pos), nxt, pos,
                  shapes, groups, obstacles, clear, balls, frames, counts, gold=40 + 8 * k,
                  free=GROUP_FREE[g], ad=GROUP_AD[g], admission=GROUP_ADMISSION[g], exp=15 + 3 * k,
                  pin_lv=g, add_p=GROUP_ADD[g], add_c=GROUP_ADD[g],
                  timing=80 + (k - 1) * 45 // 49)
# End of the campaign: a row that names itself as its next stage.
END_OF_CAMPAIGN = stage_id(GROUP_COUNT + 1, 0)
stage_row(END_OF_CAMPAIGN, GROUP_WORLD[GROUP_COUNT], PT_STAGE, GROUP_COUNT + 1, 0, ST_NONE, 0, END_OF_CAMPAIGN, END,
          (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES, 0, 2, 3, (10, 0))
# The developer panel's "open everything" marks 502009000 as the furthest stage: beyond every group.
stage_row(502009000, GROUP_WORLD[GROUP_COUNT], PT_STAGE, 9, 0, ST_NONE, 0, 502009000, END,
          (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES, 0, 2, 3, (10, 0))

# Leagues: one head-to-head stage per league.
LEAGUE_MAX = [200, 300, 400, 500, 600, 700, 800, 1000]
LEAGUE_UNLOCK = [SYSTEM[3 + i][1] for i in range(LEAGUE_COUNT)]
LEAGUE_WIN = [30, 32, 34, 36, 38, 40, 42, 45]
LEAGUE_LOSE = [10, 12, 14, 16, 18, 20, 22, 25]
LEAGUE_ENTRY = [50, 100, 200, 350, 500, 800, 1200, 2000]
LEAGUE_GOLD = [120, 240, 450, 780, 1100, 1700, 2500, 4000]
LEAGUE_WORLD = [500000001, 500000002, 500000003, 500000004, 500000005, 500000003, 500000004, 500000005]
# A league match is three frames: the result card shows three frame slots per player and judges on their sum.
LEAGUE_FRAMES = 3
for n in range(1, LEAGUE_COUNT + 1):
    i = n - 1
    stage_row(502100000 + n, LEAGUE_WORLD[i], PT_PVP, n, 1, ST_NONE, 0,
              502100000 + n + 1 if n < LEAGUE_COUNT else NO_NEXT_STAGE, END, (TRIANGLE, TRIANGLE), (STD, STD),
              NO_OBSTACLES, 0, 2, LEAGUE_FRAMES, (10, 0), gold=LEAGUE_GOLD[i], item=LEAGUE_BOX_PICK[n],
              admission=LEAGUE_ENTRY[i], win=LEAGUE_WIN[i], lose=LEAGUE_LOSE[i], max_point=LEAGUE_MAX[i],
              unlock=LEAGUE_UNLOCK[i], exp=30 + 8 * i, pin_lv=n, timing=90 + 5 * i)

# Strike-event stages (not in the campaign chain).
EVENT_STAGES = []
EVENT_PLAN = [
    # (world, strikes needed, throws, batch position, shapes, groups, obstacles)
    [(500000001, 1, 3, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES),
     (500000001, 2, 5, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES),
     (500000002, 2, 6, END, (TRIANGLE, TRIANGLE), (STD, STD), NO_OBSTACLES),
     (500000002, 2, 4, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_CENTRE),
     (500000003, 3, 6, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_SLIDE),
     (500000003, 3, 5, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_TWIN)],
    [(500000004, 1, 4, END, (TRIANGLE, TRIANGLE), (SIX, STD), NO_OBSTACLES),
     (500000004, 2, 5, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_ROLL),
     (500000005, 2, 5, MIXED, (TRIANGLE, SQURE), (STD, MID4), NO_OBSTACLES),
     (500000005, 3, 7, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_DRIFT),
     (500000005, 3, 5, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_GATE),
     (500000005, 4, 6, END, (TRIANGLE, TRIANGLE), (STD, STD), OG_SLALOM)],
]
for e, plan in enumerate(EVENT_PLAN, start=1):
    for n, (world, strikes, throws, pos, shapes, groups, obstacles) in enumerate(plan, start=1):
        sid = 502500000 + e * 100 + n
        counts = (pin_count(groups[0]) if pos in (END, MIXED) else 0,
                  pin_count(groups[1]) if pos in (MIDDLE, MIXED) else 0)
        stage_row(sid, world, PT_NONE, 90 + e, n, STRIKE, OBJ_TEXT_STRIKE_EVENT, sid, pos, shapes, groups,
                  obstacles, strikes, 1, throws, counts, exp=20 + 5 * n, pin_lv=2 + n, timing=95 + 5 * n)
        EVENT_STAGES.append(sid)

# ---------------------------------------------------------------- strike events
EVENT_BALLS = [
    [(600203201, 3, 0), (600203201, 5, SKIN_IDS[0]), (600202201, 5, 0), (600201201, 6, SKIN_IDS[3]),
     (600203301, 7, SKIN_IDS[6]), (600203401, 8, SKIN_IDS[10])],
    [(600202101, 4, 0), (600202201, 6, SKIN_IDS[1]), (600201301, 7, 0), (600202301, 8, SKIN_IDS[7]),
     (600202401, 9, SKIN_IDS[8]), (600202401, 12, SKIN_IDS[11])],
]
EVENT_REWARDS = [
    [((G_GOLD, 200), (G_STAMINA, 5), (0, 0)), ((G_GOLD, 300), (G_JEWEL, 5), (0, 0)),
     ((G_GOLD, 400), (G_BOX, EVENT_BOX[1]), (0, 0)), ((G_GOLD, 500), (G_JEWEL, 10), (0, 0)),
     ((G_GOLD, 700), (G_STAMINA, 10), (G_JEWEL, 10)), ((G_GOLD, 1000), (G_BOX, EVENT_BOX[2]), (G_JEWEL, 20))],
    [((G_GOLD, 300), (G_STAMINA, 5), (0, 0)), ((G_GOLD, 400), (G_JEWEL, 5), (0, 0)),
     ((G_GOLD, 500), (G_BOX, EVENT_BOX[1]), (0, 0)), ((G_GOLD, 700), (G_JEWEL, 10), (0, 0)),
     ((G_GOLD, 900), (G_STAMINA, 10), (G_JEWEL, 15)), ((G_GOLD, 1500), (G_BOX, EVENT_BOX[2]), (G_JEWEL, 30))],
]
for ball_list in EVENT_BALLS:
    for b, lvl, _ in ball_list:
        assert b in ALL_BALLS and lvl <= GRADE_MAX_LEVEL[ALL_BALLS[b][1]], (b, lvl)
EVENTS = [
    (509000001, ("Strike Week: Classic", "Strike-Woche: Klassik"), 7, 509000002, "event_banner_01"),
    (509000002, ("Strike Week: Neon", "Strike-Woche: Neon"), 7, 509000001, "event_banner_02"),
]
for e, (eid, (en, de), end_day, next_event, banner) in enumerate(EVENTS, start=1):
    first = 508000000 + e * 100 + 1
    last = 508000000 + e * 100 + len(EVENT_PLAN[e - 1])
    for n in range(1, len(EVENT_PLAN[e - 1]) + 1):
        esid = 508000000 + e * 100 + n
        ball, lvl, skin = EVENT_BALLS[e - 1][n - 1]
        rewards = EVENT_REWARDS[e - 1][n - 1]
        row("EventModeStageTable", index=esid, NextStage=esid + 1 if esid < last else esid, EventStage_Num=n,
            SummaryLocal=text(900008000 + e * 100 + n,
                              f"Stage {n}: clear the rack {EVENT_PLAN[e - 1][n - 1][1]}x with a fixed ball.",
                              f"Stufe {n}: räume {EVENT_PLAN[e - 1][n - 1][1]}x ab mit fester Kugel."),
            Stade_ID=502500000 + e * 100 + n, Ball_ID=ball, Ball_Upgrade=lvl,
            BallSkin_ID=skin if skin else NONE_ITEM, RewardType=[r[0] for r in rewards],
            RewardCount=[r[1] for r in rewards])
    row("EventModeInfoTable", index=eid, Event_TitleLocal=text(900008001 + (e - 1) * 10, en, de), EventSlot=1,
        EventStageID_Str=first, EventStageID_End=last, EventBanner_Sprite=banner, Event_EndDay=end_day,
        EndDay_AfterEvent=next_event, RetryCost=3,
        EventInfo_TitleLocal=text(900008002 + (e - 1) * 10, "How it works", "So funktioniert es"),
        Description_Icon=["event_icon_ball", "event_icon_strike", "event_icon_box"],
        Description_Title=[text(900008003 + (e - 1) * 10, "Fixed ball", "Feste Kugel"),
                           text(900008004 + (e - 1) * 10, "Strikes only", "Nur Strikes"),
                           text(900008005 + (e - 1) * 10, "Weekly prizes", "Wochenpreise")],
        Description_Info=[text(900008006 + (e - 1) * 10, "Every stage gives you its own ball.",
                               "Jede Stufe gibt dir ihre eigene Kugel."),
                          text(900008007 + (e - 1) * 10, "Each throw is a fresh rack. Clear it to score.",
                               "Jeder Wurf ist ein neues Gestell. Räume ab, um zu punkten."),
                          text(900008008 + (e - 1) * 10, "Clear stages for gold, gems and chests until Sunday.",
                               "Schaffe Stufen für Gold, Edelsteine und Truhen bis Sonntag.")],
        BoxSpriteName="box_gold")

# ---------------------------------------------------------------- shot status and timing gauge
# Shot status = power level of the player + ball and stage bonuses; see docs/content.md.
MAX_SHOT_STATUS = 30
for control, base in ((0, 510001000), (1, 510002000)):
    for s in range(MAX_SHOT_STATUS + 1):
        lo = 9.0 + 0.2 * s if control == 0 else 8.5 + 0.18 * s
        hi = 13.0 + 0.25 * s if control == 0 else 12.0 + 0.22 * s
        row("StageShotStatusTable", index=base + s, min_speed=round(lo, 2), max_speed=round(hi, 2),
            min_spin=round(lo, 2), max_spin=round(hi, 2), ball_mass=round(5.0 + 0.1 * s, 2),
            pin_push=60 + 3 * s if control == 0 else 50 + 3 * s)
for s in range(0, 6):
    row("StageTimingGaugeTable", index=511000000 + s, NeedleSpeed_Min=100.0 - 5 * s, NeedleSpeed_Max=230.0 - 10 * s)

# ---------------------------------------------------------------- computer opponents
for level in range(0, 21):
    if level == 0:   # tutorial rival: gentle, never uses items
        vals = dict(PosGap=0.35, TargetAccuracy=80, TimingBar=25, MinTimingBarTrue=0, MaxTimingBarTrue=5,
                    MinTimingBarRange=10, MaxTimingBarRange=45, ItemPercent=0, ItemID=[600100003, 600100002, 600100004])
    else:
        t = (level - 1) / 19.0
        vals = dict(PosGap=round(0.30 - 0.25 * t, 3), TargetAccuracy=int(round(60 - 55 * t)),
                    TimingBar=int(round(40 + 50 * t)), MinTimingBarTrue=0, MaxTimingBarTrue=5,
                    MinTimingBarRange=int(round(8 - 2 * t)), MaxTimingBarRange=int(round(40 - 22 * t)),
                    ItemPercent=int(round(5 + 30 * t)),
                    ItemID=[[600100004, 600100001, 600100003], [600100006, 600100005, 600100008],
                            [600100009, 600100007, 600100002]][min(2, (level - 1) // 7)])
    row("AIStatusTable", index=700000000 + level, **vals)

AI_NAMES = ["Bowlbert", "Pinny", "Strikella", "Gutterson", "Rolla", "Sparky", "Lanelle", "Hookman", "Tenpin Tess",
            "Alley Cat", "Max Roll", "Splitz", "Dot Dash", "Kegel Karl", "Turkey Tom", "Lucky Lou", "Boomer",
            "Curvy Kim", "Ace Pinner", "Rollo", "Nova", "Blitz", "Frame Fred", "Pocket Pam", "Spin Doctor",
            "Velvet", "Tornado", "Captain Ten", "Marble Mae", "Zed"]
ai_index = 0
for n in range(1, LEAGUE_COUNT + 1):
    pool = [b for b in balls_up_to(n)]
    lo_t = LEAGUE_UNLOCK[n - 1]
    hi_t = LEAGUE_UNLOCK[n] if n < LEAGUE_COUNT else LEAGUE_UNLOCK[-1] + LEAGUE_MAX[-1]
    for k in range(3 if n < 5 else 4):
        base_lvl = min(18, 1 + 2 * (n - 1) + k)
        balls = [pool[(n * 5 + k * 3 + j * 7) % len(pool)] for j in range(6)]
        levels = [min(GRADE_MAX_LEVEL[ALL_BALLS[b][1]], 1 + n + k) for b in balls]
        skins = [SKIN_IDS[(n + k + j) % len(SKIN_IDS)] if (j + k) % 3 == 0 and n > 1 else NONE_ITEM
                 for j in range(6)]
        row("AIInfoTable", index=701000000 + n * 100 + k + 1, AvatarNumber=1 + (ai_index * 7) % 32,
            Name=AI_NAMES[ai_index % len(AI_NAMES)], ALLevel_Power=base_lvl, AILevel_Curve=max(1, base_lvl - 1),
            Awake_pin=3, Awake_AddAILV=2, BallID=balls, Ball_Upgrade=levels, SkinID=skins, League=n,
            Trophy_Min=lo_t, Trophy_Max=max(lo_t + 50, hi_t - 1))
        ai_index += 1

# ---------------------------------------------------------------- player levels and avatars
for level in range(1, MAX_LEVEL + 1):
    k = level - 1
    row("UserLevelTable", index=110000000 + level, Next_Exp=100 + 40 * k + 5 * k * k,
        Shop_GoldAdd=1 + level // 10)
for a in range(0, 33):
    row("UserAvatarTable", index=120000000 + a, SpriteName="profile_%02d" % a, Open_Type=0 if a < 12 else 1,
        Open_Type_Count=0 if a < 12 else (a - 11) * 1,
        Dscription=text(900009500 + a, "Free avatar" if a < 12 else f"Reach level {a - 11}",
                        "Gratis-Avatar" if a < 12 else f"Erreiche Stufe {a - 11}"))
for i in range(20):
    row("MultiPlayRankingTable", index=130000001 + i, ID="house_%02d" % (i + 1), Avatar=1 + (i * 5) % 32,
        Score=3800 - i * 170, NickName=AI_NAMES[(i * 7) % len(AI_NAMES)], LastTime=20261201)

# ---------------------------------------------------------------- missions
MISSIONS_DAILY = [
    (MCT_COUNT, 60, 1, ("Knock down [n1] pins.", "Wirf [n1] Pins um.")),
    (MCT_SPARE, 4, 1, ("Make [n1] spares.", "Schaffe [n1] Spares.")),
    (MCT_STRIKE, 3, 1, ("Bowl [n1] strikes.", "Wirf [n1] Strikes.")),
    (MCT_SINGLE, 3, 1, ("Play [n1] alley stages.", "Spiele [n1] Bahnstufen.")),
    (MCT_MULTI, 2, 2, ("Play [n1] league matches.", "Spiele [n1] Ligaspiele.")),
    (MCT_USE_ITEM, 3, 1, ("Use [n1] items in matches.", "Setze [n1] Gegenstände in Spielen ein.")),
]
for t, (ctype, goal, reward, (en, de)) in enumerate(MISSIONS_DAILY, start=1):
    row("MissionTable", index=513000000 + t * 10 + 1, MissionCategory=MC_MISSION, MissionType=t, MissionLevel=1,
        MissionCompleteType=ctype, CompleteCount=goal, RewardCount=reward, DescLocalize=text(900005000 + t, en, de))
MISSIONS_SKIN = [
    (MCT_STRIKE, [5, 12, 25, 40, 60], ("Bowl [n1] strikes in all.", "Wirf insgesamt [n1] Strikes.")),
    (MCT_SPARE, [5, 12, 25, 40, 60], ("Make [n1] spares in all.", "Schaffe insgesamt [n1] Spares.")),
    (MCT_COUNT, [200, 500, 1000, 2000, 3500], ("Knock down [n1] pins in all.", "Wirf insgesamt [n1] Pins um.")),
    (MCT_MULTI, [3, 8, 15, 25, 40], ("Play [n1] league matches in all.", "Spiele insgesamt [n1] Ligaspiele.")),
]
for t, (ctype, goals, (en, de)) in enumerate(MISSIONS_SKIN, start=1):
    desc = text(900005100 + t, en, de)
    for lvl, goal in enumerate(goals, start=1):
        row("MissionTable", index=513000100 + t * 10 + lvl, MissionCategory=MC_SKIN, MissionType=t,
            MissionLevel=lvl, MissionCompleteType=ctype, CompleteCount=goal, RewardCount=1 + (lvl - 1) // 2,
            DescLocalize=desc)
for n in range(1, LEAGUE_COUNT + 1):
    # The box opens when every daily mission is done.
    row("MissionRewardTable", index=514000000 + n, MissionCategory=MC_MISSION, MissionLevel=1, RewardType=MR_BOX,
        OpenCount=len(MISSIONS_DAILY), RewardValue=MISSION_BOX[n], League=n)
for lvl in range(1, 6):
    row("MissionRewardTable", index=514000100 + lvl, MissionCategory=MC_SKIN, MissionLevel=lvl, RewardType=MR_BOX,
        OpenCount=2 + lvl, RewardValue=SKIN_BOX[lvl], League=0)

# ---------------------------------------------------------------- attendance boards
DAY_LABEL = text(900006001, "Day [n1]", "Tag [n1]")
BOARDS = {
    1: (("Welcome week", "Willkommenswoche"),
        [(G_GOLD, 0, 500, "daily_gold"), (G_STAMINA, 0, 10, "daily_stamina"), (G_ACTIVE, 600100003, 3, "item_active_03"),
         (G_JEWEL, 0, 20, "daily_gem"), (G_EQUIP, 600201101, 10, "ball_silver"), (G_GOLD, 0, 1500, "daily_gold"),
         (G_BOX, SHOP_BOX[2], 1, "box_silver")]),
    2: (("Daily rewards", "Tägliche Prämien"),
        [(G_GOLD, 0, 300, "daily_gold"), (G_STAMINA, 0, 5, "daily_stamina"), (G_ACTIVE, 600100007, 2, "item_active_07"),
         (G_JEWEL, 0, 10, "daily_gem"), (G_GOLD, 0, 800, "daily_gold"), (G_STAMINA, 0, 10, "daily_stamina"),
         (G_BOX, SHOP_BOX[1], 1, "box_wood")]),
}
for board, ((ten, tde), days) in BOARDS.items():
    row("DailyRewardTable", index=516000000 + board * 10, Board_Type=board, Day_Num=0, SpriteName="",
        Component_Local=text(900006010 + board, ten, tde), ItemType=0, Reward=0, Count=0)
    for d, (itype, reward, count, sprite) in enumerate(days, start=1):
        row("DailyRewardTable", index=516000000 + board * 10 + d, Board_Type=board, Day_Num=d, SpriteName=sprite,
            Component_Local=DAY_LABEL, ItemType=itype, Reward=reward, Count=count)

# ---------------------------------------------------------------- reward wheel (8 slots per league)
WHEEL_GOLD = text(900006101, "[n1] gold", "[n1] Gold")
WHEEL_GEMS = text(900006102, "[n1] gems", "[n1] Edelsteine")
WHEEL_STAMINA = text(900006103, "[n1] stamina", "[n1] Ausdauer")
WHEEL_PIECES = text(900006104, "[n1] pieces", "[n1] Teile")
WHEEL_ITEM = text(900006105, "Item", "Gegenstand")
WHEEL_CHEST = text(900006106, "Chest", "Truhe")
WHEEL_TITLE = text(900006107, "Lucky wheel", "Glücksrad")
for n in range(1, LEAGUE_COUNT + 1):
    pieces_ball = balls_up_to(n, (MAGIC, RARE))[n % len(balls_up_to(n, (MAGIC, RARE)))]
    slots = [
        (300000, G_GOLD, 0, 100 * n + 100, "shop_icon_gold04", WHEEL_GOLD),
        (150000, G_STAMINA, 0, 5, "shop_icon_stamina_02", WHEEL_STAMINA),
        (150000, G_ACTIVE, ACTIVE_IDS[n % 9], 2, "item_active_%02d" % ACTIVES[n % 9][1], WHEEL_ITEM),
        (120000, G_EQUIP, pieces_ball, 3 + n, "ball_pieces", WHEEL_PIECES),
        (150000, G_GOLD, 0, 300 * n + 300, "shop_icon_gold05", WHEEL_GOLD),
        (50000, G_JEWEL, 0, 5 + n, "shop_icon_gem04", WHEEL_GEMS),
        (50000, G_JEWEL, 0, 15 + 3 * n, "shop_icon_gem03", WHEEL_GEMS),
        (30000, G_BOX, LEAGUE_BOX[n], 1, "box_wood", WHEEL_CHEST),
    ]
    assert sum(s[0] for s in slots) == PPM
    row("DailyWheelTable", index=517000000 + n * 10, TourLevel=n, SpriteName="", Component_Local=WHEEL_TITLE,
        Component_Type=0, Percent=PPM, ItemType=0, Reward=0, Count=0)
    for k, (w, itype, reward, count, sprite, label) in enumerate(slots, start=1):
        row("DailyWheelTable", index=517000000 + n * 10 + k, TourLevel=n, SpriteName=sprite, Component_Local=label,
            Component_Type=1, Percent=w, ItemType=itype, Reward=reward, Count=count)

# ---------------------------------------------------------------- stamina offers
row("StaminaChargingPopupTable", index=515000001, Purchase_Type=5, Price_Buy=0, Get_Count=5, Bonus_Count=0,
    NameLocalize=text(900006201, "Video stamina", "Video-Ausdauer"), SpriteName="shop_icon_stamina_01")
row("StaminaChargingPopupTable", index=515000002, Purchase_Type=1, Price_Buy=800, Get_Count=10, Bonus_Count=0,
    NameLocalize=text(900006202, "Stamina pack", "Ausdauerpaket"), SpriteName="shop_icon_stamina_02")
row("StaminaChargingPopupTable", index=515000003, Purchase_Type=4, Price_Buy=10, Get_Count=30, Bonus_Count=5,
    NameLocalize=text(900006203, "Stamina crate", "Ausdauerkiste"), SpriteName="shop_icon_stamina_03")

# ---------------------------------------------------------------- shop
_shop_id = [512000000]


def shop(item_type, group, product, price_type, price, goods, values, name, desc=0, sprite="", hot=0,
         dc=(0, 0, 0), need=0, open_league=0, close_league=0, token=""):
    _shop_id[0] += 1
    row("ShopTable", index=_shop_id[0], ItemType=item_type, ItemGroup=group, ProductType=product,
        ProductPriceType=price_type, ProductPrice=price, HOT=hot, DC_Type=dc[0], DC_Value_1=dc[1],
        DC_Value_2=dc[2], GoodsType=goods, GoodsValue=list(values) + [0] * (3 - len(values)), NeedGoods=need,
        OpenDelay=0, NameLocalize=name, DescLocalize=desc, SpriteName=sprite, SpriteBGName="", TagSpriteName="",
        openleague=open_league, closingleague=close_league, TrackingToken=token or "shop_%d" % _shop_id[0])
    return _shop_id[0]


def item_name(item_id):
    for r in T["ItemTable"]:
        if r["index"] == item_id:
            return r["Localize"]
    raise KeyError(item_id)


# 1. Daily goods: SHOP_DAILY_ITEM_COUNT are drawn each day from the candidates open to the player's league.
shop(SI_SCROLL_GROUP, 1, SP_DAILY, PR_NONE, 0, SG_ITEM, [0, 0], text(900007001, "Daily deals", "Tagesangebote"))
daily = []
for b, (kind, grade) in sorted(ALL_BALLS.items()):
    if kind == NOVICE_BALL:
        continue
    if grade in (NORMAL, MAGIC) or (grade == RARE and b % 2 == 1) or (grade == UNIQUE and b % 100 == 1):
        daily.append((b, grade))
for i, (b, grade) in enumerate(daily):
    pieces = {NORMAL: 10, MAGIC: 8, RARE: 6, UNIQUE: 4}[grade]
    price_type = PR_FREE if i % 9 == 0 else PR_AD if i % 9 == 4 else PR_GOLD
    price = 0 if price_type != PR_GOLD else pieces * {NORMAL: 20, MAGIC: 45, RARE: 110, UNIQUE: 300}[grade]
    shop(SI_BUTTON, 1, SP_DAILY, price_type, price, SG_ITEM, [b, pieces], item_name(b),
         open_league=GRADE_LEAGUE[grade])
# 2. Gold for gems.
shop(SI_GROUP, 2, SP_GOLD, PR_NONE, 0, SG_GOLD, [0], text(900007002, "Gold", "Gold"))
# The packs are named without their amount: the tile shows the amount itself, grown by the player level's gold
# factor (gold) or doubled on the first purchase (gems), which a number in the name would contradict.
GOLD_PACK_NAMES = {10: ("Pile of gold", "Goldhaufen"), 50: ("Sack of gold", "Goldsack"), 100: ("Vault of gold", "Goldschatz")}
GEM_PACK_NAMES = {20: ("Handful of gems", "Handvoll Edelsteine"), 60: ("Pouch of gems", "Edelsteinbeutel"),
                  150: ("Chest of gems", "Edelsteintruhe")}
for amount, gems, sprite, hot in ((1000, 10, "shop_icon_gold01", 0), (5500, 50, "shop_icon_gold02", 1),
                                  (12000, 100, "shop_icon_gold03", 0)):
    shop(SI_BUTTON, 2, SP_GOLD, PR_JEWEL, gems, SG_GOLD, [amount],
         text(900007100 + gems, *GOLD_PACK_NAMES[gems]), sprite=sprite, hot=hot)
# 3. Gems for gold (first purchase of each pack is doubled).
shop(SI_GROUP, 3, SP_JEWEL, PR_NONE, 0, SG_JEWEL, [0], text(900007003, "Gems", "Edelsteine"))
for gems, gold, sprite in ((20, 3000, "shop_icon_gem01"), (60, 8000, "shop_icon_gem02"),
                           (150, 18000, "shop_icon_gem03")):
    shop(SI_BUTTON, 3, SP_JEWEL, PR_GOLD, gold, SG_JEWEL, [gems], text(900007200 + gems, *GEM_PACK_NAMES[gems]),
         sprite=sprite)
# 4. Boxes for gems.
shop(SI_GROUP, 4, SP_RANDOM_BOX, PR_NONE, 0, SG_BOX, [0], text(900007004, "Chests", "Truhen"))
for k, price in ((1, 30), (2, 80), (3, 200)):
    bx = SHOP_BOX[k]
    shop(SI_BIG_BUTTON, 4, SP_RANDOM_BOX, PR_JEWEL, price, SG_BOX, [bx], 900004000 + bx - 603000000,
         sprite=BOX_SPRITES[k], hot=1 if k == 3 else 0)
# 5. Stamina for gems.
shop(SI_GROUP, 5, SP_STAMINA, PR_NONE, 0, SG_STAMINA, [0], text(900007005, "Stamina", "Ausdauer"))
for amount, gems in ((10, 5), (30, 12), (60, 20)):
    shop(SI_BUTTON, 5, SP_STAMINA, PR_JEWEL, gems, SG_STAMINA, [amount],
         text(900007300 + amount, f"{amount} stamina", f"{amount} Ausdauer"), sprite="shop_icon_stamina_01")
# 6. Active items for gold.
shop(SI_GROUP, 6, SP_ACTIVE, PR_NONE, 0, SG_ITEM, [0, 0], text(900007006, "Match items", "Spielgegenstände"))
for aid, atype, _, _, price in ACTIVES:
    # The shield's pack is on sale: the tenth its badge promises comes off the pack's price.
    off = 10 if atype == 3 else 0
    shop(SI_BUTTON, 6, SP_ACTIVE, PR_GOLD, price * 3 * (100 - off) // 100, SG_ITEM, [aid, 3], item_name(aid),
         sprite="item_active_%02d" % atype, dc=(1, off, 0) if off else (0, 0, 0))
# 7. Gloves and boots: each once, each needing the one before it.
shop(SI_GROUP, 7, SP_GLOVE, PR_NONE, 0, SG_ITEM, [0, 0], text(900007007, "Gear", "Ausrüstung"))
for cat, product in ((GLOVE, SP_GLOVE), (BOOTS, SP_BOOTS)):
    prev = 0
    for i, gid in enumerate(GEAR_IDS[cat][:6]):
        grade = GEAR_GRADES[i]
        prev = shop(SI_BUTTON, 7, product, PR_GOLD if grade <= MAGIC else PR_JEWEL,
                    [800, 1200, 3000, 4000, 90, 120][i], SG_ITEM, [gid, 1], item_name(gid), need=prev,
                    open_league=GRADE_LEAGUE[grade])
# 8. Links to the gear page.
shop(SI_GROUP, 8, SP_TO_SKIN, PR_NONE, 0, SG_NONE, [0], text(900007008, "More", "Mehr"))
for product, (en, de) in ((SP_TO_SKIN, ("Ball skins", "Kugeldesigns")), (SP_TO_ITEM, ("All items", "Alle Gegenstände")),
                          (SP_TO_GLOVE, ("All gloves", "Alle Handschuhe")), (SP_TO_BOOTS, ("All boots", "Alle Schuhe"))):
    shop(SI_BUTTON, 8, product, PR_NONE, 0, SG_NONE, [0], text(900007400 + product, en, de))
assert len([r for r in T["ShopTable"] if r["ProductType"] == SP_DAILY and r["ItemType"] == SI_BUTTON
            and r["openleague"] <= 1]) >= SHOP_DAILY_ITEM_COUNT

# ---------------------------------------------------------------- tutorials
TUT_LAYOUT = "Tutorial_Guide"


# The lobby's rows stand over a veil that takes the presses: a tap moves the guide on and presses nothing else.
TUT_LOBBY_LAYOUT = "Tutorial_Lobby"


def tutorial(ttype, step, number, desc_en, desc_de, touch, back=0, select="", anim="", func=""):
    row("TutorialTable", index=800000000 + ttype * 100000 + step * 1000 + number, Type=ttype, Step=step,
        Number=number, Back=back, Desc=text(900007500 + ttype * 100 + step * 20 + number, desc_en, desc_de),
        CreateObjectName=TUT_LOBBY_LAYOUT if ttype == TUT_LOBBY else TUT_LAYOUT, SelectObjectName=select, OnTouch=touch, AnimationName=anim, EventFunc=func)


# In-match step 1: a straight throw.
tutorial(TUT_INGAME, 1, 1, "Welcome to PinRally! Let's bowl your first ball. Tap to go on.",
         "Willkommen bei PinRally! Lass uns deine erste Kugel werfen. Tippe, um weiterzumachen.", TOUCH)
# Putting the finger on the ball is a press (it is still down when the pull row comes).
tutorial(TUT_INGAME, 1, 2, "Put your finger on the ball.", "Lege deinen Finger auf die Kugel.", ANIMATION_TOUCH)
tutorial(TUT_INGAME, 1, 3, "Pull the ball back toward you, stop the needle in the middle and let go!",
         "Zieh die Kugel zu dir zurück, stoppe die Nadel in der Mitte und lass los!", DRAG_VERTICAL, back=1)
# Shown from the moment the pull is long enough: it must read right before the ball is let go and as it rolls.
tutorial(TUT_INGAME, 1, 4, "Let go to throw, then watch out: your rival can throw items at your lane.",
         "Lass los zum Werfen, und dann Vorsicht: Dein Gegner kann Gegenstände auf deine Bahn werfen.", WAIT)
# In-match step 2: changing the ball and a curve throw around the crate.
tutorial(TUT_INGAME, 2, 1, "A crate landed on your lane! A straight ball would hit it.",
         "Eine Kiste ist auf deiner Bahn gelandet! Eine gerade Kugel würde sie treffen.", WAIT)
tutorial(TUT_INGAME, 2, 2, "These buttons switch between straight and curve throws.",
         "Mit diesen Knöpfen wechselst du zwischen geraden und Kurvenwürfen.", TOUCH)
tutorial(TUT_INGAME, 2, 3, "First pick a better ball. Tap to open your balls.",
         "Wähle zuerst eine bessere Kugel. Tippe, um deine Kugeln zu öffnen.", TOUCH)
tutorial(TUT_INGAME, 2, 4, "Take this one.", "Nimm diese hier.", TOUCH)
tutorial(TUT_INGAME, 2, 5, "Good choice!", "Gute Wahl!", WAIT)
tutorial(TUT_INGAME, 2, 6, "Now tap to switch to a curve throw.", "Tippe jetzt, um auf Kurvenwurf zu wechseln.", TOUCH)
tutorial(TUT_INGAME, 2, 7, "A curve ball swings out and comes back to its target. Tap to go on.",
         "Eine Kurvenkugel schwingt aus und kehrt zu ihrem Ziel zurück. Tippe, um weiterzumachen.", TOUCH)
tutorial(TUT_INGAME, 2, 8, "Put your finger on the ball.", "Lege deinen Finger auf die Kugel.", ANIMATION_TOUCH)
# A drag that starts sideways slides the ball instead of pulling it, so the pull must come first.
tutorial(TUT_INGAME, 2, 9, "Pull straight back first, then to the side, to aim the curve around the crate.",
         "Zieh erst gerade zurück, dann zur Seite, um die Kurve um die Kiste zu zielen.", DRAG_HORIZONTAL, back=1)
tutorial(TUT_INGAME, 2, 10, "Stop the needle in the middle and let go!",
         "Stoppe die Nadel in der Mitte und lass los!", DRAG_VERTICAL, back=2)
# Shown as the ball leaves the hand, before it is known where it goes: it must read right for a gutter ball too.
tutorial(TUT_INGAME, 2, 11, "Watch where your ball goes! Soon you are ready for the alleys.",
         "Schau, wohin deine Kugel rollt! Bald bist du bereit für die Bahnen.", WAIT)
# The starter box at the end of the tutorial match.
tutorial(TUT_INGAME_REWARD, 1, 1, "Well bowled! Here is a starter box for you.",
         "Gut geworfen! Hier ist eine Starterbox für dich.", TOUCH)
tutorial(TUT_INGAME_REWARD, 1, 2, "Tap Open to see what is inside.", "Tippe auf Öffnen, um den Inhalt zu sehen.",
         TOUCH)
# The starter box's cards: a word on each of the first two, moving on by itself.
tutorial(TUT_REWARD_1, 1, 1, "Every reward is counted into what you own.",
         "Jede Prämie wird zu deinem Besitz gezählt.", WAIT)
tutorial(TUT_REWARD_2, 1, 1, "Collect pieces to make a ball, then more pieces to upgrade it.",
         "Sammle Teile, um eine Kugel zu bauen, und weitere, um sie zu verbessern.", WAIT)
# The lobby: make, upgrade and equip the new ball.
tutorial(TUT_LOBBY, 1, 1, "This is the lobby. Let's get your new ball ready!",
         "Das ist die Lobby. Machen wir deine neue Kugel bereit!", TOUCH)
tutorial(TUT_LOBBY, 1, 2, "Tap to open your gear.", "Tippe, um deine Ausrüstung zu öffnen.", TOUCH,
         func="btn_Equip_onClick")
tutorial(TUT_LOBBY, 1, 3, "These are your balls. Tap to find the balance balls.",
         "Das sind deine Kugeln. Tippe, um die Balancekugeln zu finden.", TOUCH, func="GoToBallCategory")
tutorial(TUT_LOBBY, 1, 4, "Here is the ball from your starter box. Tap to look at it.",
         "Hier ist die Kugel aus deiner Starterbox. Tippe, um sie anzusehen.", TOUCH, func="OpenItemInfo")
tutorial(TUT_LOBBY, 1, 5, "Upgrading makes a ball stronger. Tap to upgrade it.",
         "Verbessern macht eine Kugel stärker. Tippe, um sie zu verbessern.", TOUCH, func="btn_Upgrade_onClick")
tutorial(TUT_LOBBY, 1, 6, "Now tap to put it in your bag.", "Tippe jetzt, um sie in deine Tasche zu legen.", TOUCH,
         func="btn_Equip_onClick")
tutorial(TUT_LOBBY, 1, 7, "Tap to place it in your first slot.", "Tippe, um sie in deinen ersten Platz zu legen.",
         TOUCH, func="OnClick_Equip_Ball")
tutorial(TUT_LOBBY, 1, 8, "All set! Tap to go home.", "Fertig! Tippe, um nach Hause zu gehen.", TOUCH,
         func="btn_Home_onClick")
tutorial(TUT_LOBBY, 1, 9, "Play alleys to clear stages, or enter the league to face other bowlers.",
         "Spiele Bahnen, um Stufen zu schaffen, oder tritt in der Liga gegen andere an.", TOUCH)
# The last row marks the league button: the guide ends on the button the player presses next.
tutorial(TUT_LOBBY, 1, 10, "Your first league match is waiting: tap League to play it. Good luck!",
         "Dein erstes Ligaspiel wartet: Tippe auf Liga, um es zu spielen. Viel Glück!", TOUCH, select="btn_PVP",
         func="TutorialMulti")

# ---------------------------------------------------------------- sounds
for sid, (clip, kind, volume, loop) in sorted(SOUNDS.items()):
    row("SoundTable", index=sid, ResourceName=clip, PlayType=0, ResourceType=kind, SoundType=kind,
        Volume=volume, MinDistance=1, MaxDistance=80, Priority=64 if kind else 0, Spread=0.0, Pitch=1.0, Loop=loop)

# ---------------------------------------------------------------- local strings (last: every text is known now)
for tid in sorted(TEXTS):
    en, de = TEXTS[tid]
    row("LocalStringTable", index=tid, GlobalString=[en, de])


# ----------------------------------------------------------------------------------------
# Writing
# ----------------------------------------------------------------------------------------
def fmt(value, kind):
    if kind == "f":
        v = float(value)
        s = repr(round(v, 6))
        return s[:-2] if s.endswith(".0") else s
    if kind == "i":
        assert isinstance(value, int) and -2**31 <= value < 2**31, value
        return str(value)
    return escape(str(value))


# ----------------------------------------------------------------------------------------
# Units: one animated bowler figure. Nothing in a match makes one; the rows let the character template be made,
# driven through its states and animated (the clips are the figure's own, built by code under these names).
UNIT_BOWLER, UNIT_STATE_BOWLER = 150000001, 151000001
ANIM_IDLE, ANIM_THROW, ANIM_HIT, ANIM_APPEAR, ANIM_DIE = range(152000001, 152000006)
for aid, clip, fade, wrap, keys, times in (
        (ANIM_IDLE, "Bowler_Idle", 0.2, 2, [""], [0.0, 0.0, 0.0]),
        (ANIM_THROW, "Bowler_Throw", 0.15, 1, ["release"], [0.9, 0.0, 0.0]),
        (ANIM_HIT, "Bowler_Hit", 0.1, 1, [""], [0.0, 0.0, 0.0]),
        (ANIM_APPEAR, "Bowler_Appear", 0.0, 1, ["landed"], [0.6, 0.0, 0.0]),
        (ANIM_DIE, "Bowler_Die", 0.1, 1, [""], [0.0, 0.0, 0.0])):
    row("AnimationTable", index=aid, AnimID=clip, AnimSpeed=1.0, FadeLength=fade, WrapMode=wrap, BlendMode=0,
        AddMixing=0, AnimLayer=0, AnimWeight=0.0, TextEventKey=keys, EventKeyTime=times)
row("PlayerStateTable", index=UNIT_STATE_BOWLER, idle=ANIM_IDLE, die=ANIM_DIE, hit=ANIM_HIT, attack=ANIM_THROW,
    appear=ANIM_APPEAR)
row("UnitBaseTable", index=UNIT_BOWLER, UnitType=1, ResourceName="Bowler", AnimationName="Bowler_Idle",
    StateTableidx=UNIT_STATE_BOWLER, CharName=text(900009799, "Bowler", "Kegler"), Hp=1000, damage=10, defence=10,
    AttDelay=1.2)

TYPE_NAME = {"i": "int", "f": "float", "s": "string"}


def write_table(name):
    cols = COLUMNS[name]
    lines = ['<?xml version="1.0" encoding="utf-8"?>', "<Table>", f"  <file>{name}</file>",
             "  <lastupdate>generated by tools/content/gen_tables.py</lastupdate>", "  <colums>"]
    for c, kind in cols:
        base = kind[0]
        tname = TYPE_NAME[base] + ("[%s]" % kind[2:] if len(kind) > 1 else "")
        lines.append(f"    <{c}>{tname}</{c}>")
    lines.append("  </colums>")
    rows = T[name]
    ids = [r["index"] for r in rows]
    assert len(ids) == len(set(ids)), f"{name}: repeated row id"
    if not rows:
        lines.append("  <data></data>")
    else:
        lines.append("  <data>")
        for r in rows:
            parts = []
            for c, kind in cols:
                v = r[c]
                if len(kind) > 1:
                    inner = "".join(f"<value>{fmt(x, kind[0])}</value>" for x in v)
                    parts.append(f"<{c}>{inner}</{c}>")
                else:
                    parts.append(f"<{c}>{fmt(v, kind)}</{c}>")
            lines.append("    <row>" + "".join(parts) + "</row>")
        lines.append("  </data>")
    lines.append("</Table>")
    with open(os.path.join(OUT, name + ".xml"), "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")


def main():
    os.makedirs(OUT, exist_ok=True)
    for name in TABLE_ORDER:
        write_table(name)
    print("wrote %d tables, %d rows, %d texts" % (len(TABLE_ORDER), sum(len(v) for v in T.values()), len(TEXTS)))


if __name__ == "__main__":
    main()
