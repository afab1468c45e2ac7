"""What the old road's map places: the level's settings, the hero, areas, people, creatures, chests and pick-ups."""
import os


def place(m):
    O = m.obj
    O("Settings", "Level", "Level", 0, 24, {
        "LevelInfo.number": 2,
        "LevelInfo.title": "The old road",
        "LevelInfo.tip": "Toads hop when you come close: let them land, then strike. The old shelter keeps the worst of the storm off.",
        "LevelInfo.song": "music_road",
        "LevelInfo.quests": ["Ask the carter about the oil carts", "Follow the road east through the fields",
                             "Ask the merchant which way the carts went", "Follow the cart tracks to the edge of the woods"],
        "LevelInfo.questRespawns": ["RespawnPoints/Gate", "RespawnPoints/Fields", "RespawnPoints/Shelter", "RespawnPoints/Woods"],
        "LevelInfo.sideQuests": ["Hob: clear three critters off his woodpile"],
        "LevelInfo.sideQuestRespawns": ["RespawnPoints/Woods"],
    })
    # The level's own look comes back after a rebirth outdoors (room look 0).
    O("Hero", "Hero", "Hero", float(os.environ.get("PREVIEW_X") or 5), float(os.environ.get("PREVIEW_Y") or 0.01),
      {"Playermovement.postProfileList": ["data/profiles/road.json", "data/profiles/room1.json", "data/profiles/room2.json",
                                          "data/profiles/room3.json", "data/profiles/room4.json", "data/profiles/room5.json"]})

    # Sections: each quest's respawn point and the creatures it brings back.
    for name, x, enemies in (("Gate", 4, ["Toad1", "Snail1"]), ("Fields", 66, ["Cap1", "Bee1", "Plant1"]),
                             ("Shelter", 142, []), ("Woods", 194, ["Toad2", "Snail2", "Cap2", "Bee2", "Plant2", "Plant3"])):
        O("RespawnPoints", name, "RespawnPoint", x, 0, {"SaveEnemyList.objectList": enemies} if enemies else None)
    m.layer_objects("RespawnPoints", {"group": True})

    # Areas: the camera's bounds, the dry stretch before the storm, the rain, the shelter.
    O("Areas", "RoadArea", "CameraArea", 141, 10.5, {"CameraArea.size": [282, 27]}, w=282, h=27)
    O("Areas", "DryRoad", "AmbienceZone", 50, 6, {"Ambient_On_Off.IsNoLighiting": True,
                                                 "Ambient_On_Off.hexRoomColor": "FFFFFF", "Ambient_On_Off.hexNormalColor": "FFFFFF"}, w=100, h=28)
    O("Areas", "DryRoadRain", "RainShelter", 50, 6, None, w=100, h=28)
    O("Areas", "RainArea", None, 191, 10.5, {"tag": "Rain"}, w=182, h=27)
    O("Areas", "ShelterRoof", "RainShelter", 147, 3.5, None, w=17, h=7)
    O("Areas", "RainSound", "RainSound", 100, 0)

    # People, talks and the merchant's stall.
    O("People", "Wren", "Villager_Wren", 13, 0, {"scale": [-1, 1]})
    O("People", "Corvin", "Villager_Corvin", 162, 0, {"scale": [-1, 1]})
    O("People", "Stall", "ShopStall", 161, 1.5, None, w=6, h=3)
    O("People", "StallSong", "StallSong", 161, 0)
    # Hob, before the woods' edge fight, asks for three of its critters; each reports its death to him.
    O("People", "Hob", "Villager_Hob", 199, 0, {"scale": [-1, 1]})
    O("People", "HobReward", "Payment", 199, 0, {"ReceivePayment.payPrice": 30, "ReceivePayment.gettingMoney": True})

    # Quest areas and the hero's thoughts.
    O("Quests", "ReachShelter", "QuestArea", 136, 0, {"QuestActiveColliderScript.compNum": 2, "QuestActiveColliderScript.nextNum": 3})
    O("Quests", "WoodsEdge", "QuestArea", 272, 0, {"QuestActiveColliderScript.compNum": 4, "QuestActiveColliderScript.nextNum": 0})
    O("Quests", "EndZone", "EndZone", 276, 1.5, None, w=2, h=3)
    for name, x, text in (
        ("ThinkRoad", 17, "The east road at last. The carts' ruts are deep enough to follow in the dark."),
        ("ThinkStorm", 101, "The storm's here. Wren said there's an old shelter past the stream."),
        ("ThinkWoods", 196, "The woods' edge is crawling with them. Slowly, one at a time."),
        ("ThinkMarsh", 268, "The ruts leave the road and run straight into the marsh."),
    ):
        O("Quests", name, "ThoughtSpot", x, 0, {"PlayerThinkScript.think": text})

    # Creatures: one kind at a time, then all of them at the woods' edge.
    for name, cls, x, y, props in (
        ("Toad1", "Toad", 24, 0.05, {"FatMan.distance": 1.5, "scale": [-1, 1]}),
        ("Snail1", "Snail", 47, 1.05, None),
        ("Cap1", "CapWalker", 77, 0.05, None),
        ("Bee1", "Bee", 94, 1.6, None),
        ("Plant1", "PiranhaPlant", 115, 2, None),
        ("Toad2", "Toad", 207, 1.05, {"FatMan.distance": 2, "FatMan.npcButton_AfterDead": "Hob"}),
        ("Snail2", "Snail", 212, 1.05, {"Snail.npcButton_AfterDead": "Hob"}),
        ("Cap2", "CapWalker", 222, 0.05, {"HatMan.npcButton_AfterDead": "Hob"}),
        ("Bee2", "Bee", 226, 1.8, None),
        ("Plant2", "PiranhaPlant", 233, 2, None),
        ("Plant3", "PiranhaPlant", 253, 3, None),
    ):
        O("Creatures", name, cls, x, y, props)

    # Chests, food and potions.
    O("Items", "ChestHill", "Chest", 56, 3, {"Chest.coins": 40, "Chest.gemNum": 1})
    O("Items", "ChestWoods", "Chest", 265, 0, {"Chest.coins": 60, "Chest.gemNum": 1})
    O("Items", "ChestSecret", "Chest", 177, 7, {"Chest.coins": 80, "Chest.gemNum": 2})
    for name, x, y, row, kind in (
        ("FoodRoad", 37, 0.6, 0, 1), ("FoodLoft", 142, 4.6, 0, 3), ("PotionLoft", 146, 4.6, 1, 0),
        ("PotionWoods", 262, 0.6, 1, 1), ("GemHay1", 169.5, 3.6, 2, 0), ("GemHay2", 172.5, 5.6, 2, 0),
    ):
        sprite = ("food", "potion", "rock")[row] + f"_{kind:02d}"
        O("Items", name, "Pickup", x, y, {"ItemPickup.z": row, "ItemPickup.x": kind, "SpriteRenderer.sprite": f"art/items.json#{sprite}"})
    O("Items", "HeartFields", "Heart", 104, 1.2)
    O("Items", "HeartWoods", "Heart", 244, 1.2)
