"""The iron keep (scenes/levels/Level6.tmj). World units, y up; the yard's floor is at y 0.

  python3 tools/KeepRiftMaps/level6.py

Sections: the causeway (x 0-40), the gatehouse and outer yard (40-96), the prison tower (96-114),
the inner ward with the brute at the inner gate (114-196)."""

import os
from mapkit import Map, SCENES

VOICES = {'wren': 'voice_luke', 'corin': 'voice_priest', 'mae': 'voice_kid', 'ilsa': 'voice_keeper', 'bren': 'voice_shop'}

W, TOP, BOTTOM = 196, 34, -4
m = Map(W, TOP, BOTTOM, "keep")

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
m.put_rect("Back", 26, 30, BOTTOM, 0, "keep_wall")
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
m.fill("Stone", 102, 112, 7, 8)         # floor 1 (y 8), hole at x 98-102
m.fill("Stone", 98, 104, 15, 16)       # floor 2 (y 16), hole at x 104-107
m.fill("Stone", 107, 112, 15, 16)
beam(98, 101, 4)                       # step to floor 1
beam(104, 107, 12)                     # step to floor 2
m.put("Back", 105, 4, "keep_window")
m.put("Back", 100, 19, "keep_window")
m.put("Decor", 103, 10, "keep_torch")
m.put("Decor", 106, 18, "keep_torch")
m.put_rect("Decor", 109, 112, 8, 9, "keep_straw")
m.put_rect("Decor", 98, 101, 16, 17, "keep_straw")
bars("CorinBars", 109, 112, 8, 4)
bars("MaeBars", 98, 101, 16, 4)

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
# The level's own look, also after a rebirth outdoors.
m.point("Hero", "Hero", "Hero", 3, 0, {"Playermovement.postProfileList": ["data/profiles/keep.json", "data/profiles/room1.json", "data/profiles/room2.json", "data/profiles/room3.json", "data/profiles/room4.json", "data/profiles/room5.json"]})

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
m.point("Guards", "TowerSeeker", "GuardSeeker", 106.5, 8,
        dict(GUARD_L, **{"OldMan.objectiveEnemy": True, "OldMan.activatingObject": "/ArmCorin"}))
m.point("Guards", "Jailer", "GuardPatrol", 110, 16,
        dict(GUARD, **{"OldMan.objectiveEnemy": True, "OldMan.activatingObject": "/ArmMae",
                       "OldMan.deactivatingObject": "ForkSign/Zone",
                       "OldMan.maxHealth": 60.0, "OldMan.distance": 1.0, "OldMan.XP": 200}))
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
m.point("Zones", "FindCaptives", "QuestArea", 103, 8,
        {"QuestActiveColliderScript.compNum": 2, "QuestActiveColliderScript.nextNum": 3})

m.obj_layer("Items")
m.point("Items", "ChestCauseway", "Chest", 1.5, 0, {"Chest.coins": 60, "Chest.gemNum": 1})
m.point("Items", "ChestSecret", "Chest", 59.5, 8, {"Chest.coins": 150, "Chest.gemNum": 3})
m.point("Items", "ChestCorin", "Chest", 108.3, 8, {"Chest.coins": 80, "Chest.gemNum": 1})
m.point("Items", "PotionGatehouse", "Pickup", 49, 0.6,
        {"SpriteRenderer.sprite": "art/items.json#potion_00", "ItemPickup.z": 1, "ItemPickup.x": 0})
m.point("Items", "FoodRampart", "Pickup", 91.5, 0.6,
        {"SpriteRenderer.sprite": "art/items.json#food_02", "ItemPickup.z": 0, "ItemPickup.x": 2})
m.point("Items", "FoodTower", "Pickup", 109, 16.6,
        {"SpriteRenderer.sprite": "art/items.json#food_01", "ItemPickup.z": 0, "ItemPickup.x": 1})
m.point("Items", "HeartWard", "Heart", 143, 4.2)
# A deserter's stall inside the yard gate: the last place to spend coins before the brute.
m.rect("Items", "DeserterStall", "ShopStall", 119, 124, 0, 3)
m.point("Items", "StallCrate", "Prop", 122.5, 0, {"SpriteRenderer.sprite": "art/props.json#crate"})
m.point("Items", "StallBarrel", "Prop", 123.6, 0, {"SpriteRenderer.sprite": "art/props.json#barrel"})
m.point("Items", "HeartGate", "Heart", 186, 1.2)

m.obj_layer("Hazards")
m.rect("Hazards", "Moat", "Pit", 24, 32, BOTTOM, BOTTOM + 2)

# ---------------------------------------------------------------- people, quests, the level

m.obj_layer("Backdrop")
m.point("Backdrop", "Backdrop", "KeepBackdrop", 0, 0)


def person(layer, name, look, x, y, talks, hero_last=True, **fields):
    """One of the people, on the clerk's rig with its own look: talks is a list of talks, each a list of
    (speaker, line); per-talk quest steps and tasks come as lists in fields."""
    sentences, names, counts = [], [], []
    for talk in talks:
        counts.append(len(talk))
        for who, line in talk:
            sentences.append(line)
            names.append(who)
    props = {
        "SpriteRenderer.sprite": f"art/keepfolk.json#{look}_idle",
        "Animator.controller": f"anim/keepfolk_{look}.controller.json",
        "NPC_Button.voiceNames": [name, "Tobin"],
        # Each person's own voice from the shared voice set (the rig's first voice is the clerk's).
        "Voices:AudioSource.clip": VOICES[look],
        "NPC_Button.faces": [f"art/keepfolk_faces.json#{look}", "art/portraits.json#hero"],
        "NPC_Button.sentences": sentences,
        "NPC_Button.sentencesName": names,
        "NPC_Button.all_Talk_No_arrayNO": counts,
        "NPC_Button.objectiveNumber": fields.pop("objective", [0] * len(talks)),
        "NPC_Button.completeObjectNum": fields.pop("complete", [0] * len(talks)),
        "NPC_Button.tasks": fields.pop("tasks", [None] * len(talks)),
        "NPC_Button.removeTasks": fields.pop("remove", [None] * len(talks)),
        "NPC_Button.isButton": fields.pop("offered", True),
    }
    props.update(fields)
    return m.point(layer, name, "Villager_Edda", x, y, props)


m.obj_layer("People")
person("People", "Wren", "wren", 8, 0, [[
    ("Wren", "Tobin! Keep your head down. That is the Warden's keep: the man who sent Hale to put out our lamps."),
    ("Wren", "His men took Corin the lamplighter and young Mae from the village. They are held in the tower."),
    ("Tobin", "Then I go in by the front gate."),
    ("Wren", "Two guards hold it. Beat them both and the portcullis will rise; I'll watch the road behind you."),
]])
person("People", "Corin", "corin", 110.5, 8, [[
    ("Corin", "Tobin? The lamplighter's boy... no, you've grown. Get me out of here and I'll light every lamp again."),
    ("Tobin", "Hold on. There, the bars are up."),
    ("Corin", "Mae is kept on the floor above. The jailer has her key, and he hits hard. Take my savings from the chest here."),
]], offered=False, complete=[3], objective=[4], remove=["CorinBars"],
       **{"SpriteRenderer.sortingLayer": "Props"})
person("People", "Mae", "mae", 99.5, 16, [[
    ("Mae", "You beat the jailer! I thought no one in Lanternvale would come for us."),
    ("Tobin", "Corin is free too. How do we get out of here?"),
    ("Mae", "The yard gate below is open now. Past it the brute keeps the inner gate: he swings a chain, so keep your shield up."),
    ("Mae", "Beyond the keep the road goes down to the sunken gate. That is where the Warden's wizard waits."),
]], offered=False, complete=[4], objective=[5], remove=["MaeBars"],
       **{"SpriteRenderer.sortingLayer": "Props"})
m.point("People", "ArmCorin", "ArmTalk", 110, 8, {"Activate_NPC_button.npc": "Corin", "active": False})
m.point("People", "ArmMae", "ArmTalk", 99.5, 16, {"Activate_NPC_button.npc": "Mae", "active": False})

m.obj_layer("Thoughts")
m.point("Thoughts", "ThinkCauseway", "ThoughtSpot", 12, 0,
        {"PlayerThinkScript.think": "Iron on every stone, and not one lamp lit. Whoever rules here likes the dark."})
m.point("Thoughts", "ThinkFork", "ThoughtSpot", 99.5, 0,
        {"PlayerThinkScript.think": "The yard gate is shut, and the sign points up. The prisoners must be up there."})
m.point("Thoughts", "ThinkInnerGate", "ThoughtSpot", 172, 0,
        {"PlayerThinkScript.think": "The inner gate. Its keeper will not let me pass for the asking."})
m.point("Thoughts", "GateTaken", "ThoughtSpot", 45, 0,
        {"PlayerThinkScript.think": "The gatehouse is taken. Now for the prisoners.", "active": False})
m.rect("Thoughts", "GatehouseStep", "MessageStep", 44, 46, -1, 0, {"Complete_Quest_MSG.message": "GateTaken"})

m.obj_layer("Signs")
m.point("Signs", "ForkSign", "GuideSign", 105, 0, {"Zone:ArrowColl_Script.rightArrow": False})
m.rect("Signs", "ArrowOn", "ArrowZone", 100.5, 103, 0, 3, {"active": False, "ArrowColl_Script.arrow": "ForkSign/Arrow"})

m.obj_layer("Counters")
# The kill counter tells the tally and winds the portcullis up; both steps do nothing when repeated, so a
# guard killed again after a respawn changes nothing. The quest moves on at the gatehouse threshold.
m.point("Counters", "GateCount", "GateTally", 0, 0, {"KillCountZorvaEvent.events": {"calls": [
    {"target": "/GateCount", "component": "ObjectiveChanger", "operation": "GameObjectChanger"},
    {"target": "/GateWinch", "component": "ObjectiveChanger", "operation": "GameObjectChanger"}]}})
m.point("Counters", "GateWinch", "GateWinch", 41, 6, {"ObjectiveChanger.objectiveList": ["OuterGate", "GateWinch/Raised"]})
m.point("Counters", "TakeGatehouse", "QuestArea", 45, 0,
        {"QuestActiveColliderScript.compNum": 1, "QuestActiveColliderScript.nextNum": 2})

m.obj_layer("End")
m.rect("End", "EndZone", "EndZone", 188, 190, 0, 4, {"active": False})
m.point("End", "LeaveKeep", "QuestArea", 187, 0, {"QuestActiveColliderScript.compNum": 6, "QuestActiveColliderScript.nextNum": 0})
m.rect("End", "KeepArea", "CameraArea", 0, W, BOTTOM, TOP, {"CameraArea.size": [W, TOP - BOTTOM]})

m.obj_layer("Level")
m.point("Level", "Level", "Level", 0, 0, {
    "LevelInfo.number": 6,
    "LevelInfo.title": "Iron keep",
    "LevelInfo.tip": "A shield guard turns to face you: strike after his blow, or roll past him.",
    "LevelInfo.song": "music_keep",
    "LevelInfo.quests": [
        "Break through the gate: beat its two guards",
        "Climb the prison tower and find the captives",
        "Beat the seeker on guard and free Corin",
        "Beat the jailer upstairs and free Mae",
        "Beat the brute who keeps the inner gate",
        "Leave the keep by the inner gate",
    ],
    "LevelInfo.questRespawns": ["RespawnPoints/Causeway", "RespawnPoints/Gatehouse", "RespawnPoints/TowerFoot",
                                "RespawnPoints/TowerFoot", "RespawnPoints/InnerWard", "RespawnPoints/InnerWard"],
    "LevelInfo.questTasks": [None, None, None, None, "ArrowOn", "EndZone"],
    "LevelInfo.questRemoveTasks": [None, None, None, None, "YardGate", "InnerGate"],
})

if __name__ == "__main__":
    m.write(os.path.join(SCENES, "levels", "Level6.tmj"))
    print("wrote scenes/levels/Level6.tmj")
