# Writes content/levels/level_NN.json from the compact level designs below (run from anywhere).
# The JSON files are what the game reads; edit the designs here and run again to rewrite them.
import json, os, random
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "levels")
os.makedirs(OUT, exist_ok=True)
OPS = {"+": "Plus", "-": "Minus", "x": "Multiply", "/": "Divide"}
GATE_IDS = {"health": ("gate_health", "Health"), "damage": ("gate_damage", "Damage"), "rate": ("gate_firerate", "FireRate"),
            "range": ("gate_range", "Range"), "money": ("gate_money", "Money")}
BOOST_IDS = {"health": ("booster_health", "Health"), "damage": ("booster_damage", "Damage"), "rate": ("booster_firerate", "FireRate"),
             "range": ("booster_range", "Range")}
OBST = {"crate": "obstacle_crate", "barrel": "obstacle_barrel", "wall": "obstacle_wall", "block": "obstacle_block"}
HEIGHT = {"crate": 1.4, "barrel": 1.4, "wall": 1.6, "block": 2.0}

def num(v):
    v = round(v, 2)
    return int(v) if v == int(v) else v

def gate(desc, x, z):
    kind = desc[0]
    rec = {"position": [x, 0, z]}
    if kind == "char":
        rec.update(id="gate_character", gateType="GiveCharacter", explicitId=desc[1], charactersAmount=desc[2])
    elif kind == "weapon":
        rec.update(id="gate_weapon", gateType="GiveWeapon", explicitId=desc[1])
    else:
        gid, gtype = GATE_IDS[kind]
        rec.update(id=gid, gateType=gtype, operationType=OPS[desc[1]], numericalValue=desc[2])
        if len(desc) > 3:
            rec.update(updateOnHit=True, step=desc[3])
    return rec

def booster(desc, x, z, y=0):
    kind = desc[0]
    rec = {"position": [x, y, z]}
    if kind == "char":
        rec.update(id="booster_character", boosterType="GiveCharacter", explicitId=desc[1], charactersAmount=desc[2])
    elif kind == "weapon":
        rec.update(id="booster_weapon", boosterType="GiveWeapon", explicitId=desc[1])
    else:
        bid, btype = BOOST_IDS[kind]
        rec.update(id=bid, boosterType=btype, operationType=OPS[desc[1]], numericalValue=desc[2])
    return rec

class L:
    # hard scales the health of every obstacle and the health and damage of every enemy of the level.
    def __init__(self, n, note, length, camera="default_camera", mode="Classic", ctype="Humanoid", reward=40, override="", hard=1.0):
        self.n, self.note, self.length, self.hard = n, note, length, hard
        self.d = {"note": note, "movementMode": mode, "cameraDataId": camera, "rewardCurrency": "Money", "rewardAmount": reward,
                  "playerSpawnPositionZ": 2, "characterType": ctype, "overrideBonusStage": override,
                  "gatesData": [], "boostersData": [], "obstaclesData": [], "enemiesData": [],
                  "finishLevelData": [], "roadsData": [], "environmentLevelData": []}
    def row(self, z, left, right):
        self.d["gatesData"] += [gate(left, -2.0, z), gate(right, 2.0, z)]
        return self
    def one(self, z, x, desc):
        self.d["gatesData"].append(gate(desc, x, z)); return self
    def ob(self, z, x, kind, hp, drop=None, count=1):
        rec = {"id": OBST[kind], "position": [x, 0, z], "health": int(round(hp * self.hard)), "boosterHeight": HEIGHT[kind]}
        if drop is None:
            rec.update(dropType="None", dropItemsCount=0, dropItemValue=0)
        elif drop[0] == "heal":
            rec.update(dropType="Heal", dropItemsCount=count, dropItemValue=drop[1])
        else:
            rec.update(dropType="Money", dropCurrencyType="Money", dropItemsCount=count, dropItemValue=drop[1])
        self.d["obstaclesData"].append(rec); return self
    def bo(self, z, x, desc, on=None):
        self.d["boostersData"].append(booster(desc, x, z)); return self
    def en(self, z, x, hp, dmg, rate, gun="gun_rifle", kind="enemy_rifleman", money=3, count=2):
        self.d["enemiesData"].append({"id": kind, "position": [x, 0, z], "health": num(hp * self.hard), "damage": num(dmg * self.hard), "fireRate": rate, "gunId": gun,
                                      "dropType": "Money", "dropCurrencyType": "Money", "dropItemsCount": count, "dropItemValue": money})
        return self
    def save(self):
        L_ = self.length
        road = "road_wide_40" if self.d["movementMode"] == "Sideways" else "road_40"
        # Pieces end exactly at the finish (the bonus stage brings its own road) and start behind the squad.
        starts = []
        z = L_ - 40
        while z > -80:
            starts.append(z); z -= 40
        for z in sorted(starts):
            self.d["roadsData"].append({"id": road, "position": [0, 0, z]})
        self.d["finishLevelData"].append({"id": "finish_line", "position": [0, 0, L_]})
        rnd = random.Random(self.n * 7919)
        env = self.d["environmentLevelData"]
        for mz in range(-40, int(L_) + 120, 40):
            env.append({"id": "meadow_40", "position": [0, 0, mz]})
        kinds = ["pine", "oak", "rock", "house", "tower"]
        weights = [4, 3, 2, 1, 1] if self.n % 3 else [2, 2, 1, 3, 2]
        z = 4.0
        while z < L_ + 100:
            for side in (-1, 1):
                k = rnd.choices(kinds, weights)[0]
                off = {"house": 10, "tower": 14}.get(k, 7 + rnd.random() * 6)
                env.append({"id": k, "position": [round(side * off, 1), 0, round(z + rnd.random() * 3, 1)]})
            z += 9 + rnd.random() * 5
        with open(os.path.join(OUT, f"level_{self.n:02d}.json"), "w") as f:
            json.dump(self.d, f, indent=2)
            f.write("\n")

# 1: the basics. Damage or fire rate, more soldiers, crates, one weak enemy pair.
(L(1, "First steps: pick more soldiers, shoot the crates.", 160, reward=40)
 .row(18, ("char", "soldier", 2), ("health", "+", 5))
 .ob(34, -2, "crate", 4, ("money", 3), 2).ob(34, 2, "crate", 4, ("money", 3), 2)
 .row(50, ("damage", "+", 0.5), ("rate", "+", 0.5))
 .bo(66, 0, ("char", "soldier", 1))
 .row(82, ("char", "soldier", 3), ("money", "+", 30))
 .en(100, -1.5, 3, 1, 0.5, money=4).en(100, 1.5, 3, 1, 0.5, money=4)
 .ob(118, 0, "barrel", 6, ("money", 5), 3)
 .row(134, ("health", "+", 10), ("damage", "-", 0.3, 0.1))
 .save())

# 2: the first losing gate and a gate that can be shot up.
(L(2, "A minus gate beside a plus gate; one gate improves when shot.", 180, reward=45)
 .row(18, ("char", "soldier", 2), ("damage", "-", 0.5))
 .ob(32, -2.5, "crate", 5, ("money", 3), 2).bo(32, -2.5, ("damage", "+", 0.5)).ob(32, 2.5, "crate", 5, ("money", 3), 2)
 .row(48, ("rate", "-", 1, 0.25), ("range", "+", 4))
 .en(64, 0, 5, 1, 0.6, money=5)
 .row(80, ("char", "soldier", 3), ("health", "x", 2))
 .ob(96, 0, "wall", 10, ("money", 6), 3)
 .en(112, -2, 5, 1, 0.6).en(112, 2, 5, 1, 0.6)
 .row(128, ("money", "+", 40), ("char", "soldier", 2))
 .ob(146, -2, "barrel", 8, ("heal", 3), 1).ob(146, 2, "barrel", 8, ("money", 6), 2)
 .row(160, ("damage", "+", 1), ("rate", "+", 0.75))
 .save())

# 3: first weapon choice.
(L(3, "Shotgun or more soldiers; enemies come in a line.", 200, reward=50)
 .row(18, ("weapon", "gun_shotgun"), ("char", "soldier", 3))
 .ob(34, -2, "crate", 6, ("money", 3), 2).ob(34, 2, "crate", 6, ("money", 3), 2)
 .row(50, ("damage", "x", 1.5), ("health", "-", 5))
 .en(66, -2.5, 6, 1, 0.7).en(66, 0, 6, 1, 0.7).en(66, 2.5, 6, 1, 0.7)
 .row(84, ("range", "+", 5), ("rate", "+", 0.5))
 .ob(100, 0, "wall", 14, ("money", 8), 3).bo(100, 0, ("char", "soldier", 2))
 .row(118, ("char", "soldier", 2), ("money", "+", 50))
 .en(136, -1.5, 8, 1.5, 0.8, money=5).en(136, 1.5, 8, 1.5, 0.8, money=5)
 .ob(152, -2.5, "barrel", 10, ("money", 6), 2).ob(152, 2.5, "barrel", 10, ("heal", 4), 1)
 .row(170, ("damage", "+", 1), ("health", "+", 15))
 .save())

# 4: the first sideways level: wide road, steer across the lanes.
(L(4, "Sideways: the squad slides across a wide road.", 200, camera="sideways_camera", mode="Sideways", reward=55)
 .row(18, ("char", "soldier", 3), ("rate", "+", 0.5))
 .ob(32, -3.5, "crate", 6, ("money", 4), 2).ob(32, 0, "barrel", 8, ("money", 4), 2).ob(32, 3.5, "crate", 6, ("money", 4), 2)
 .row(48, ("weapon", "gun_minigun"), ("damage", "+", 1))
 .en(64, -3.5, 8, 1, 0.8).en(64, 3.5, 8, 1, 0.8)
 .bo(78, -3.5, ("health", "+", 10)).bo(78, 3.5, ("range", "+", 5))
 .row(92, ("health", "/", 2), ("char", "soldier", 2))
 .ob(108, -2, "wall", 14, ("money", 8), 3).ob(108, 2, "wall", 14, ("money", 8), 3)
 .en(124, 0, 12, 1.5, 0.8, kind="enemy_brute", money=8, count=3)
 .row(142, ("money", "+", 60), ("damage", "x", 1.5))
 .ob(160, 0, "block", 20, ("money", 10), 4)
 .row(176, ("rate", "x", 1.3), ("health", "+", 20))
 .save())

# 5: gates that must be shot into shape; brute enemies.
(L(5, "Shoot the red gates blue; the first brute.", 220, reward=60, hard=1.15)
 .row(18, ("damage", "-", 1, 0.25), ("char", "soldier", 2))
 .ob(34, 0, "wall", 12, ("money", 6), 3).bo(34, 0, ("rate", "+", 0.5))
 .row(50, ("health", "-", 10, 2), ("range", "+", 4))
 .en(66, -2, 8, 1.5, 0.8).en(66, 2, 8, 1.5, 0.8)
 .row(84, ("weapon", "gun_sniper"), ("char", "soldier", 3))
 .ob(100, -2.5, "barrel", 12, ("money", 6), 2).ob(100, 2.5, "barrel", 12, ("heal", 5), 1)
 .en(118, 0, 18, 2, 0.7, kind="enemy_brute", money=10, count=3)
 .row(136, ("money", "+", 60), ("damage", "+", 1))
 .ob(152, -2, "crate", 10, ("money", 4), 2).ob(152, 2, "crate", 10, ("money", 4), 2)
 .row(170, ("rate", "/", 2), ("health", "x", 2))
 .en(188, -2.5, 10, 2, 0.8).en(188, 0, 10, 2, 0.8).en(188, 2.5, 10, 2, 0.8)
 .save())

# 6: the gun squad: floating guns instead of soldiers.
(L(6, "A squad of floating guns.", 220, camera="close_camera", ctype="Generic", reward=65, hard=1.6)
 .row(18, ("char", "gunner", 2), ("damage", "+", 0.5))
 .ob(32, -2, "crate", 8, ("money", 4), 2).ob(32, 2, "crate", 8, ("money", 4), 2)
 .row(48, ("weapon", "gun_minigun"), ("weapon", "gun_shotgun"))
 .en(64, -2.5, 10, 1.5, 0.8).en(64, 2.5, 10, 1.5, 0.8)
 .row(80, ("char", "gunner", 3), ("rate", "+", 1))
 .ob(96, 0, "block", 20, ("money", 10), 4).bo(96, 0, ("damage", "+", 1))
 .row(114, ("health", "+", 15), ("rate", "/", 2))
 .en(130, 0, 20, 2, 0.8, kind="enemy_brute", money=10, count=3)
 .row(148, ("money", "+", 70), ("char", "gunner", 2))
 .ob(166, -2.5, "wall", 16, ("money", 6), 3).ob(166, 2.5, "wall", 16, ("heal", 6), 1)
 .row(184, ("damage", "x", 2), ("health", "-", 10))
 .en(200, -1.5, 12, 2, 0.9).en(200, 1.5, 12, 2, 0.9)
 .save())

# 7: longer, denser; a gate row beside a booster on a crate.
(L(7, "Denser waves; boosters hidden on obstacles.", 240, reward=70, hard=1.3)
 .row(18, ("char", "soldier", 3), ("weapon", "gun_rifle"))
 .ob(32, -2.5, "crate", 10, ("money", 4), 2).bo(32, -2.5, ("char", "soldier", 2)).ob(32, 2.5, "crate", 10, ("money", 4), 2).bo(32, 2.5, ("health", "+", 10))
 .en(48, -2.5, 12, 2, 0.9).en(48, 0, 12, 2, 0.9).en(48, 2.5, 12, 2, 0.9)
 .row(64, ("damage", "+", 1), ("rate", "+", 1))
 .ob(80, 0, "wall", 20, ("money", 8), 3)
 .row(96, ("health", "-", 15, 3), ("char", "soldier", 2))
 .en(112, 0, 25, 2.5, 0.8, kind="enemy_brute", money=12, count=4)
 .row(130, ("weapon", "gun_shotgun"), ("range", "+", 5))
 .ob(146, -2, "barrel", 14, ("money", 6), 2).ob(146, 2, "barrel", 14, ("money", 6), 2)
 .en(162, -2, 14, 2, 1).en(162, 2, 14, 2, 1)
 .row(180, ("money", "+", 80), ("damage", "x", 1.5))
 .ob(196, 0, "block", 30, ("money", 12), 4)
 .row(214, ("health", "+", 25), ("rate", "-", 1))
 .save())

# 8: sideways again, with enemies spread across the lanes.
(L(8, "Sideways: sweep the lanes clear.", 240, camera="sideways_camera", mode="Sideways", reward=75, hard=1.25)
 .row(18, ("char", "soldier", 3), ("damage", "+", 1))
 .en(34, -4, 10, 2, 0.9).en(34, 0, 10, 2, 0.9).en(34, 4, 10, 2, 0.9)
 .bo(48, -4, ("rate", "+", 0.5)).bo(48, 4, ("char", "soldier", 2))
 .row(62, ("weapon", "gun_minigun"), ("health", "x", 2))
 .ob(78, -3.5, "wall", 18, ("money", 8), 3).ob(78, 0, "block", 25, ("money", 10), 4).ob(78, 3.5, "wall", 18, ("money", 8), 3)
 .row(96, ("rate", "/", 2, 0.5), ("range", "+", 6))
 .en(112, -3, 16, 2, 1).en(112, 3, 16, 2, 1)
 .en(126, 0, 30, 3, 0.8, kind="enemy_brute", money=14, count=4)
 .row(142, ("money", "+", 90), ("char", "soldier", 3))
 .ob(158, -4, "barrel", 14, ("heal", 6), 1).ob(158, 4, "barrel", 14, ("money", 8), 2)
 .row(176, ("damage", "x", 1.5), ("health", "+", 20))
 .en(194, -4, 16, 2.5, 1).en(194, -1.3, 16, 2.5, 1).en(194, 1.3, 16, 2.5, 1).en(194, 4, 16, 2.5, 1)
 .row(214, ("rate", "+", 1), ("damage", "+", 1))
 .save())

# 9: heavy walls that demand damage.
(L(9, "Fortified road: damage pays off.", 260, camera="wide_camera", reward=85, hard=1.55)
 .row(18, ("damage", "+", 1), ("char", "soldier", 2))
 .ob(34, -2, "wall", 20, ("money", 8), 3).ob(34, 2, "wall", 20, ("money", 8), 3)
 .row(50, ("weapon", "gun_sniper"), ("weapon", "gun_shotgun"))
 .en(66, -2.5, 16, 2.5, 1).en(66, 2.5, 16, 2.5, 1)
 .ob(82, 0, "block", 35, ("money", 14), 5).bo(82, 0, ("damage", "x", 1.5))
 .row(100, ("health", "-", 20, 4), ("char", "soldier", 3))
 .en(116, 0, 35, 3, 0.9, kind="enemy_brute", money=14, count=4)
 .row(134, ("rate", "+", 1), ("range", "+", 6))
 .ob(150, -2.5, "wall", 24, ("money", 10), 3).ob(150, 2.5, "block", 30, ("heal", 8), 1)
 .en(168, -2.5, 18, 2.5, 1).en(168, 0, 18, 2.5, 1).en(168, 2.5, 18, 2.5, 1)
 .row(186, ("money", "+", 100), ("damage", "+", 1.5))
 .ob(204, 0, "block", 40, ("money", 16), 5)
 .row(222, ("health", "x", 2), ("rate", "/", 2))
 .en(240, -1.5, 40, 3, 0.9, kind="enemy_brute", money=16, count=4).en(240, 1.5, 40, 3, 0.9, kind="enemy_brute", money=16, count=4)
 .save())

# 10: the gun squad returns against a crowd.
(L(10, "Floating guns against a crowd.", 260, camera="close_camera", ctype="Generic", reward=95, hard=1.8)
 .row(18, ("char", "gunner", 3), ("weapon", "gun_minigun"))
 .en(34, -2.5, 16, 2.5, 1).en(34, 0, 16, 2.5, 1).en(34, 2.5, 16, 2.5, 1)
 .row(50, ("damage", "x", 1.5), ("char", "gunner", 2))
 .ob(66, -2, "block", 30, ("money", 12), 4).bo(66, -2, ("rate", "+", 1)).ob(66, 2, "block", 30, ("money", 12), 4)
 .row(84, ("char", "gunner", 3), ("damage", "/", 2))
 .en(100, 0, 45, 3, 1, kind="enemy_brute", money=16, count=4)
 .row(118, ("weapon", "gun_shotgun"), ("damage", "+", 1.5))
 .en(134, -2.5, 20, 3, 1).en(134, 2.5, 20, 3, 1)
 .ob(150, 0, "wall", 28, ("money", 10), 3)
 .row(168, ("money", "+", 120), ("char", "gunner", 3))
 .en(186, -2.5, 22, 3, 1.1).en(186, 0, 22, 3, 1.1).en(186, 2.5, 22, 3, 1.1)
 .row(204, ("rate", "x", 1.5), ("health", "/", 2))
 .ob(222, -2.5, "barrel", 20, ("heal", 8), 1).ob(222, 2.5, "barrel", 20, ("money", 10), 3)
 .en(240, 0, 55, 3.5, 1, kind="enemy_brute", money=20, count=5)
 .save())

# 11: sideways gauntlet.
(L(11, "Sideways gauntlet.", 260, camera="sideways_camera", mode="Sideways", reward=110, hard=1.55)
 .row(18, ("char", "soldier", 4), ("damage", "+", 1.5))
 .ob(32, -4, "wall", 22, ("money", 8), 3).ob(32, 0, "wall", 22, ("money", 8), 3).ob(32, 4, "wall", 22, ("money", 8), 3)
 .row(48, ("weapon", "gun_minigun"), ("weapon", "gun_sniper"))
 .en(64, -4, 20, 3, 1.1).en(64, -1.3, 20, 3, 1.1).en(64, 1.3, 20, 3, 1.1).en(64, 4, 20, 3, 1.1)
 .bo(80, 0, ("health", "+", 20))
 .row(94, ("rate", "-", 1.5, 0.5), ("char", "soldier", 3))
 .en(110, 0, 60, 4, 1, kind="enemy_brute", money=20, count=5)
 .row(128, ("range", "+", 8), ("damage", "x", 1.5))
 .ob(144, -3.5, "block", 40, ("money", 14), 4).bo(144, -3.5, ("char", "soldier", 3)).ob(144, 3.5, "block", 40, ("heal", 10), 1)
 .en(162, -3, 24, 3, 1.2).en(162, 3, 24, 3, 1.2)
 .row(180, ("money", "+", 140), ("health", "x", 2))
 .en(198, -4, 26, 3.5, 1.2).en(198, 0, 60, 4, 1, kind="enemy_brute", money=20, count=5).en(198, 4, 26, 3.5, 1.2)
 .row(218, ("damage", "+", 2), ("rate", "+", 1.5))
 .ob(236, 0, "block", 50, ("money", 20), 5)
 .save())

# 12: the final assault, with its own bonus stage.
(L(12, "Final assault; the vault waits behind the line.", 280, camera="wide_camera", reward=150, override="BonusStageVault", hard=1.45)
 .row(18, ("char", "soldier", 4), ("weapon", "gun_minigun"))
 .en(34, -2.5, 24, 3, 1.2).en(34, 0, 24, 3, 1.2).en(34, 2.5, 24, 3, 1.2)
 .row(50, ("damage", "x", 1.5), ("rate", "x", 1.3))
 .ob(66, -2, "block", 45, ("money", 16), 4).ob(66, 2, "block", 45, ("money", 16), 4).bo(66, 2, ("char", "soldier", 3))
 .row(84, ("health", "-", 25, 5), ("char", "soldier", 3))
 .en(100, -1.5, 70, 4, 1.1, kind="enemy_brute", money=24, count=5).en(100, 1.5, 70, 4, 1.1, kind="enemy_brute", money=24, count=5)
 .row(120, ("weapon", "gun_sniper"), ("damage", "+", 2))
 .ob(136, 0, "wall", 35, ("money", 12), 3)
 .en(152, -2.5, 28, 3.5, 1.2).en(152, 0, 28, 3.5, 1.2).en(152, 2.5, 28, 3.5, 1.2)
 .row(170, ("money", "+", 160), ("health", "x", 2))
 .ob(186, -2.5, "barrel", 30, ("heal", 12), 1).ob(186, 2.5, "barrel", 30, ("money", 14), 3)
 .row(204, ("rate", "+", 1.5), ("range", "+", 8))
 .en(222, -2.5, 30, 4, 1.3).en(222, 0, 80, 4.5, 1.1, kind="enemy_brute", money=30, count=6).en(222, 2.5, 30, 4, 1.3)
 .row(242, ("damage", "+", 2.5), ("char", "soldier", 4))
 .en(260, -1.5, 90, 5, 1.2, kind="enemy_brute", money=30, count=6).en(260, 1.5, 90, 5, 1.2, kind="enemy_brute", money=30, count=6)
 .save())
print("ok")
