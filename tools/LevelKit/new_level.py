#!/usr/bin/env python3
"""Starts a new level: scenes/LevelN.json (the shared rigs, one line each), scenes/levels/LevelN.tmj (ground,
a ditch with a pit, the hero, a respawn point, a chest, one creature, an end zone, a camera area, a parallax
backdrop and the level's settings object; the hero, chest and creature as pictures of the objects tileset)
and the menu's level_0N. The level runs at once; change it in Tiled from there.

    bash tools/new-level N "Name"   [--force to write over an existing level]
"""
import json
import os
import re
import sys

sys.path.insert(0, os.path.dirname(__file__))
import tmj  # noqa: E402
from tmj import prop, point, rect, object_layer  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
SCENES = os.path.join(ROOT, "scenes")
TILE = 20
W, H = 64, 20          # tiles
GROUND = 15            # first ground row; the map's top is world y 15, so the ground's top is y 0
DITCH = range(30, 33)  # columns of the ditch

RIGS = [
    {"template": "LevelCamera", "name": "Main Camera"},
    {"template": "PostVolume", "name": "Post"},
    {"template": "PostController", "name": "PostController"},
    {"template": "HeroControls", "name": "Controls"},
    {"template": "HeroLandDust", "name": "JumpDust", "active": False},
    {"template": "HeroRunDust", "name": "JumpDustSlide", "active": False},
    {"template": "HeroThoughts"},
    {"template": "TouchCanvas", "name": "Canvas"},
    {"template": "CombatHud", "name": "CombatCanvas"},
    {"template": "GamePanels", "name": "GamePanels"},
    {"template": "Quests", "name": "Quests"},
    {"template": "QuickLoad", "name": "QuickLoad"},
    {"template": "LevelMusic", "name": "LevelMusic"},
]

# The backdrop: Tiled's own repeating image layers, the farther the slower (parallax factor 0 stays with
# the view, 1 moves with the map). name, picture, sorting layer, parallax, centre height in world units.
BACKDROP = [
    ("Sky", "bg_sky.png", "Sky", 0.0, 12),
    ("Mountains", "bg_mountains.png", "Far", 0.15, 5),
    ("Hills", "bg_hills.png", "Middle", 0.35, 4),
    ("Trees", "bg_trees.png", "Near", 0.55, 4),
]
BG_W, BG_H = 640, 360   # pixels of each picture


def tile_ids():
    with open(os.path.join(SCENES, "art", "village.tsj"), encoding="utf-8") as f:
        ts = json.load(f)
    ids = {}
    for t in ts["tiles"]:
        for p in t.get("properties", []):
            if p["name"] == "name":
                ids[p["value"]] = t["id"] + 1  # the tileset's first gid is 1
    return ids


def object_tiles():
    """The objects tileset's tiles by class: (tile id, picture width, height)."""
    with open(os.path.join(SCENES, "art", "objects.tsj"), encoding="utf-8") as f:
        ts = json.load(f)
    return {t["type"]: (t["id"], t["imagewidth"], t["imageheight"]) for t in ts["tiles"]}


def picture(oid, name, cls, x, y, tiles, first_gid, props=()):
    """A template placed as its picture (a tile object centred on the sprite's pivot)."""
    tile, w, h = tiles[cls]
    o = {"gid": first_gid + tile, "height": h, "id": oid, "name": name, "rotation": 0, "type": "", "visible": True,
         "width": w, "x": x, "y": y}
    if props:
        o["properties"] = list(props)
    return o


def ground(ids):
    data = [0] * (W * H)
    for r in range(GROUND, H):
        for c in range(W):
            if c in DITCH:
                continue
            left_edge = c == DITCH.stop
            right_edge = c == DITCH.start - 1
            part = "top" if r == GROUND else "inner"
            name = f"ground_{part}"
            if right_edge:
                name = "ground_top_right" if r == GROUND else "ground_right"
            elif left_edge:
                name = "ground_top_left" if r == GROUND else "ground_left"
            data[r * W + c] = ids[name]
    return data


def backdrop():
    layers = []
    for i, (name, image, sorting, parallax, centre) in enumerate(BACKDROP):
        layers.append({"type": "imagelayer", "name": name, "image": "../art/" + image, "offsetx": -BG_W / 2,
                       "offsety": (GROUND - centre) * TILE - BG_H / 2, "opacity": 1, "parallaxx": parallax,
                       "visible": True, "x": 0, "y": 0, "id": 10 + i,
                       # Tiled 1.8 drops its own "repeatx" on saving; the property keeps the repeat.
                       "properties": [prop("repeatX", True), prop("sortingLayer", sorting)]})
    return layers


def scene_file(n):
    lines = [json.dumps(r, ensure_ascii=False) for r in RIGS]
    return '{\n "map": "levels/Level%d.tmj",\n "objects": [\n  ' % n + ",\n  ".join(lines) + "\n ]\n}\n"


def level_map(n, name, ids):
    floor = GROUND * TILE
    tiles = object_tiles()
    with open(os.path.join(SCENES, "art", "village.tsj"), encoding="utf-8") as f:
        v = json.load(f)
    # The objects tileset's ids follow the village's, counted as Tiled counts them: every cell of the sheet.
    rows = (v["imageheight"] - 2 * v["margin"] + v["spacing"]) // (v["tileheight"] + v["spacing"])
    first = 1 + v["columns"] * rows
    objects = [
        point(1, "Level", "Level", 0, 0, [
            prop("LevelInfo.number", n),
            prop("LevelInfo.title", name),
            prop("LevelInfo.quests", json.dumps(["Find the way on, past the ditch"])),
        ]),
        picture(2, "Hero", "Hero", 4 * TILE, floor - 0.2, tiles, first),
        picture(3, "ChestStart", "Chest", 1 * TILE, floor, tiles, first, [prop("Chest.coins", 20), prop("Chest.gemNum", 1)]),
        picture(4, "Toad", "Toad", 20 * TILE, floor - 1, tiles, first, [prop("FatMan.distance", 1.5)]),
        rect(5, "Pit", "Pit", DITCH.start * TILE, (H - 1) * TILE, len(DITCH) * TILE, TILE),
        rect(6, "EndZone", "EndZone", (W - 3) * TILE, floor - 3 * TILE, TILE, 3 * TILE),
        rect(7, "LevelArea", "CameraArea", 0, 0, W * TILE, H * TILE, [prop("CameraArea.size", json.dumps([W, H]))]),
    ]
    respawns = [point(8, "Start", "RespawnPoint", 4 * TILE, floor)]
    return {
        "compressionlevel": -1, "height": H, "infinite": False,
        "layers": [
            *backdrop(),
            {"type": "tilelayer", "name": "Ground", "width": W, "height": H, "data": ground(ids), "opacity": 1,
             "visible": True, "x": 0, "y": 0, "id": 1,
             "properties": [prop("sortingLayer", "Ground")]},
            object_layer(2, "Objects", objects),
            object_layer(3, "RespawnPoints", respawns, [prop("group", True)]),
        ],
        "nextlayerid": 10 + len(BACKDROP), "nextobjectid": 9, "orientation": "orthogonal",
        "properties": [prop("originY", float(GROUND))],
        "renderorder": "right-down", "tiledversion": "1.8.2", "tileheight": TILE,
        "tilesets": [{"firstgid": 1, "source": "../art/village.tsj"}, {"firstgid": first, "source": "../art/objects.tsj"}],
        "tilewidth": TILE, "type": "map", "version": "1.8", "width": W,
    }


def wire_menu(n):
    path = os.path.join(SCENES, "MainMenu.json")
    with open(path, encoding="utf-8") as f:
        text = f.read()
    # One field, changed in place, so the rest of the menu file stays as it is.
    new, count = re.subn(r'("level_0%d": )"[^"]*"' % n, r'\g<1>"Level%d"' % n, text, count=1)
    if count != 1:
        sys.exit(f"MainMenu.json has no level_0{n} field")
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(new)


def main(argv):
    global SCENES
    force = "--force" in argv
    args = [a for a in argv if a != "--force"]
    # Another scene folder (tests make levels in a copy).
    if "--scenes" in args:
        i = args.index("--scenes")
        if i + 1 >= len(args):
            sys.exit("--scenes needs a folder")
        SCENES = os.path.abspath(args[i + 1])
        del args[i:i + 2]
    if len(args) != 2 or not args[0].isdigit():
        sys.exit('usage: bash tools/new-level N "Name"   (N from 2 to 8)')
    n, name = int(args[0]), args[1].strip()
    if not 2 <= n <= 8:
        sys.exit("the menu has levels 1 to 8; level 1 exists, so N is 2 to 8")
    if not name or any(ord(ch) < 32 for ch in name) or len(name) > 40:
        sys.exit("the name is one line of at most 40 characters")
    scene = os.path.join(SCENES, f"Level{n}.json")
    mapfile = os.path.join(SCENES, "levels", f"Level{n}.tmj")
    for p in (scene, mapfile):
        if os.path.exists(p) and not force:
            sys.exit(f"{p} exists; add --force to write over it")
    with open(scene, "w", encoding="utf-8", newline="\n") as f:
        f.write(scene_file(n))
    tmj.write(mapfile, level_map(n, name, tile_ids()))
    wire_menu(n)
    print(f"wrote {scene} and {mapfile}; the menu's level {n} starts Level{n}")
    print(f"play it: dotnet run --project game -- --scene Level{n}")


if __name__ == "__main__":
    main(sys.argv[1:])
