"""What the marsh's map places: the level's settings, the hero, areas, people, creatures, the hoist and items."""
import os


def place(m):
    O = m.obj
    O("Settings", "Level", "Level", 0, 24, {
        "LevelInfo.number": 3,
        "LevelInfo.title": "Piranha marsh",
        "LevelInfo.tip": "A snapping plant bites what touches it, then must rest. Sleeping plants wake when you strike near them.",
        "LevelInfo.song": "music_marsh",
        "LevelInfo.quests": ["Follow the boardwalk into the marsh", "Hear what the marsh woman has to say",
                             "Get through the drowned trees", "Cross the water and ride the old hoist up",
                             "Reach the old toll post", "Ask the toll keeper where the carts went",
                             "Take the hill road past the toll gate"],
        "LevelInfo.questRespawns": ["RespawnPoints/Boardwalk", "RespawnPoints/Boardwalk", "RespawnPoints/Trunks",
                                    "RespawnPoints/Ferry", "RespawnPoints/TollPost", "RespawnPoints/TollPost", "RespawnPoints/TollPost"],
        "LevelInfo.questTasks": [None, "Mira", None, None, None, None, None],
    })
    # The level's own look comes back after a rebirth outdoors (room look 0).
    O("Hero", "Hero", "Hero", float(os.environ.get("PREVIEW_X") or 5), float(os.environ.get("PREVIEW_Y") or 0.01),
      {"Playermovement.postProfileList": ["data/profiles/marsh.json", "data/profiles/room1.json", "data/profiles/room2.json",
                                          "data/profiles/room3.json", "data/profiles/room4.json", "data/profiles/room5.json"]})

    for name, x, y, enemies in (("Boardwalk", 4, 0, ["Snapper1", "Plant1"]), ("Trunks", 82, 4, ["Snail1", "Snail2", "Plant2", "Plant3"]),
                                ("Ferry", 126, 0, ["Snapper2", "Bee1", "Plant4"]), ("TollPost", 204, 12, ["Snapper3", "Snapper4", "Plant5"])):
        O("RespawnPoints", name, "RespawnPoint", x, y, {"SaveEnemyList.objectList": enemies})
    m.layer_objects("RespawnPoints", {"group": True})

    O("Areas", "MarshArea", "CameraArea", 116, 8.5, {"CameraArea.size": [232, 31]}, w=232, h=31)
    O("Areas", "MarshSound", "MarshAmbience", 5, 0)
    for name, x0, x1 in (("WaterWest", 14, 62), ("WaterEast", 146, 190)):
        O("Areas", name, "WaterPit", (x0 + x1) / 2, -4, None, w=x1 - x0, h=2)

    # Mira waits on her jetty, switched on when the hero reaches the boards; her walk ends in her talk.
    O("People", "Mira", "Villager_Mira", 33, 0, {"active": False})
    O("Quests", "OnTheBoards", "QuestArea", 21, 0, {"QuestActiveColliderScript.compNum": 1, "QuestActiveColliderScript.nextNum": 2})
    O("Quests", "PastTheTrees", "QuestArea", 124, 0, {"QuestActiveColliderScript.compNum": 3, "QuestActiveColliderScript.nextNum": 4})
    O("Quests", "UpTheHoist", "QuestArea", 203, 12, {"QuestActiveColliderScript.compNum": 4, "QuestActiveColliderScript.nextNum": 5})
    O("Quests", "TollPost", "QuestArea", 221, 12, {"QuestActiveColliderScript.compNum": 5, "QuestActiveColliderScript.nextNum": 6})
    O("People", "Bertil", "Villager_Bertil", 225.5, 12, {"scale": [-1, 1]})
    O("Quests", "HillRoad", "QuestArea", 227.8, 12, {"QuestActiveColliderScript.compNum": 7, "QuestActiveColliderScript.nextNum": 0})
    O("Quests", "EndZone", "EndZone", 229.6, 13.5, None, w=1.2, h=3)
    for name, x, y, text in (
        ("ThinkBoards", 5.5, 0, "The boardwalk's rotten in places. Fall in there and I'll never find the bottom."),
        ("ThinkTrunks", 72, 0, "A shaft down beside the dead tree. Slide down its face, or step back off it to drop."),
        ("ThinkHollow", 92, -6, "The plants here are asleep. If I strike anything, they'll wake."),
        ("ThinkFerry", 143, 0, "The ferry's sunk, cut loose. The boards and that hoist are the only way on."),
    ):
        O("Quests", name, "ThoughtSpot", x, y, {"PlayerThinkScript.think": text})

    # Creatures: a snapper alone, a plant alone, sleepers in the hollow, then all of them together.
    for name, cls, x, y, props in (
        ("Snapper1", "Snapper", 47.5, 0, None),
        ("Plant1", "PiranhaPlant", 70, 0, None),
        ("Snail1", "Snail", 93, -5.95, None),
        ("Snail2", "Snail", 103, -5.95, None),
        ("Plant2", "PiranhaPlant", 98, -6, {"PiranaPlant.guard": True}),
        ("Plant3", "PiranhaPlant", 108, -6, {"PiranaPlant.guard": True}),
        ("Snapper2", "Snapper", 157, 0, None),
        ("Bee1", "Bee", 174, 2.2, None),
        ("Plant4", "PiranhaPlant", 193, 0, None),
        ("Snapper3", "Snapper", 208, 12, None),
        ("Snapper4", "Snapper", 219, 12, None),
        ("Plant5", "PiranhaPlant", 214, 12, None),
    ):
        O("Creatures", name, cls, x, y, props)
    O("Creatures", "HollowAlarm", "AlarmZone", 100, -5, {"GizmoScript.radius": 10.0, "GizmoScript.archerCollector": ["Plant2", "Plant3"]})

    # The old hoist up to the toll post, its stops and the zone where its button shows.
    O("Hoist", "Lift", "Lift", 198, 0, {
        "TileMapRenderer.atlas": "art/marsh.json",
        "TileMapRenderer.tiles": [{"symbol": "a", "tile": "raft_left"}, {"symbol": "b", "tile": "raft"}, {"symbol": "c", "tile": "raft_right"}],
    })
    O("Hoist", "HoistTop", None, 198, 12, {"tag": "UpLevel"}, w=1, h=0.2)
    O("Hoist", "HoistFoot", None, 198, -0.2, {"tag": "DownLevel"}, w=1, h=0.2)
    O("Hoist", "HoistCall", "LiftCall", 198, 6.5, None, w=4, h=13)

    # Chests, food and potions.
    O("Items", "ChestHollow", "Chest", 110.5, -6, {"Chest.coins": 50, "Chest.gemNum": 1})
    O("Items", "ChestToll", "Chest", 211, 12, {"Chest.coins": 70, "Chest.gemNum": 1})
    O("Items", "ChestSecret", "Chest", 193.5, 16, {"Chest.coins": 90, "Chest.gemNum": 3})
    for name, x, y, row, kind in (
        ("FoodBank", 66, 0.6, 0, 2), ("PotionBank", 132, 0.6, 1, 2), ("FoodToll", 206, 12.6, 0, 4),
        ("GemHoist", 198, 14.5, 2, 1),
    ):
        sprite = ("food", "potion", "rock")[row] + f"_{kind:02d}"
        O("Items", name, "Pickup", x, y, {"ItemPickup.z": row, "ItemPickup.x": kind, "SpriteRenderer.sprite": f"art/items.json#{sprite}"})
    O("Items", "HeartTrees", "Heart", 122, 1.2)
    O("Items", "HeartToll", "Heart", 208, 13.2)
