"""Stages and racks: objects, worlds, obstacle groups, pin groups, the campaign, league and strike-event
stages, the strike events, shot status, timing gauges, tutorial rows and the bowler figure (ObjectTable,
WorldTable, WorldObjectGroupTable, StagePinGroupTable, StageTable, EventModeStageTable, EventModeInfoTable,
StageShotStatusTable, StageTimingGaugeTable, TutorialTable; UnitBaseTable, PlayerStateTable, AnimationTable
through bowler_unit()).
"""
from tables_common import *  # noqa: F403 (the row helpers, enumerations and constants)
from tables_items import ALL_BALLS, BALL_COLOURS, BALL_COLOURS_DE, BALL_OBJECT, GRADE_MAX_LEVEL, SKIN_IDS, \
    SKIN_LOOKS, SKIN_OBJECT
from tables_economy import (EVENT_BOX, GROUP_AD, GROUP_FREE, LEAGUE_BOX_PICK, LEAGUE_ENTRY, LEAGUE_GOLD,
                            LEAGUE_LOSE, LEAGUE_MAX, LEAGUE_UNLOCK, LEAGUE_WIN)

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

for i, colour in enumerate(BALL_COLOURS):
    obj(BALL_OBJECT[colour], 1, "Ball_" + colour, "mat_ball_" + colour.lower(),
        text(900009301 + i, colour + " ball", "Kugel " + BALL_COLOURS_DE[i]), 6.0)

for i, (look, _) in enumerate(SKIN_LOOKS):
    obj(SKIN_OBJECT[look], 1, "BallSkin_" + look, "mat_skin_" + look.lower(),
        text(900009341 + i, look, SKIN_LOOKS[i][1]), 6.0)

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
# The same sentences for a count of one, each 50 ids after its plural (ClearObjective.ONE_FORM_OFFSET): the
# objective reads "Make 1 spare.", never "Make 1 spares.".
OBJ_TEXT_ONE_FORM_OFFSET = 50
for _plural, (_en, _de) in {
    900001001: ("Knock down [FFCC00][n1][-] pin.", "Wirf [FFCC00][n1][-] Pin um."),
    900001002: ("Knock down the [FF4040][n1][-] red pin in one frame.", "Wirf den [FF4040][n1][-] roten Pin in einem Frame um."),
    900001003: ("Score [FFCC00][n1][-] point.", "Erziele [FFCC00][n1][-] Punkt."),
    900001004: ("Clear the rack [FFCC00][n1][-] time.", "Räume die Pins [FFCC00][n1][-] Mal ab."),
    900001005: ("Make [FFCC00][n1][-] spare. A strike is no spare: it uses up a frame!",
                "Schaffe [FFCC00][n1][-] Spare. Ein Strike ist kein Spare: Er verbraucht einen Frame!"),
    900001006: ("Knock down [FFCC00][n1][-] pin, but leave the golden pins standing.",
                "Wirf [FFCC00][n1][-] Pin um, aber lass die goldenen Pins stehen."),
    900001007: ("Hit the [FF4040][n1][-] red pin, keep the golden ones standing.",
                "Triff den [FF4040][n1][-] roten Pin, lass die goldenen stehen."),
    900001008: ("Make [FFCC00][n1][-] strike.", "Schaffe [FFCC00][n1][-] Strike."),
}.items():
    text(_plural + OBJ_TEXT_ONE_FORM_OFFSET, _en, _de)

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



# ---------------------------------------------------------------- units
# One animated bowler figure. Nothing in a match makes one; the rows let the character template be made,
# driven through its states and animated (the clips are the figure's own, built by code under these names).
def bowler_unit():
    """Adds the figure's rows. gen_tables.py calls this after the local strings are written, as it always has:
    the figure's name text has no string row (nothing in the game shows that name)."""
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
