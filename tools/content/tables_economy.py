"""Economy: system values, reward draw tables and boxes, shop groups, clear and crown rewards, the leagues
(trophies, fees, purses, computer rivals, the house ranking), player levels and avatars, missions,
attendance boards, the reward wheel, stamina offers and the shop (SystemTable, ItemRewardTable,
ProbabilityBoxTable, ShopGroupTable, ClearRewardTable, StageRewardTable, AIStatusTable, AIInfoTable,
MultiPlayRankingTable, UserLevelTable, UserAvatarTable, MissionTable, MissionRewardTable, DailyRewardTable,
DailyWheelTable, StaminaChargingPopupTable, ShopTable).
"""
from tables_common import *  # noqa: F403 (the row helpers, enumerations and constants)
from tables_items import (ACTIVE_IDS, ACTIVES, ALL_BALLS, GEAR_GRADES, GEAR_IDS, GRADE_LEAGUE, GRADE_MAX_LEVEL,
                          LOBBY_TUTORIAL_BALL, OPEN_PIECES, SKIN_GRADES, SKIN_IDS, item_name)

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

# ---------------------------------------------------------------- leagues: trophies, entry fees, purses
# Read by the league stages (tables_stages) and the computer rivals below.
LEAGUE_MAX = [200, 300, 400, 500, 600, 700, 800, 1000]
LEAGUE_UNLOCK = [SYSTEM[3 + i][1] for i in range(LEAGUE_COUNT)]
LEAGUE_WIN = [30, 32, 34, 36, 38, 40, 42, 45]
LEAGUE_LOSE = [10, 12, 14, 16, 18, 20, 22, 25]
LEAGUE_ENTRY = [50, 100, 200, 350, 500, 800, 1200, 2000]
LEAGUE_GOLD = [120, 240, 450, 780, 1100, 1700, 2500, 4000]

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

