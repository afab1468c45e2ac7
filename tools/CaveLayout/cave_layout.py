#!/usr/bin/env python3
"""Writes the lower caves (scenes/levels/Level5.tmj) from the plan below: the tile layers always, and with
--objects the object layers too (over what the map has; without it Tiled's edits to objects are kept).

    python3 tools/CaveLayout/cave_layout.py [--objects]
"""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "TowerLayout"))
import tower_layout as tl  # noqa: E402  (the auto-tile and map helpers)

ROOT = tl.ROOT
MAP = os.path.join(ROOT, "scenes", "levels", "Level5.tmj")
TSJ = os.path.join(ROOT, "scenes", "art", "caves.tsj")
W, H = 112, 24
F = 4            # the main floor's top

# Solid rock (x0, x1, y0, y1), tiles, y up from the cave's bottom.
ROCK = [
    (0, 1, 0, H - 1), (W - 2, W - 1, 0, H - 1),      # end walls
    (2, W - 3, 0, F - 1),                            # floor
    (2, 27, 20, H - 1), (28, 47, 18, H - 1),         # roof over the landing and the dark gallery
    (48, 57, F + 5, H - 1),                          # the low dripping passage: the traps hang from here
    (60, 81, 17, H - 1), (82, W - 3, 20, H - 1),     # roof over the workings and the brute's hall
    (24, 26, F, F + 1),                              # a step in the gallery
    (62, 81, F + 3, F + 3),                          # the workings' ledge, top F + 4 (the secret runs under it)
    (71, 81, F, F + 2),                              # the rest under the ledge is solid
]
MUD = [(2, 23, F - 1), (27, 47, F - 1), (82, 109, F - 1)]    # (x0, x1, y of the top row) laid in mud
COVER = [(63, 70, F, F + 2)]        # looks like the rock around it; fades when the hero walks in
CRACKS = [(63, F + 1)]
STALACTITES = [(30, 17), (35, 17), (41, 17), (86, 19), (93, 19), (101, 19)]
ROOTS = [(8, 19), (17, 19), (66, 16)]
MOSS = [(12, 6), (44, 5), (77, 9), (104, 6)]
# The new level's image layers, kept by name: the cave's own strips and how far each follows the view.
BACKDROPS = {"Sky": ("bg_cave_deep", 0.0), "Mountains": ("bg_cave_pillars", 0.3), "Hills": ("bg_cave_teeth", 0.6)}


def ids():
    with open(TSJ, encoding="utf-8") as f:
        ts = json.load(f)
    out = {}
    for t in ts["tiles"]:
        props = {p["name"]: p["value"] for p in t.get("properties", [])}
        out[props["name"]] = t["id"] + 1
    return out


def build(g):
    tl.W, tl.H = W, H
    m = [[False] * W for _ in range(H)]
    for x0, x1, y0, y1 in ROCK:
        for y in range(y0, y1 + 1):
            for x in range(x0, x1 + 1):
                m[y][x] = True
    rock, mud, back, cover, deco = ([[0] * W for _ in range(H)] for _ in range(5))
    mud_cells = {(x, y) for x0, x1, y in MUD for x in range(x0, x1 + 1) if m[y][x]}
    for y in range(H):
        for x in range(W):
            if m[y][x]:
                if (x, y) in mud_cells and (y + 1 >= H or not m[y + 1][x]):
                    mud[y][x] = g["mud_top"]
                else:
                    rock[y][x] = tl.autotile(m, x, y, "crock", g)
            else:
                v = (x * 5 + y * 7) % 13
                back[y][x] = g["back"] if v > 3 else g["back_2"] if v > 0 else g["back_3"]
    for x0, x1, y0, y1 in COVER:
        for y in range(y0, y1 + 1):
            for x in range(x0, x1 + 1):
                cover[y][x] = g["cover" if (x + y) % 2 else "cover_2"]
    for x, y in CRACKS:
        cover[y][x] = g["cover_crack"]
    for x, y in STALACTITES:
        deco[y][x] = g["stalactite" if x % 2 else "stalactite_small"]
    for x, y in ROOTS:
        deco[y][x] = g["roots"]
    for x, y in MOSS:
        back[y][x] = g["moss_glow"]
    return rock, mud, back, cover, deco


def flat(grid):
    return [grid[H - 1 - r][c] for r in range(H) for c in range(W)]


def tile_layer(lid, name, data, props):
    return {"type": "tilelayer", "id": lid, "name": name, "width": W, "height": H, "x": 0, "y": 0,
            "opacity": 1, "visible": True, "data": flat(data), "properties": props}


prop = tl.prop


def px(x, y):
    return x * tl.TILE, (H - y) * tl.TILE


def point(oid, name, cls, x, y, props=None, visible=True):
    X, Y = px(x, y)
    o = {"id": oid, "name": name, "type": cls, "rotation": 0, "visible": visible, "x": X, "y": Y,
         "width": 0, "height": 0, "point": True}
    if props:
        o["properties"] = props
    return o


def rect(oid, name, cls, x0, y0, w, h, props=None, visible=True):
    X, Y = px(x0, y0 + h)
    o = {"id": oid, "name": name, "type": cls, "rotation": 0, "visible": visible, "x": X, "y": Y,
         "width": w * tl.TILE, "height": h * tl.TILE}
    if props:
        o["properties"] = props
    return o


QUESTS = [
    "Talk to Mott the miner",
    "Light the lamp in the dark gallery",
    "Light the lamp by the old workings",
    "Defeat the brute that guards the way out",
    "Climb out toward the iron keep",
]


def rock_item(oid, name, x, kind):
    return point(oid, name, "Pickup", x, F + 0.5, [prop("ItemPickup.z", 2), prop("ItemPickup.x", kind),
                                                   prop("SpriteRenderer.sprite", "art/items.json#rock_%02d" % kind)])


def objects():
    j = json.dumps
    level = [point(1, "Level", "Level", 1, H - 1, [
        prop("LevelInfo.number", 5),
        prop("LevelInfo.title", "Lower caves"),
        prop("LevelInfo.tip", "Tip: where grit trickles from the roof, a trap is about to drop. Wait, then run under it."),
        prop("LevelInfo.song", "music_caves"),
        prop("LevelInfo.quests", j(QUESTS)),
        prop("LevelInfo.questRespawns", j(["RespawnPoints/Landing", "RespawnPoints/Landing", "RespawnPoints/Gallery",
                                           "RespawnPoints/Workings", "RespawnPoints/Workings"])),
        # Lighting a lamp starts the next quest: its lamp comes on and its darkness goes.
        prop("LevelInfo.questTasks", j([None, None, "GalleryLamp", "WorkingsLamp", None])),
        prop("LevelInfo.questRemoveTasks", j([None, None, "GalleryDark", "WorkingsDark", None])),
    ])]
    objs = [
        point(2, "Hero", "Hero", 4, F + 6),
        rect(3, "LevelArea", "CameraArea", 0, 0, W, H, [prop("CameraArea.size", j([W, H]))]),
        # The landing: Mott's lamp-lit corner, where he buys rocks.
        point(4, "Mott", "Villager_Mott", 11, F),
        rect(5, "MottStall", "ShopStall", 8, F, 6, 3),
        point(6, "LampLanding", "Prop", 7, F + 3.2, [prop("SpriteRenderer.sprite", "art/props.json#wall_lamp")]),
        point(7, "LampMott", "Prop", 15, F + 3.2, [prop("SpriteRenderer.sprite", "art/props.json#wall_lamp")]),
        point(35, "ChestLanding", "Chest", 2.8, F, [prop("Chest.coins", 50), prop("Chest.gemNum", 1)]),
        rock_item(8, "RockLanding", 19, 0),
        rock_item(9, "RockStep", 22, 1),
        # The dark gallery: a red cap alone in the dark, then a snail; the lamp at its end.
        rect(10, "GalleryDark", "ShadowZone", 27, F, 19, 12),
        point(11, "GalleryCap", "RedCap", 33, F + 0.05, [prop("SmallMonster.distance", 2.5)]),
        point(12, "GallerySnail", "Snail", 39, F + 0.05, [prop("Snail.distance", 2.0)]),
        point(13, "GalleryLampSpot", "QuestArea", 45, F, [prop("QuestActiveColliderScript.compNum", 2),
                                                          prop("QuestActiveColliderScript.nextNum", 3)]),
        point(14, "GalleryLamp", "Prop", 45, F + 3.2, [prop("SpriteRenderer.sprite", "art/props.json#hanging_lantern")], visible=False),
        point(15, "BreadGallery", "Pickup", 46.5, F + 0.5, [prop("ItemPickup.z", 0), prop("ItemPickup.x", 0),
                                                            prop("SpriteRenderer.sprite", "art/items.json#food_00")]),
        # The dripping passage: two ceiling traps, one then a pair's worth of timing, rocks between them.
        point(16, "DripTrapA", "CeilingTrap", 51, F + 4),
        point(17, "DripTrapB", "CeilingTrap", 56, F + 4, [prop("CeelinTrap.timeInterval", 1.6)]),
        rock_item(18, "RockDrip", 53.5, 2),
        # The old workings: dark again, a red cap on the ledge, the lamp at its end; under the ledge a
        # cracked face of rock hides a passage with a chest.
        rect(19, "WorkingsDark", "ShadowZone", 60, F, 22, 12),
        point(20, "WorkingsCap", "RedCap", 72, F + 4.05, [prop("SmallMonster.distance", 3.0)]),
        point(21, "WorkingsLampSpot", "QuestArea", 80, F + 4, [prop("QuestActiveColliderScript.compNum", 3),
                                                               prop("QuestActiveColliderScript.nextNum", 4)]),
        point(22, "WorkingsLamp", "Prop", 80, F + 7.2, [prop("SpriteRenderer.sprite", "art/props.json#hanging_lantern")], visible=False),
        rect(23, "SecretOpen", "MaskOpenArea", 63, F, 1, 3, [prop("MaskOpen.tileMask", "Cover")]),
        rect(24, "SecretClose", "MaskCloseArea", 61, F, 1, 3, [prop("MaskClose.tileMask", "Cover")]),
        point(25, "ChestSecret", "Chest", 68, F, [prop("Chest.coins", 150), prop("Chest.gemNum", 3)]),
        rock_item(26, "RockSecret", 66, 3),
        point(27, "PotionSecret", "Pickup", 69.5, F + 0.5, [prop("ItemPickup.z", 1), prop("ItemPickup.x", 1),
                                                            prop("SpriteRenderer.sprite", "art/items.json#potion_01")]),
        # The brute's hall: it paces before the way out; bread after it.
        point(28, "HallBrute", "Brute", 95, F + 0.05, [prop("BallAndChain.distance", 4.0),
                                                       prop("BallAndChain.objectiveEnemy", True),
                                                       prop("BallAndChain.quest", "Quests/Main"),
                                                       prop("BallAndChain.completetObjNumber", 4),
                                                       prop("BallAndChain.nextObjNumber", 5)]),
        # Pell at the way out, who buys rocks too: the bag's rocks can be sold once they are gathered.
        point(33, "Pell", "Villager_Pell", 104.5, F),
        rect(34, "PellStall", "ShopStall", 101.5, F, 6, 3),
        point(29, "BreadHall", "Pickup", 100.5, F + 0.5, [prop("ItemPickup.z", 0), prop("ItemPickup.x", 1),
                                                        prop("SpriteRenderer.sprite", "art/items.json#food_01")]),
        point(30, "WayOut", "QuestArea", 107, F, [prop("QuestActiveColliderScript.compNum", 5),
                                                  prop("QuestActiveColliderScript.nextNum", 0)]),
        rect(31, "EndZone", "EndZone", 108, F, 1, 3),
        point(32, "LampOut", "Prop", 108, F + 3.2, [prop("SpriteRenderer.sprite", "art/props.json#wall_lamp")]),
    ]
    respawns = [
        point(40, "Landing", "RespawnPoint", 5, F, [prop("SaveEnemyList.objectList", j(["GalleryCap", "GallerySnail"]))]),
        point(41, "Gallery", "RespawnPoint", 46, F, [prop("SaveEnemyList.objectList", j(["WorkingsCap"]))]),
        point(42, "Workings", "RespawnPoint", 79, F + 4, [prop("SaveEnemyList.objectList", j(["HallBrute"]))]),
    ]
    return [
        {"type": "objectgroup", "id": 10, "name": "Level", "objects": level, "opacity": 1, "visible": True, "x": 0, "y": 0},
        {"type": "objectgroup", "id": 11, "name": "Objects", "objects": objs, "opacity": 1, "visible": True, "x": 0, "y": 0},
        {"type": "objectgroup", "id": 12, "name": "RespawnPoints", "objects": respawns, "opacity": 1, "visible": True,
         "x": 0, "y": 0, "properties": [prop("group", True)]},
    ], 50


def main():
    g = ids()
    rock, mud, back, cover, deco = build(g)
    tiles = [
        tile_layer(1, "Back", back, [prop("sortingLayer", "Buildings")]),
        tile_layer(2, "Deco", deco, [prop("sortingLayer", "Buildings"), prop("orderInLayer", 1)]),
        tile_layer(3, "Rock", rock, [prop("physicsLayer", "Rock"), prop("sortingLayer", "Ground")]),
        tile_layer(4, "Mud", mud, [prop("physicsLayer", "Ground"), prop("sortingLayer", "Ground")]),
        tile_layer(5, "Cover", cover, [prop("sortingLayer", "Foreground")]),
    ]
    with open(MAP, encoding="utf-8") as f:
        doc = json.load(f)
    keep = [l for l in doc["layers"] if l["type"] != "tilelayer"]
    images = [l for l in keep if l["type"] == "imagelayer" and l["name"] in BACKDROPS]
    for l in images:
        l["image"], l["parallaxx"] = "../art/%s.png" % BACKDROPS[l["name"]][0], BACKDROPS[l["name"]][1]
    others = [l for l in keep if l["type"] not in ("imagelayer",)]
    if "--objects" in sys.argv:
        others, doc["nextobjectid"] = objects()
    doc["layers"] = images + tiles + others
    # The objects sheet follows the cave's own, as Tiled numbers them when it saves.
    with open(TSJ, encoding="utf-8") as f:
        ts = json.load(f)
    # Tiled counts the sheet's whole grid of cells, used or not.
    rows = (ts["imageheight"] - 2 * ts["margin"] + ts["spacing"]) // (ts["tileheight"] + ts["spacing"])
    count = rows * ts["columns"]
    doc["tilesets"] = [{"firstgid": 1, "source": "../art/caves.tsj"}] + \
        [dict(t, firstgid=count + 1) for t in doc["tilesets"] if "objects" in t["source"]]
    doc["width"], doc["height"] = W, H
    doc["properties"] = [p for p in doc.get("properties", []) if p["name"] != "originY"] + [prop("originY", float(H))]
    doc["nextlayerid"] = max(l["id"] for l in doc["layers"]) + 1
    with open(MAP, "w", encoding="utf-8", newline="\n") as f:
        json.dump(doc, f, indent=1, ensure_ascii=False)
        f.write("\n")
    print("wrote", MAP)


if __name__ == "__main__":
    main()
