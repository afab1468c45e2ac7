"""The sunken gate (scenes/levels/Level7.tmj). World units, y up; the halls' floor is at y 0.

  python3 tools/KeepRiftMaps/level7.py

Sections: the drowned stair under the rain (x 0-46), the hot halls with their lava pools, falling
fireballs, the dark hall and the brute (46-112), the gate of the rift with the double wizard (112-172)."""

import os
from mapkit import Map, SCENES

VOICES = {'wren': 'voice_luke', 'corin': 'voice_priest', 'mae': 'voice_kid', 'ilsa': 'voice_keeper', 'bren': 'voice_shop'}

W, TOP, BOTTOM = 172, 30, -6
m = Map(W, TOP, BOTTOM, "rift")

m.decor_layer("Back", {"sortingLayer": "Buildings"})
m.decor_layer("Decor", {"sortingLayer": "Buildings", "orderInLayer": 1})
m.material("Ruin", "rift_ruin", {"sortingLayer": "Ground"})
m.material("Basalt", "rift_basalt", {"sortingLayer": "Ground"})
m.decor_layer("Lava", {"sortingLayer": "Ground", "orderInLayer": 1})
m.decor_layer("Front", {"sortingLayer": "Foreground"})

LAVA_TOPS = ["rift_lava_top", "rift_lava_top_2", "rift_lava_top_3"]
LAVA = ["rift_lava", "rift_lava_2", "rift_lava_3"]


def pool(x0, x1, stone=None):
    """A lava pool two units deep cut into the floor (y -2..0), its burning surface (one per side of a
    stepping stone, so each throws out over its own rim) and its sound."""
    m.carve(x0, x1, -2, 0)
    for x in range(x0, x1):
        if stone and stone[0] <= x < stone[1]:
            continue
        m.put("Lava", x, -1, LAVA_TOPS[x % 3])
        m.put("Lava", x, -2, LAVA[x % 3])
    parts = [(x0, stone[0], -1), (stone[1], x1, 1)] if stone else [(x0, x1, 0)]
    for a, b, side in parts:
        m.rect("Hazards", f"Lava{a}", "LavaBurn", a, b, -2, -0.6, {"LavaBurn.pushSide": side} if side else None)
    m.rect("Hazards", f"LavaHeat{x0}", "LavaSound", x0 - 5, x1 + 5, -2, 7)


def column(x, y0, y1):
    m.put("Decor", x, y1 - 1, "rift_column_top")
    for y in range(y0 + 1, y1 - 1):
        m.put("Decor", x, y, "rift_column_mid")
    m.put("Decor", x, y0, "rift_column_base")


m.obj_layer("Hazards")

# ---------------------------------------------------------------- terrain

m.fill("Basalt", 0, W, BOTTOM, 0)
m.fill("Ruin", 0, 1, 0, TOP)
m.fill("Ruin", W - 2, W, 0, TOP)

# A. The drowned stair: steps of pale ruin stone down to the glowing floor, a broken pillar, the secret ledge.
m.fill("Ruin", 0, 14, 0, 10)
m.fill("Ruin", 14, 20, 0, 7)
m.fill("Ruin", 20, 26, 0, 4)
m.fill("Ruin", 26, 34, 0, 1)
m.fill("Ruin", 33, 35, 1, 5)           # the broken pillar: a step up to the secret ledge
m.fill("Ruin", 37, 43, 7, 8)           # the secret ledge over the first pool
for x in (5, 11, 17, 23):
    column(x, {5: 10, 11: 10, 17: 7, 23: 4}[x], {5: 10, 11: 10, 17: 7, 23: 4}[x] + 4)
m.put("Decor", 38, 8, "rift_crystal")
m.put("Decor", 42, 8, "rift_crystal")
m.put_rect("Back", 36, 46, 0, 7, "rift_wall")
m.put("Back", 39, 4, "rift_wall_runes")
pool(40, 43)

# B. The hot halls: a roof, the back wall, two pools (the second with a stepping stone), the dark hall, the
# lower hall of the brute.
m.fill("Ruin", 46, 112, 12, 15)
m.put_rect("Back", 46, 112, 0, 12, "rift_wall")
for x in (50, 63, 76, 100, 108):
    m.put("Back", x, 6, "rift_wall_runes")
for x in (47, 62, 77):
    column(x, 0, 12)
m.put_rect("Front", 46, 112, 11, 12, "rift_roots")
pool(54, 59)
pool(66, 72, stone=(68, 70))
m.fill("Basalt", 68, 70, -2, 1)        # stepping stone
m.put_rect("Front", 80, 95, 0, 11, "rift_dark")
m.fill("Ruin", 79, 80, 4, 12)          # the dark hall's lintels
m.fill("Ruin", 95, 96, 4, 12)
for x in (40, 54, 57, 66, 70):
    m.put("Decor", x, 1, "rift_embers")

# C. The gate of the rift: a higher roof, rune walls, the wizard's hall and the gate of crystals.
m.fill("Ruin", 112, W, 15, 18)
m.fill("Basalt", 126, 127, 0, 2)       # a low block in the spells' path
m.put_rect("Back", 112, W - 2, 0, 15, "rift_wall")
for x in range(114, W - 2, 6):
    m.put("Back", x, 8, "rift_wall_runes")
for x in (113, 137, 150):
    column(x, 0, 15)
for x in (156, 158, 162, 164):
    m.put("Decor", x, 0, "rift_crystal")
    m.put("Decor", x, 1, "rift_crystal")
pool(141, 146)                         # the last gauntlet: pools under falling fire
pool(149, 153)
column(155, 0, 9)
column(165, 0, 9)

# ---------------------------------------------------------------- objects

m.obj_layer("Backdrop")
m.point("Backdrop", "Backdrop", "RiftBackdrop", 0, 0)

m.obj_layer("Hero")
# The level's own look, also after a rebirth outdoors.
m.point("Hero", "Hero", "Hero", 3, 10, {"Playermovement.postProfileList": ["data/profiles/rift.json", "data/profiles/room1.json", "data/profiles/room2.json", "data/profiles/room3.json", "data/profiles/room4.json", "data/profiles/room5.json"]})

m.obj_layer("RespawnPoints", [("group", True)])
m.point("RespawnPoints", "Stair", "RespawnPoint", 3, 10,
        {"SaveEnemyList.backNum": 0, "SaveEnemyList.objectList": ["StairBeeA", "StairBeeB"]})
m.point("RespawnPoints", "Halls", "RespawnPoint", 48.5, 0,
        {"SaveEnemyList.backNum": 0, "SaveEnemyList.objectList": ["HallBee", "HallBeeB", "HallBrute"]})
m.point("RespawnPoints", "Gate", "RespawnPoint", 115, 0,
        {"SaveEnemyList.backNum": 0, "SaveEnemyList.objectList": ["GateBee"]})

m.obj_layer("Creatures")
m.point("Creatures", "StairBeeA", "Bee", 18, 8.6)
m.point("Creatures", "StairBeeB", "Bee", 29, 2.6)
m.point("Creatures", "HallBee", "Bee", 86, 1.6)
m.point("Creatures", "HallBrute", "Brute", 104, 0,
        {"BallAndChain.objectiveEnemy": True, "BallAndChain.quest": "/Quests/Main",
         "BallAndChain.completetObjNumber": 3, "BallAndChain.nextObjNumber": 4})
m.point("Creatures", "RiftWizard", "WizardTower", 119, 0, {"Wizard:Wizard.counterTime": 1.8})
# The wizard wakes as the hero comes into its gate hall, so its spells are already falling in turn when he reaches them.
m.point("Creatures", "WizardWakes", "WizardEntry", 113.5, 0, {"WizIn.wizard": "RiftWizard/Wizard"})
m.point("Creatures", "HallFireA", "FireFall", 56.5, 11)
m.point("Creatures", "HallFireB", "FireFall", 69, 11)
m.point("Creatures", "HallBeeB", "Bee", 63.5, 3.2)
m.point("Creatures", "GateFire", "FireFall", 147.5, 14, {"FireBallSpawner.interval": 1.2})
m.point("Creatures", "GateBee", "Bee", 147.5, 4.2)

m.obj_layer("Zones")
m.rect("Zones", "RainArea", "", 0, 46, BOTTOM, TOP, {"tag": "Rain"})
m.rect("Zones", "Roof", "RuinShelter", 46, W, BOTTOM, 15)
m.rect("Zones", "DarkHall", "AmbienceZone", 80, 95, 0, 12,
       {"Ambient_On_Off.IsNoLighiting": True, "Ambient_On_Off.hexRoomColor": "8A96B4",
        "Ambient_On_Off.hexNormalColor": "FFFFFF", "AudioSource.clip": "rain", "AudioSource.volume": 0.3})
m.rect("Zones", "DarkHallShadow", "ShadowZone", 80, 95, 0, 12)
m.point("Zones", "IntoRuin", "QuestArea", 46, 0,
        {"QuestActiveColliderScript.compNum": 1, "QuestActiveColliderScript.nextNum": 2})
m.point("Zones", "PastWizard", "QuestArea", 137, 0,
        {"QuestActiveColliderScript.compNum": 4, "QuestActiveColliderScript.nextNum": 5})
m.point("Zones", "ThroughGate", "QuestArea", 158, 0,
        {"QuestActiveColliderScript.compNum": 5, "QuestActiveColliderScript.nextNum": 0})

m.obj_layer("Items")
m.point("Items", "ChestStair", "Chest", 1.5, 10, {"Chest.coins": 80, "Chest.gemNum": 1})
m.point("Items", "ChestSecret", "Chest", 40, 8, {"Chest.coins": 200, "Chest.gemNum": 3})
m.point("Items", "ChestBrute", "Chest", 110.5, 0, {"Chest.coins": 120, "Chest.gemNum": 2})
m.point("Items", "FoodStair", "Pickup", 31, 1.6,
        {"SpriteRenderer.sprite": "art/items.json#food_03", "ItemPickup.z": 0, "ItemPickup.x": 3})
m.point("Items", "PotionBrute", "Pickup", 108.5, 0.6,
        {"SpriteRenderer.sprite": "art/items.json#potion_01", "ItemPickup.z": 1, "ItemPickup.x": 1})
m.point("Items", "HeartHalls", "Heart", 76.5, 1.2)
# Bren trades what the ruin leaves him, in his dark hall.
m.rect("Items", "BrenStall", "ShopStall", 89, 94, 0, 3)
m.point("Items", "BrenCrate", "Prop", 92.5, 0, {"SpriteRenderer.sprite": "art/props.json#crate"})
m.point("Items", "HeartGate", "Heart", 116.5, 1.2)


def person(name, look, x, y, talks, **fields):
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
        "NPC_Button.tasks": [None] * len(talks),
        "NPC_Button.removeTasks": [None] * len(talks),
        "NPC_Button.isButton": True,
    }
    props.update(fields)
    return m.point("People", name, "Villager_Edda", x, y, props)


m.obj_layer("People")
person("Ilsa", "ilsa", 8, 10, [[
    ("Ilsa", "You came out of the Warden's keep alive? Then you are the one they call the lamplighter's sword."),
    ("Ilsa", "This ruin was a gate once, before the rift swallowed it. Its heart still burns down there."),
    ("Tobin", "And beyond it?"),
    ("Ilsa", "The road up to the last lantern. Mind the bees on the stair, and never stand in the lava."),
]])
person("Bren", "bren", 88, 0, [[
    ("Bren", "Few find my dark hall. Sit, sit. No lightning reaches in here; I like it that way."),
    ("Bren", "The Warden's wizard guards the gate of the rift. He casts two spells, one after the other."),
    ("Tobin", "Then I run through the one that has just fallen."),
    ("Bren", "Just so. But first the brute in the lower hall: he has kept me in here for a year."),
]], complete=[2], objective=[3])

m.obj_layer("Thoughts")
m.point("Thoughts", "ThinkStair", "ThoughtSpot", 16, 7,
        {"PlayerThinkScript.think": "Rain above and a red glow below. The sunken gate must be down there."})
m.point("Thoughts", "ThinkLava", "ThoughtSpot", 37, 0,
        {"PlayerThinkScript.think": "Lava. One step in would burn, and the crystals up there catch the light..."})
m.point("Thoughts", "ThinkGate", "ThoughtSpot", 155.5, 0,
        {"PlayerThinkScript.think": "The gate of the rift. Beyond it the road climbs to the last lantern."})

m.obj_layer("End")
m.rect("End", "EndZone", "EndZone", 160, 162, 0, 4, {"active": False})
m.rect("End", "RiftArea", "CameraArea", 0, W, BOTTOM, TOP, {"CameraArea.size": [W, TOP - BOTTOM]})

m.obj_layer("Level")
m.point("Level", "Level", "Level", 0, 0, {
    "LevelInfo.number": 7,
    "LevelInfo.title": "Sunken gate",
    "LevelInfo.tip": "Lava burns and throws you up: steer out of it while you rise.",
    "LevelInfo.song": "music_rift",
    "LevelInfo.quests": [
        "Go down the drowned stair into the ruin",
        "Find Bren, the hermit of the dark hall",
        "Beat the brute in the lower hall",
        "Get past the wizard of the rift",
        "Go through the sunken gate",
    ],
    "LevelInfo.questRespawns": ["RespawnPoints/Stair", "RespawnPoints/Halls", "RespawnPoints/Halls",
                                "RespawnPoints/Gate", "RespawnPoints/Gate"],
    "LevelInfo.questTasks": [None, None, None, None, "EndZone"],
})

if __name__ == "__main__":
    m.write(os.path.join(SCENES, "levels", "Level7.tmj"))
    print("wrote scenes/levels/Level7.tmj")
