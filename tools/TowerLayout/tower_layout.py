#!/usr/bin/env python3
"""Writes the tile layers of the wizard's tower (scenes/levels/Level4.tmj) from the plan below and keeps
the map's object layers as they are (place and move objects in Tiled; rerun this after changing the
plan). With --objects it writes the object layers of the plan too, over what the map has.

    python3 tools/TowerLayout/tower_layout.py [--objects]
"""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
MAP = os.path.join(ROOT, "scenes", "levels", "Level4.tmj")
TSJ = os.path.join(ROOT, "scenes", "art", "tower.tsj")
W, H = 44, 52          # tiles; y below counts up from the tower's foot, world y = tile y
TILE = 20

# Solid stone: (x0, x1, y0, y1) inclusive, in tiles.
STONE = [
    (0, 1, 0, H - 1), (W - 2, W - 1, 0, H - 1),        # outer walls
    (2, W - 3, 0, 1),                                  # the hall's floor, top at y 2
    (8, W - 3, 12, 13),                                # floor of the stairs level, top 14; stairwell at x 2..7
    (2, 33, 24, 25),                                   # library floor, top 26; stairwell at x 34..41
    (9, W - 3, 36, 37),                                # star room floor, top 38; lift shaft at x 2..8
    (2, W - 3, H - 2, H - 1),                          # roof
    # the hall's stairs, climbing left: each step 3 wide and 2 up, solid to the floor
    (11, 13, 2, 3), (8, 10, 2, 5), (5, 7, 2, 7), (2, 4, 2, 9),
    # the second flight, climbing right to the library
    (27, 29, 14, 15), (30, 32, 14, 17), (33, 35, 14, 19), (36, 41, 14, 21),
    # library: a reading desk to climb on and the high shelf (the secret ledge) above it
    (30, 31, 26, 29), (36, 41, 32, 32),
    # the star room: the floor runs right under a high walkway, a ledge at the far wall climbs to it, and
    # the walkway runs back left past the wizard to the balcony over the lift shaft
    (2, 36, 42, 42), (38, 41, 38, 39),
]
# Board walkways laid on stone (footsteps sound of wood): (x0, x1, y) of the top row.
BOARDS = [(14, 39, 1), (9, 41, 13), (2, 29, 25), (9, 37, 37), (2, 36, 42)]
# Windows in the back wall, two tiles wide: (x, y of the sill, panes high).
WINDOWS = [(20, 4, 5), (32, 4, 5), (16, 16, 6), (22, 16, 6), (12, 28, 5), (22, 28, 5),
           (16, 39, 2), (28, 39, 2), (22, 45, 4), (30, 45, 4), (3, 44, 5), (5, 44, 5)]
SHELVES = [(4, 27, 6, 2), (14, 27, 4, 3), (24, 27, 4, 2), (36, 33, 4, 2)]   # x, y, width, height
RUNES = [(20, 40), (34, 40), (15, 46)]
BANNERS = [(36, 9), (26, 21), (12, 49)]
CRACKS = [(36, 30), (37, 31)]      # the hint below the secret ledge


def gids():
    with open(TSJ, encoding="utf-8") as f:
        ts = json.load(f)
    out = {}
    for t in ts["tiles"]:
        props = {p["name"]: p["value"] for p in t.get("properties", [])}
        name = props["name"] + ("" if props.get("variant", 1) == 1 else "#%d" % props["variant"])
        out[name] = t["id"] + 1
    return out


def grid():
    return [[0] * W for _ in range(H)]


def solid_mask():
    m = [[False] * W for _ in range(H)]
    for x0, x1, y0, y1 in STONE:
        for y in range(y0, y1 + 1):
            for x in range(x0, x1 + 1):
                m[y][x] = True
    return m


def autotile(m, x, y, family, ids):
    """The piece of the auto-tile set that fits a solid cell by its open neighbours."""
    def s(dx, dy):
        xx, yy = x + dx, y + dy
        if xx < 0 or xx >= W or yy < 0 or yy >= H:
            return True
        return m[yy][xx]
    n, so, w, e = not s(0, 1), not s(0, -1), not s(-1, 0), not s(1, 0)
    key = (n, so, w, e)
    table = {
        (True, False, True, False): "top_left", (True, False, False, False): "top", (True, False, False, True): "top_right",
        (False, False, True, False): "left", (False, False, False, False): "inner", (False, False, False, True): "right",
        (False, True, True, False): "bottom_left", (False, True, False, False): "bottom", (False, True, False, True): "bottom_right",
        (True, True, True, False): "thin_left", (True, True, False, False): "thin", (True, True, False, True): "thin_right",
        (True, False, True, True): "column_top", (False, False, True, True): "column", (False, True, True, True): "column_bottom",
        (True, True, True, True): "single",
    }
    piece = table[key]
    if piece == "inner":
        if not s(-1, 1): piece = "inner_top_left"
        elif not s(1, 1): piece = "inner_top_right"
        elif not s(-1, -1): piece = "inner_bottom_left"
        elif not s(1, -1): piece = "inner_bottom_right"
    return ids[f"{family}_{piece}"]


def layers(ids):
    m = solid_mask()
    stone, boards, wall, deco = grid(), grid(), grid(), grid()
    board_cells = set()
    for x0, x1, y in BOARDS:
        for x in range(x0, x1 + 1):
            if m[y][x] and (y + 1 >= H or not m[y + 1][x]):
                board_cells.add((x, y))
    for y in range(H):
        for x in range(W):
            if m[y][x]:
                if (x, y) in board_cells:
                    boards[y][x] = ids["boards_top"] if (x - 1, y) in board_cells and (x + 1, y) in board_cells else \
                        ids["boards_top_left"] if (x + 1, y) in board_cells else ids["boards_top_right"]
                else:
                    stone[y][x] = autotile(m, x, y, "tstone", ids)
            elif 2 <= x <= W - 3 and 2 <= y <= H - 3:
                v = (x * 7 + y * 3) % 11
                wall[y][x] = ids["wall"] if v > 2 else ids["wall_2"] if v > 0 else ids["wall_3"]
    for x, sill, high in WINDOWS:
        for k, part in enumerate(["sill"] + ["mid"] * (high - 2) + ["top"]):
            wall[sill + k][x] = ids[f"window_{part}_left"]
            wall[sill + k][x + 1] = ids[f"window_{part}_right"]
    for x, y in RUNES:
        wall[y][x] = ids["wall_rune"]
    for x, y in CRACKS:
        wall[y][x] = ids["wall_3"]
    for x, y, w, h in SHELVES:
        for yy in range(y, y + h):
            for xx in range(x, x + w):
                deco[yy][xx] = ids["shelf" if (xx + yy) % 2 == 0 else "shelf_2"]
    for x, y in BANNERS:
        deco[y][x] = ids["banner"]
        deco[y - 1][x] = ids["banner_end"]
    return stone, boards, wall, deco


def flat(g):
    # Tiled rows run top-down.
    return [g[H - 1 - r][c] for r in range(H) for c in range(W)]


def prop(name, value, kind=None):
    if kind is None:
        kind = "bool" if isinstance(value, bool) else "int" if isinstance(value, int) else "float" if isinstance(value, float) else "string"
    return {"name": name, "type": kind, "value": value}


def tile_layer(lid, name, data, props):
    return {"type": "tilelayer", "id": lid, "name": name, "width": W, "height": H, "x": 0, "y": 0,
            "opacity": 1, "visible": True, "data": flat(data), "properties": props}


# ---------------------------------------------------------------- objects (written with --objects)

def px(x, y):
    """Tiled pixels of the world point (x, y)."""
    return x * TILE, (H - y) * TILE


def point(oid, name, cls, x, y, props=None):
    X, Y = px(x, y)
    o = {"id": oid, "name": name, "type": cls, "rotation": 0, "visible": True, "x": X, "y": Y,
         "width": 0, "height": 0, "point": True}
    if props:
        o["properties"] = props
    return o


def rect(oid, name, cls, x0, y0, w, h, props=None):
    """A rectangle from world (x0, y0) at its bottom-left, w by h units."""
    X, Y = px(x0, y0 + h)
    o = {"id": oid, "name": name, "type": cls, "rotation": 0, "visible": True, "x": X, "y": Y,
         "width": w * TILE, "height": h * TILE}
    if props:
        o["properties"] = props
    return o


QUESTS = [
    "Talk to Wend, the tower's keeper",
    "Climb the stairs past the red caps",
    "Go up to the library and find the apprentice",
    "Ride the lift up to the star room",
    "Cross the wizard's room while his magic fades",
    "Go down through Sela's trapdoor",
]
A, B, C, D = 2, 14, 26, 38      # the floors' tops


def objects():
    j = json.dumps
    level = [
        point(1, "Level", "Level", 1, H - 1, [
            prop("LevelInfo.number", 4),
            prop("LevelInfo.title", "Wizard's tower"),
            prop("LevelInfo.tip", "Tip: the wizard cannot be struck. Watch his hands, then run while his magic fades."),
            prop("LevelInfo.song", "music_tower"),
            prop("LevelInfo.quests", j(QUESTS)),
            prop("LevelInfo.questRespawns", j(["RespawnPoints/Gate", "RespawnPoints/Gate", "RespawnPoints/Landing",
                                               "RespawnPoints/Library", "RespawnPoints/StarDoor", "RespawnPoints/Balcony"])),
        ]),
    ]
    objs = [
        point(2, "Hero", "Hero", 39, A - 0.2),
        rect(3, "LevelArea", "CameraArea", 0, 0, W, H, [prop("CameraArea.size", j([W, H]))]),
        # The gate hall: Wend by the door, a red cap alone on the flat floor, a chest under the stairs.
        point(4, "Wend", "Villager_Wend", 35, A),
        point(5, "HallCap", "RedCap", 24, A + 0.05, [prop("SmallMonster.distance", 3.0)]),
        point(6, "ChestHall", "Chest", 16, A, [prop("Chest.coins", 60), prop("Chest.gemNum", 1)]),
        # The stairs: a red cap on the landing, bread after it, the quest's end at the second flight.
        point(7, "StairCap", "RedCap", 20, B + 0.05, [prop("SmallMonster.distance", 3.0)]),
        point(8, "BreadLanding", "Pickup", 25, B + 0.5, [prop("ItemPickup.z", 0), prop("ItemPickup.x", 0),
                                                          prop("SpriteRenderer.sprite", "art/items.json#food_00")]),
        point(9, "StairsTop", "QuestArea", 25.5, B, [prop("QuestActiveColliderScript.compNum", 2),
                                                          prop("QuestActiveColliderScript.nextNum", 3)]),
        # The library: Sela near the stairwell, a snail and a red cap among the shelves, the lift at the far wall.
        point(10, "Sela", "Villager_Sela", 27, C),
        point(11, "LibSnail", "Snail", 20, C + 0.05, [prop("Snail.distance", 2.0)]),
        point(12, "LibCap", "RedCap", 13, C + 0.05, [prop("SmallMonster.distance", 2.5)]),
        point(13, "PotionLibrary", "Pickup", 10, C + 0.5, [prop("ItemPickup.z", 1), prop("ItemPickup.x", 0),
                                                            prop("SpriteRenderer.sprite", "art/items.json#potion_00")]),
        # The secret: the high shelf above the desk, behind the cracked stones.
        point(14, "ChestShelf", "Chest", 39, 33, [prop("Chest.coins", 120), prop("Chest.gemNum", 2)]),
        point(15, "HeartShelf", "Heart", 37, 33.6),
        # The lift from the library to the star room.
        point(16, "Lift", "Lift", 6.5, C - 0.25),
        rect(17, "DownLevel", "", 6, C - 0.7, 1, 0.25, [prop("tag", "DownLevel")]),
        rect(18, "UpLevel", "", 6, D + 0.05, 1, 0.2, [prop("tag", "UpLevel")]),
        # A floor under the lift's shaft, so a hero waiting below the deck is never pressed out of the tower.
        rect(40, "ShaftFloor", "Wall", 4.5, C - 1.5, 4, 1),
        # The call area reaches onto the landings on both sides of the shaft.
        rect(19, "LiftCall", "LiftCallArea", 2.5, C, 8, 13),
        point(20, "StarDoorArea", "QuestArea", 10.5, D, [prop("QuestActiveColliderScript.compNum", 4),
                                                             prop("QuestActiveColliderScript.nextNum", 5)]),
        # The star room: from the wizard's entry (x 12) along the floor, up the far ledge and back along the
    # walkway to his exit (x 18); he stands beyond it (x 15), the balcony past him.
        point(21, "WizardRoom", "StarRoom", 12, D, [prop("Wizard:Wizard.counterTime", 2.2)]),
        point(22, "Balcony", "QuestArea", 11, D + 5, [prop("QuestActiveColliderScript.compNum", 5),
                                                        prop("QuestActiveColliderScript.nextNum", 6)]),
        point(23, "BreadBalcony", "Pickup", 9, D + 5.5, [prop("ItemPickup.z", 0), prop("ItemPickup.x", 1),
                                                           prop("SpriteRenderer.sprite", "art/items.json#food_01")]),
        point(24, "ThinkKeep", "ThoughtSpot", 11.5, D, [prop("PlayerThinkScript.think",
            "That keep on the far ridge... the smoke over the valley pours out of it. Whoever sent the rider is there.")]),
        point(25, "Trapdoor", "QuestArea", 3.5, D + 5, [prop("QuestActiveColliderScript.compNum", 6),
                                                         prop("QuestActiveColliderScript.nextNum", 0)]),
        rect(26, "EndZone", "EndZone", 2.5, D + 5, 1, 3),
        # The star room in one view: floor, walkway and the wizard on it, whatever the hero's height.
        rect(27, "StarRoomView", "CameraArea", 0, H - 19, W, 18, [prop("CameraArea.size", j([W, 18]))]),
    ]
    respawns = [
        point(30, "Gate", "RespawnPoint", 39, A, [prop("SaveEnemyList.objectList", j(["HallCap"]))]),
        point(31, "Landing", "RespawnPoint", 26, B, [prop("SaveEnemyList.objectList", j(["StairCap"]))]),
        point(32, "Library", "RespawnPoint", 31, C, [prop("SaveEnemyList.objectList", j(["LibCap", "LibSnail"]))]),
        point(33, "StarDoor", "RespawnPoint", 10.5, D),
        point(34, "Balcony", "RespawnPoint", 10, D + 5),
    ]
    return [
        {"type": "objectgroup", "id": 10, "name": "Level", "objects": level, "opacity": 1, "visible": True, "x": 0, "y": 0},
        {"type": "objectgroup", "id": 11, "name": "Objects", "objects": objs, "opacity": 1, "visible": True, "x": 0, "y": 0},
        {"type": "objectgroup", "id": 12, "name": "RespawnPoints", "objects": respawns, "opacity": 1, "visible": True,
         "x": 0, "y": 0, "properties": [prop("group", True)]},
    ], 41


def main():
    ids = gids()
    stone, boards, wall, deco = layers(ids)
    tiles = [
        tile_layer(1, "Wall", wall, [prop("sortingLayer", "Buildings")]),
        tile_layer(2, "Deco", deco, [prop("sortingLayer", "Buildings"), prop("orderInLayer", 1)]),
        tile_layer(3, "Rock", stone, [prop("physicsLayer", "Rock"), prop("sortingLayer", "Ground")]),
        tile_layer(4, "Wood", boards, [prop("physicsLayer", "Wood"), prop("sortingLayer", "Ground")]),
    ]
    import sys
    if os.path.exists(MAP) and "--objects" not in sys.argv:
        with open(MAP, encoding="utf-8") as f:
            old = json.load(f)
        kept = [l for l in old["layers"] if l["type"] != "tilelayer"]
        head = [l for l in kept if l["type"] == "imagelayer"]
        rest = [l for l in kept if l["type"] != "imagelayer"]
        doc = old
        doc["layers"] = head + tiles + rest
        # The tower's own sheet and size, whatever the map was started with.
        doc["tilesets"] = [{"firstgid": 1, "source": "../art/tower.tsj"}]
        doc["width"], doc["height"] = W, H
        doc["properties"] = [p for p in doc.get("properties", []) if p["name"] != "originY"] + [prop("originY", float(H))]
    else:
        doc = {
            "compressionlevel": -1, "height": H, "infinite": False, "layers": tiles,
            "nextlayerid": 5, "nextobjectid": 1, "orientation": "orthogonal",
            "properties": [prop("originY", float(H))],
            "renderorder": "right-down", "tiledversion": "1.8.2", "tileheight": TILE,
            "tilesets": [{"firstgid": 1, "source": "../art/tower.tsj"}],
            "tilewidth": TILE, "type": "map", "version": "1.8", "width": W,
        }
    if "--objects" in sys.argv:
        layers_, next_id = objects()
        doc["layers"] = [l for l in doc["layers"] if l["type"] != "objectgroup"] + layers_
        doc["nextobjectid"] = next_id
    doc["nextlayerid"] = max([l["id"] for l in doc["layers"]] + [doc.get("nextlayerid", 1) - 1]) + 1
    with open(MAP, "w", encoding="utf-8", newline="\n") as f:
        json.dump(doc, f, indent=1, ensure_ascii=False)
        f.write("\n")
    print("wrote", MAP)


if __name__ == "__main__":
    main()
