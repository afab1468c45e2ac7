"""The iron keep (scenes/levels/Level6.tmj). World units, y up; the yard's floor is at y 0.

  python3 tools/KeepRiftMaps/level6.py

Sections: the causeway (x 0-40), the gatehouse and outer yard (40-96), the prison tower (96-114),
the inner ward with the brute at the inner gate (114-196)."""

import os
from mapkit import Map, SCENES

W, TOP, BOTTOM = 196, 34, -4
m = Map(W, TOP, BOTTOM, "keep")

m.image("Sky", "bg_keep_sky.png", "Sky", 0, 0.05)
m.image("Peaks", "bg_keep_peaks.png", "Far", 120, 0.2)
m.image("Towers", "bg_keep_towers.png", "Middle", 200, 0.4)
m.image("CurtainWall", "bg_keep_wall.png", "Near", 280, 0.6)

m.decor_layer("Back", {"sortingLayer": "Buildings"})
m.decor_layer("Decor", {"sortingLayer": "Buildings", "orderInLayer": 1})
m.material("Stone", "keep_stone", {"sortingLayer": "Ground"})
m.material("Iron", "keep_iron", {"sortingLayer": "Ground"})
m.decor_layer("Beams", {"sortingLayer": "Ground", "physicsLayer": "Wood"})
m.decor_layer("Crenels", {"sortingLayer": "Ground", "orderInLayer": 1})
m.decor_layer("OuterGate", {"sortingLayer": "Ground", "orderInLayer": 2, "physicsLayer": "Metal"})
m.decor_layer("YardGate", {"sortingLayer": "Ground", "orderInLayer": 2, "physicsLayer": "Metal"})
m.decor_layer("InnerGate", {"sortingLayer": "Ground", "orderInLayer": 2, "physicsLayer": "Metal"})
m.decor_layer("CorinBars", {"sortingLayer": "Props", "orderInLayer": 5})
m.decor_layer("MaeBars", {"sortingLayer": "Props", "orderInLayer": 5})


def beam(x0, x1, y):
    """A one-tile gallery beam whose walking surface is at y."""
    for x in range(x0, x1):
        t = "keep_beam_left" if x == x0 else "keep_beam_right" if x == x1 - 1 else "keep_beam"
        m.put("Beams", x, y - 1, t)


def gate(layer, x, y0, height):
    for y in range(y0, y0 + height):
        t = "keep_gate_foot" if y == y0 else "keep_gate"
        m.put(layer, x, y, t)
        m.put(layer, x + 1, y, t)


def banner(x, ytop, length=3):
    m.put("Decor", x, ytop - 1, "keep_banner_top")
    for k in range(1, length - 1):
        m.put("Decor", x, ytop - 1 - k, "keep_banner")
    m.put("Decor", x, ytop - length, "keep_banner_bottom")


def crenels(x0, x1, y):
    for x in range(x0, x1):
        m.put("Crenels", x, y, "keep_crenel")


def bars(layer, x0, x1, y0, height):
    for x in range(x0, x1):
        for y in range(y0, y0 + height):
            m.put(layer, x, y, "keep_bars_top" if y == y0 + height - 1 else "keep_bars")


# ---------------------------------------------------------------- terrain

# The ground everywhere but the moat; a wall at each end.
m.fill("Stone", 0, 26, BOTTOM, 0)
m.fill("Stone", 30, W, BOTTOM, 0)
m.fill("Stone", 0, 1, 0, TOP)
m.fill("Stone", W - 2, W, 0, TOP)

# A. The causeway: the moat (x 26-30) and the outer wall with its gate tunnel (x 38-44).
m.fill("Stone", 38, 44, 5, 13)
gate("OuterGate", 40, 0, 5)
crenels(38, 44, 13)
banner(39, 12)
banner(43, 12)
m.put_rect("Back", 38, 44, 0, 5, "keep_wall")
m.put("Decor", 38, 3, "keep_torch")

# B. The outer yard: a back wall, the rampart (x 64-90, top y 4) and the secret beam ledge above it.
m.put_rect("Back", 44, 96, 0, 14, "keep_wall")
m.put_rect("Back", 44, 96, 9, 10, "keep_wall_band")
for x in (50, 60, 82):
    m.put("Back", x, 11, "keep_wall_slit")
for x in (47, 58, 74, 88):
    m.put("Decor", x, 3, "keep_torch")
for x in (53, 69, 79):
    banner(x, 13)
crenels(44, 96, 14)
m.fill("Stone", 64, 66, 0, 2)          # a step up
m.fill("Stone", 66, 90, 0, 4)          # the rampart
beam(57, 62, 8)                        # the secret ledge
beam(88, 91, 7)                        # a perch over the fork, so the way down is seen
m.put("Decor", 59, 9, "keep_chain")

# C. The prison tower (x 96-114): walls with doorways at the floor, three floors, holes to climb.
m.fill("Stone", 96, 98, 5, 26)         # left wall above its doorway
m.fill("Stone", 112, 114, 5, 26)       # right wall above its doorway
m.fill("Stone", 96, 114, 24, 26)       # roof
crenels(96, 114, 26)
m.put_rect("Back", 98, 112, 0, 24, "keep_wall")
m.fill("Stone", 98, 108, 7, 8)         # floor 1 (y 8), hole at x 108-112
m.fill("Stone", 102, 112, 15, 16)      # floor 2 (y 16), hole at x 98-102
beam(108, 112, 4)                      # step to floor 1
beam(98, 101, 12)                      # step to floor 2
m.put("Back", 105, 4, "keep_window")
m.put("Back", 100, 19, "keep_window")
m.put("Decor", 103, 10, "keep_torch")
m.put("Decor", 106, 18, "keep_torch")
m.put_rect("Decor", 98, 102, 8, 9, "keep_straw")
m.put_rect("Decor", 109, 112, 16, 17, "keep_straw")
bars("CorinBars", 98, 102, 8, 4)
bars("MaeBars", 109, 112, 16, 4)

# D. The inner ward: the yard gate's tunnel (x 114-118), a tower with a ledge, the brute's yard,
# the inner gate (x 178-184) and the end beyond it.
m.fill("Stone", 114, 118, 5, 14)
gate("YardGate", 115, 0, 5)
crenels(114, 118, 14)
m.put_rect("Back", 114, 118, 0, 5, "keep_wall")
m.put_rect("Back", 118, 194, 0, 12, "keep_wall")
m.put_rect("Back", 118, 194, 7, 8, "keep_wall_band")
crenels(118, 178, 12)
for x in (124, 146, 160, 170):
    m.put("Decor", x, 3, "keep_torch")
for x in (130, 152, 166, 175):
    banner(x, 11)
m.fill("Iron", 140, 146, 0, 3)         # a plated block to hop over between the two fights
beam(136, 140, 6)
m.fill("Stone", 178, 184, 6, 16)
gate("InnerGate", 180, 0, 6)
crenels(178, 184, 16)
m.put_rect("Back", 178, 184, 0, 6, "keep_wall")
banner(179, 15)
banner(183, 15)

# ---------------------------------------------------------------- objects

m.obj_layer("Hero")
m.point("Hero", "Hero", "Hero", 3, 0)

m.obj_layer("RespawnPoints", [("group", True)])
m.point("RespawnPoints", "Causeway", "RespawnPoint", 3, 0,
        {"SaveEnemyList.backNum": 0, "SaveEnemyList.objectList": ["GatePatrol", "GateShield"]})
m.point("RespawnPoints", "Gatehouse", "RespawnPoint", 47, 0,
        {"SaveEnemyList.backNum": 0, "SaveEnemyList.objectList": ["YardQuick", "AlarmGuardA", "AlarmGuardB"]})
m.point("RespawnPoints", "TowerFoot", "RespawnPoint", 93, 0,
        {"SaveEnemyList.backNum": 0, "SaveEnemyList.objectList": ["TowerSeeker", "Jailer"]})
m.point("RespawnPoints", "InnerWard", "RespawnPoint", 121, 0,
        {"SaveEnemyList.backNum": 0, "SaveEnemyList.objectList": ["WardShield", "WardQuick", "Gatekeeper"]})

m.obj_layer("Guards")
GUARD = {"scale": [1.1, 1.1]}
GUARD_L = {"scale": [-1.1, 1.1]}


def kill_counted(props):
    """A gate guard's killing strike steps the quest line and the kill counter."""
    p = dict(props)
    p["OldMan.healthLimitEnemy"] = True
    p["OldMan.healthLimit"] = 0.0
    p["OldMan.isNewEvent"] = True
    p["OldMan.events"] = {"calls": [
        {"target": "/GateCount", "component": "ObjectiveChanger", "operation": "GameObjectChanger"},
        {"target": "/GateCount", "component": "KillCountZorvaEvent", "operation": "AddKillCount"}]}
    return p


m.point("Guards", "GatePatrol", "GuardPatrol", 18, 0, kill_counted(GUARD))
m.point("Guards", "GateShield", "GuardShield", 35, 0, kill_counted(GUARD_L))
m.point("Guards", "YardQuick", "GuardQuick", 56, 0, GUARD_L)
m.point("Guards", "AlarmGuardA", "GuardAlarm", 72, 4, GUARD)
m.point("Guards", "AlarmGuardB", "GuardAlarm", 83, 4, GUARD_L)
m.point("Guards", "TowerSeeker", "GuardSeeker", 104, 8,
        dict(GUARD_L, **{"OldMan.objectiveEnemy": True, "OldMan.activatingObject": "/ArmCorin"}))
m.point("Guards", "Jailer", "GuardPatrol", 106, 16,
        dict(GUARD, **{"OldMan.objectiveEnemy": True, "OldMan.activatingObject": "/ArmMae",
                       "OldMan.maxHealth": 60.0, "OldMan.distance": 2.5, "OldMan.XP": 200}))
m.point("Guards", "WardShield", "GuardShield", 130, 0, GUARD_L)
m.point("Guards", "WardQuick", "GuardQuick", 134, 0, GUARD_L)

m.obj_layer("Creatures")
m.point("Creatures", "WallPlantA", "PiranhaPlant", 77, 4, {"PiranaPlant.guard": True, "scale": [-1.0, 1.0]})
m.point("Creatures", "WallPlantB", "PiranhaPlant", 88, 4, {"PiranaPlant.guard": True})
m.point("Creatures", "Gatekeeper", "Brute", 166, 0,
        {"BallAndChain.objectiveEnemy": True, "BallAndChain.quest": "/Quests/Main",
         "BallAndChain.completetObjNumber": 5, "BallAndChain.nextObjNumber": 6})

m.obj_layer("Zones")
m.point("Zones", "YardAlarm", "AlarmZone", 78, 4,
        {"GizmoScript.radius": 8.0, "GizmoScript.enemyCollector": ["AlarmGuardA", "AlarmGuardB"],
         "GizmoScript.archerCollector": ["WallPlantA", "WallPlantB"]})
m.point("Zones", "FindCaptives", "QuestArea", 106, 8,
        {"QuestActiveColliderScript.compNum": 2, "QuestActiveColliderScript.nextNum": 3})

m.obj_layer("Items")
m.point("Items", "ChestCauseway", "Chest", 1.5, 0, {"Chest.coins": 60, "Chest.gemNum": 1})
m.point("Items", "ChestSecret", "Chest", 59.5, 8, {"Chest.coins": 150, "Chest.gemNum": 3})
m.point("Items", "ChestCorin", "Chest", 99.5, 8, {"Chest.coins": 80, "Chest.gemNum": 1})
m.point("Items", "PotionGatehouse", "Pickup", 49, 0.6,
        {"SpriteRenderer.sprite": "art/items.json#potion_00", "ItemPickup.z": 1, "ItemPickup.x": 0})
m.point("Items", "FoodRampart", "Pickup", 91.5, 0.6,
        {"SpriteRenderer.sprite": "art/items.json#food_02", "ItemPickup.z": 0, "ItemPickup.x": 2})
m.point("Items", "FoodTower", "Pickup", 103, 16.6,
        {"SpriteRenderer.sprite": "art/items.json#food_01", "ItemPickup.z": 0, "ItemPickup.x": 1})
m.point("Items", "HeartWard", "Heart", 143, 4.2)
m.point("Items", "HeartGate", "Heart", 186, 1.2)

m.obj_layer("Hazards")
m.rect("Hazards", "Moat", "Pit", 24, 32, BOTTOM, BOTTOM + 2)
