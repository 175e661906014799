"""Items and gear: statuses, balls, gloves and boots, match items, skins, their upgrade rows and costs and
the exchange rows of retired items (ItemStatusTable, ItemTable, UpgradeTable, UpgradeCostTable,
ExchangeItem_Type1..3).
"""
from tables_common import *  # noqa: F403 (the row helpers, enumerations and constants)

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

# ---------------------------------------------------------------- ball and skin looks
# Each ball colour and skin look has an object (written with the other objects by tables_stages).
BALL_COLOURS = ["Red", "Blue", "Green", "Yellow", "Purple", "Orange", "White", "Black", "Pink", "Teal",
                "Silver", "Gold", "Crimson", "Navy", "Lime", "Amber"]
BALL_COLOURS_DE = ["Rot", "Blau", "Grün", "Gelb", "Lila", "Orange", "Weiß", "Schwarz", "Rosa", "Türkis",
                   "Silber", "Gold", "Karmesin", "Marine", "Limette", "Bernstein"]
BALL_OBJECT = {colour: 300200001 + i for i, colour in enumerate(BALL_COLOURS)}
SKIN_LOOKS = [("Flame", "Flamme"), ("Frost", "Frost"), ("Galaxy", "Galaxie"), ("Marble", "Marmor"),
              ("Thunder", "Donner"), ("Candy", "Bonbon"), ("Ocean", "Ozean"), ("Lava", "Lava"),
              ("Neon", "Neon"), ("Camo", "Tarnung"), ("Zebra", "Zebra"), ("Crystal", "Kristall")]
SKIN_OBJECT = {look: 300400001 + i for i, (look, _) in enumerate(SKIN_LOOKS)}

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
             sprite="ball_%s" % colour.lower(), object_id=BALL_OBJECT[colour],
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
             league=GRADE_LEAGUE[grade], sprite="skin_%s" % look.lower(), object_id=SKIN_OBJECT[look],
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


def item_name(item_id):
    for r in T["ItemTable"]:
        if r["index"] == item_id:
            return r["Localize"]
    raise KeyError(item_id)
