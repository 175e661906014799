"""What every table family of the generator shares: the rows of every table, the texts, the enumerations,
the "none" row IDs and the game-wide counts.

The family modules (tables_stages, tables_items, tables_economy, tables_texts) append their rows to T through
row() and register their texts through text(); gen_tables.py writes the documents.
"""
from columns import COLUMNS, TABLE_ORDER
from texts import UI_TEXTS
from layout_texts import LAYOUT_TEXTS

PPM = 1_000_000
NONE_OBJECT = 300000000
NONE_ITEM = 600000000
NONE_STATUS = 601000000
NO_NEXT_STAGE = 502001000

# ----------------------------------------------------------------------------------------
# Texts made by the generator: id -> (English, German)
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

LEAGUE_COUNT = 8
GROUP_COUNT = 5
STAGES_PER_GROUP = 10
MAX_LEVEL = 30
ACTIVE_MAX_COUNT = 30
SHOP_DAILY_ITEM_COUNT = 6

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
