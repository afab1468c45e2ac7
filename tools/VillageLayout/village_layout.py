#!/usr/bin/env python3
"""Lays out Level1's village: the building interiors as their own map (scenes/levels/Level1_rooms.tmj),
the street's doors, buildings, targets, camera area and rain area as layers appended at the end of
scenes/levels/Level1.tmj (layer ids from 100, object ids from 5000), the hero's door targets as
properties of the map's hero, and the door buttons' canvas (scenes/templates/DoorButtons.json).

Run it again after Level1.tmj has been regenerated: it first removes what it added before, so the result
is the same. Edit the tables below, or edit the maps in Tiled afterwards (then do not run this again).
"""
import copy
import json
import os
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
SCENES = os.path.join(ROOT, "scenes")
STREET = os.path.join(SCENES, "levels", "Level1.tmj")
ROOMS = os.path.join(SCENES, "levels", "Level1_rooms.tmj")
BUTTONS = os.path.join(SCENES, "templates", "DoorButtons.json")
TILE = 20
FIRST_LAYER_ID = 100
FIRST_OBJECT_ID = 5000

# Interiors: one row of areas, each AREA_W wide with a gap between, so no two camera areas touch.
ROOMS_ORIGIN_X = 130
ROOMS_TOP = 20          # world y of the rooms map's top edge
AREA_W, AREA_H, GAP = 40, 20, 4
FLOOR_Y = 0             # world y of every interior floor

# Button labels by operation.
def label(op):
    low = op.lower()
    if "stairs" in low:
        return "Upstairs" if op.endswith(("R", "R_wait")) else "Downstairs"
    if op in ("DoorTavernR3", "Door2R"):
        return "Upstairs"
    if op in ("DoorTavernL3", "Door2L"):
        return "Downstairs"
    if op in ("Well_R",):
        return "Climb down"
    if op in ("Well_L",):
        return "Climb up"
    if op == "Door_ChurchR":
        return "Crypt"
    if op == "DoorTavernL3R":
        return "Leave"
    if op.startswith("Door4"):
        # House 4's doors are named from the hilltop's side: R leads out, L in.
        return "Leave" if "R" in op[5:] else "Enter"
    return "Enter" if op.endswith(("R", "R3", "R3R", "Rn2", "_R")) else "Leave"

# name, profile index, wall tile, floor surface, doors (x in the area, operation, door art),
# targets (x in the area, hero field), furniture (x, sprite, height above the floor)
AREAS = [
    ("TavernHall", 3, "wall_plaster", "wood",
     [(10, "DoorTavernL", "door_inside"), (20, "DoorTavernR3", "door_arch"), (34, "DoorTavernR3R", "door_inside")],
     [(10, "door_Tavern_R"), (20, "door_Tavern_L_DOWN"), (34, "door_Tavern_L_R1")],
     [(13, "counter", 0), (15, "counter", 0), (17, "barrel", 0), (25, "table", 0), (24, "stool", 0), (27, "stool", 0),
      (30, "fireplace", 0), (16, "hanging_lantern", 6), (27, "hanging_lantern", 6)]),
    ("TavernUpper", 3, "wall_timber", "wood",
     [(20, "DoorTavernL3", "door_arch")],
     [(20, "door_Tavern_R_UP")],
     [(6, "bed", 0), (11, "chair", 0), (30, "bed", 0), (34, "cupboard", 0), (14, "wall_lamp", 3), (26, "wall_lamp", 3)]),
    ("TavernBack", 3, "wall_brick", "wood",
     [(10, "DoorTavernL3R", "door_inside")],
     [(10, "door_Tavern_R_R1")],
     [(12, "barrel", 0), (14, "barrel", 0), (13, "barrel", 1.5), (22, "crate", 0), (24, "crate", 0), (32, "cupboard", 0), (18, "candle", 0)]),
    ("Church", 4, "wall_stone", "rock",
     [(10, "ChurchL", "door_arch"), (14, "Door_ChurchR", "door_plain"), (36, "OfficeL", "door_inside")],
     [(20, "officeR")],
     [(18, "pew", 0), (21, "pew", 0), (24, "pew", 0), (27, "candle", 0), (30, "bookshelf", 0), (32, "table", 0), (33, "chair", 0),
      (27, "wall_lamp", 3)]),
    ("KidHall", 4, "in_wallpaper", "wood",
     [(10, "Door_kidHouseL", "door_inside"), (34, "Door_Stairs_R", "door_arch")],
     [(10, "door_kidHouse_R"), (34, "door_kidHouse_Stairs_L")],
     [(15, "table", 0), (14, "chair", 0), (17, "chair", 0), (22, "cupboard", 0), (27, "flower_pot", 0)]),
    ("KidUpper", 4, "in_wallpaper", "wood",
     [(34, "Door_Stairs_L", "door_arch"), (11, "DoorKidHouse_2_R", "door_inside"), (20, "DoorKidHouse_3_R", "door_inside")],
     [(34, "door_kidHouse_Stairs_R"), (11, "DoorKidHouse_2L"), (20, "DoorKidHouse_3L")],
     [(14, "bookshelf", 0), (27, "stool", 0)]),
    ("KidRoom2", 4, "in_wall_panel", "wood",
     [(20, "DoorKidHouse_2_L", "door_inside")],
     [(20, "DoorKidHouse_2R")],
     [(8, "bed", 0), (30, "chest_closed", 0), (12, "flower_pot", 0)]),
    ("KidRoom3", 4, "in_wall_panel", "wood",
     [(20, "DoorKidHouse_3_L", "door_inside")],
     [(20, "DoorKidHouse_3R")],
     [(30, "bed", 0), (9, "cupboard", 0), (12, "stool", 0)]),
    ("LukeHall", 5, "wall_timber", "wood",
     [(10, "Luke_mainDoorL", "door_inside"), (34, "Luke_stairsR", "door_arch")],
     [(10, "luke_doorR"), (34, "luke_stairsDown")],
     [(15, "table", 0), (14, "chair", 0), (17, "chair", 0), (21, "fireplace", 0), (26, "bookshelf", 0), (17, "wall_lamp", 3)]),
    ("LukeUpper", 5, "wall_timber", "wood",
     [(34, "Luke_stairsL", "door_arch"), (10, "Luke_room1R", "door_inside"), (22, "Luke_room2R", "door_inside")],
     [(34, "luke_stairsUp"), (10, "luke_door1L"), (22, "luke_door2L")],
     [(16, "flower_pot", 0), (28, "wall_lamp", 3)]),
    ("LukeRoom1", 5, "in_wall_panel", "wood",
     [(20, "Luke_room1L", "door_inside")],
     [(20, "luke_door1R")],
     [(8, "bed", 0), (30, "cupboard", 0), (26, "candle", 0)]),
    ("LukeRoom2", 5, "in_wall_panel", "wood",
     [(20, "Luke_room2L", "door_inside")],
     [(20, "luke_door2R")],
     [(30, "bed", 0), (10, "bookshelf", 0), (12, "chest_closed", 0)]),
    ("WellBottom", 0, "wall_stone", "rock",
     [(20, "Well_L", "door_arch")],
     [(20, "well_R")],
     [(10, "barrel", 0), (28, "crate", 0), (31, "grass_tuft", 0)]),
    ("House1", 1, "in_wall_panel", "wood",
     [(10, "Door1L", "door_inside"), (34, "Door3R", "door_inside")],
     [(10, "door1R"), (34, "door3L")],
     [(14, "table", 0), (13, "chair", 0), (22, "bookshelf", 0), (27, "wall_lamp", 3)]),
    ("House1Back", 1, "wall_brick", "wood",
     [(20, "Door3L", "door_inside")],
     [(20, "door3R")],
     [(10, "crate", 0), (12, "barrel", 0), (30, "cupboard", 0)]),
    ("House2", 1, "in_wallpaper", "wood",
     [(10, "Door2_1L", "door_inside"), (20, "Door2R", "door_arch"), (34, "Door2_2R", "door_plain")],
     [(10, "door2_1R"), (20, "door2L"), (34, "door2_2L")],
     [(15, "table", 0), (17, "chair", 0), (27, "fireplace", 0), (15, "wall_lamp", 3)]),
    ("House2Upper", 1, "in_wallpaper", "wood",
     [(20, "Door2L", "door_arch")],
     [(20, "door2R")],
     [(8, "bed", 0), (30, "cupboard", 0)]),
    ("House2Cellar", 1, "wall_stone", "rock",
     [(20, "Door2_2L", "door_plain")],
     [(20, "door2_2R")],
     [(8, "barrel", 0), (10, "barrel", 0), (30, "crate", 0), (32, "crate", 0), (31, "crate", 1.05)]),
    ("House4", 1, "in_wall_panel", "wood",
     [(10, "Door4Rn2", "door_inside"), (20, "Door4R", "door_inside"), (34, "Door4R3", "door_plain")],
     [(20, "door4L")],
     [(14, "table", 0), (13, "chair", 0), (28, "bookshelf", 0), (14, "wall_lamp", 3)]),
]

# The street: buildings (x, y, sprite), doors (x, y, operation, door art or None when the building shows
# its own door), targets (x, y, hero field), all in world units. Ground is y 0, the ledge y 3, the
# platform the lift reaches y 10.
STREET_BUILDINGS = [
    ("WellFront", 38, 0, "well"),
    ("ChurchFront", 53, 3, "church"),
    ("OfficeFront", 63, 0, "office"),
    ("KidsHouseFront", 73, 0, "kids_house"),
    ("LukesHouseFront", 81, 0, "lukes_house"),
]
STREET_DOORS = [
    (23, 0, "Door1R", "door_1"),
    (29, 0, "DoorTavernR", None),
    (38, 0, "Well_R", None),
    (44, 0, "Door2_1R", "door_2"),
    (53, 3, "ChurchR", None),
    (63, 0, "OfficeR", None),
    (74, 0, "Door_kidHouseR", None),
    (81, 0, "Luke_mainDoorR", None),
    (93, 10, "Door4Ln2", "door_4"),
    (96, 10, "Door4L", "door_arch"),
    (99, 10, "Door4L3", "door_plain"),
]
STREET_TARGETS = [
    (23, 0, "door1L"), (29, 0, "door_Tavern_L"), (38, 0, "well_L"), (44, 0, "door2_1L"),
    (63, 0, "officeL"), (74, 0, "door_kidHouse_L"), (81, 0, "luke_doorL"), (96, 10, "door4R"),
]
# The village's camera bounds (x0, y0, x1, y1) and where it rains (the east end, past the ledge).
VILLAGE_AREA = (0, -3, 108, 24)
RAIN_AREA = (58, -3, 108, 24)

HIDDEN_IMAGE_LAYERS = ("Sky", "Mountains", "Hills", "Trees")

# The 38 door targets, in the hero's declaration order.
TARGET_FIELDS = [
    "door1R", "door1L", "door2R", "door2L", "door3R", "door3L", "door4R", "door4L", "door2_1R", "door2_1L",
    "door2_2R", "door2_2L", "door_Tavern_R", "door_Tavern_L", "door_Tavern_R_UP", "door_Tavern_L_DOWN",
    "door_Tavern_R_R1", "door_Tavern_L_R1", "door_kidHouse_R", "door_kidHouse_L", "door_kidHouse_Stairs_R",
    "door_kidHouse_Stairs_L", "DoorKidHouse_2R", "DoorKidHouse_2L", "DoorKidHouse_3R", "DoorKidHouse_3L",
    "well_R", "well_L", "luke_doorR", "luke_doorL", "luke_stairsUp", "luke_stairsDown", "luke_door1R",
    "luke_door1L", "luke_door2R", "luke_door2L", "officeR", "officeL",
]
# Ambience zones over interiors with a sound of their own: the first and last area they span, the loop,
# its volume, whether the level's song fades out inside, and the hero's tints inside and out (the doors'
# cool and warm tints, so the zone and the door agree).
AMBIENCE = [
    ("TavernAmbience", "TavernHall", "TavernBack", "tavern_ambience", 0.5, True, "C8CEE6", "FFEFA1"),
]
DOOR_W, DOOR_H = 2, 3
KID_AREAS = ("KidHall", "KidUpper", "KidRoom2", "KidRoom3")


def gids():
    ts = json.load(open(os.path.join(SCENES, "art", "village.tsj")))
    names = {}
    for t in ts["tiles"]:
        for p in t.get("properties", []):
            if p["name"] == "name":
                names[p["value"]] = t["id"] + 1
    return names


def prop(name, value):
    if isinstance(value, bool):
        return {"name": name, "type": "bool", "value": value}
    if isinstance(value, int):
        return {"name": name, "type": "int", "value": value}
    if isinstance(value, float):
        return {"name": name, "type": "float", "value": value}
    return {"name": name, "type": "string", "value": value}


class Ids:
    def __init__(self, obj, layer):
        self.obj, self.layer = obj, layer

    def next_obj(self):
        self.obj += 1
        return self.obj - 1

    def next_layer(self):
        self.layer += 1
        return self.layer - 1


def point(ids, name, cls, px, py, props=()):
    return {"id": ids.next_obj(), "name": name, "type": cls, "rotation": 0, "visible": True,
            "x": px, "y": py, "width": 0, "height": 0, "point": True, "properties": list(props)}


def rect(ids, name, cls, px, py, w, h, props=(), visible=True):
    o = {"id": ids.next_obj(), "name": name, "type": cls, "rotation": 0, "visible": visible,
         "x": px, "y": py, "width": w, "height": h}
    if props:
        o["properties"] = list(props)
    return o


def object_layer(ids, name, objects, props=(), visible=True):
    l = {"type": "objectgroup", "name": name, "objects": objects, "draworder": "index", "opacity": 1,
         "visible": visible, "x": 0, "y": 0, "id": ids.next_layer()}
    if props:
        l["properties"] = list(props)
    return l


def tile_layer(ids, name, w, h, data, props, visible=True):
    return {"type": "tilelayer", "name": name, "width": w, "height": h, "data": data, "opacity": 1,
            "visible": visible, "x": 0, "y": 0, "properties": list(props), "id": ids.next_layer()}


def door_props(op):
    return [prop("DoorButton.doorButton", "DoorButtons/" + op)]


def fmt(v):
    return json.dumps([float(v[0]), float(v[1]), 0.0])


# ------------------------------------------------------------------ the interiors' map

def build_rooms(g, targets):
    width = len(AREAS) * (AREA_W + GAP)
    height = AREA_H + 2
    ids = Ids(1, 1)
    n = width * height
    walls, solid, rock, backdrop, backdrop_dark = [0] * n, [0] * n, [0] * n, [0] * n, [0] * n

    def put(layer, col, world_y_top, tile):
        row = ROOMS_TOP - world_y_top
        if 0 <= col < width and 0 <= row < height:
            layer[row * width + col] = g[tile]

    doors, art, furniture, lamps, marks, areas, switches = [], [], [], [], [], [], []
    for i, (name, profile, wall, surface, area_doors, area_targets, props) in enumerate(AREAS):
        c0 = i * (AREA_W + GAP)
        floor = solid if surface == "wood" else rock
        top = FLOOR_Y + AREA_H - 2          # the area spans y -2 .. 18
        for c in range(c0, c0 + AREA_W):
            for y in range(FLOOR_Y + 1, top + 1):
                put(walls, c, y, wall)
            put(floor, c, FLOOR_Y, surface + "_top")
            put(floor, c, FLOOR_Y - 1, surface + "_inner")
            put(floor, c, top, surface + "_bottom")
        for y in range(FLOOR_Y + 1, top):
            put(floor, c0, y, surface + "_column")
            put(floor, c0 + AREA_W - 1, y, surface + "_column")
        if name == "House4":
            # The back wall's two looks, switched by the door-4 pair.
            for c in range(c0 + 16, c0 + 25, 4):
                for y in (5, 6):
                    put(backdrop, c, y, "in_wall_window")
                    put(backdrop_dark, c, y, "shadow")
        x0 = (c0 + ROOMS_ORIGIN_X)
        for dx, op, door_art in area_doors:
            px = (c0 + dx - DOOR_W / 2) * TILE
            py = (ROOMS_TOP - FLOOR_Y - DOOR_H) * TILE
            doors.append(rect(ids, "DoorAt_" + op, "DoorTrigger", px, py, DOOR_W * TILE, DOOR_H * TILE, door_props(op)))
            art.append(point(ids, "DoorArt_" + op, "Prop", (c0 + dx) * TILE, (ROOMS_TOP - FLOOR_Y) * TILE,
                             [prop("SpriteRenderer.sprite", "art/doors.json#" + door_art), prop("SpriteRenderer.sortingLayer", "Buildings"),
                              prop("SpriteRenderer.orderInLayer", 2)]))
        for dx, field in area_targets:
            marks.append(point(ids, field, "", (c0 + dx) * TILE, (ROOMS_TOP - FLOOR_Y) * TILE))
            targets[field] = (x0 + dx, FLOOR_Y)
        for k, (dx, sprite, up) in enumerate(props):
            furniture.append(point(ids, f"{name}_{sprite}_{k}", "Prop", (c0 + dx) * TILE, round((ROOMS_TOP - FLOOR_Y - up) * TILE, 3),
                                   [prop("SpriteRenderer.sprite", "art/props.json#" + sprite)]))
        if name in KID_AREAS:
            for k, dx in enumerate((10, 28)):
                lamps.append(point(ids, f"{name}_lamp{k}", "Prop", (c0 + dx) * TILE, (ROOMS_TOP - FLOOR_Y - 6) * TILE,
                                   [prop("SpriteRenderer.sprite", "art/props.json#hanging_lantern")]))
        if name == "KidRoom3":
            # Walking up to the bed lights the house's lamps, once.
            switches.append(rect(ids, "LampSwitch", "DoorTrigger", (c0 + 28) * TILE, (ROOMS_TOP - FLOOR_Y - DOOR_H) * TILE,
                                 4 * TILE, DOOR_H * TILE, [prop("DoorButton.doorButton", "HauntedLamps"), prop("DoorButton.lagBool", True)]))
            switches.append(point(ids, "HauntedLamps", "HauntedLamps", (c0 + 30) * TILE, (ROOMS_TOP - FLOOR_Y) * TILE))
        areas.append(rect(ids, name + "Area", "CameraArea", c0 * TILE, (ROOMS_TOP - top) * TILE, AREA_W * TILE, AREA_H * TILE,
                          [prop("CameraArea.size", json.dumps([AREA_W, AREA_H]))]))

    names = [a[0] for a in AREAS]
    zones = []
    for zone, first, last, clip, volume, song, room_tint, normal_tint in AMBIENCE:
        c0 = names.index(first) * (AREA_W + GAP)
        c1 = names.index(last) * (AREA_W + GAP) + AREA_W
        top = FLOOR_Y + AREA_H - 2
        props = [prop("AudioSource.clip", clip), prop("AudioSource.volume", float(volume)),
                 prop("Ambient_On_Off.hexRoomColor", room_tint), prop("Ambient_On_Off.hexNormalColor", normal_tint)]
        if song:
            props.append(prop("Ambient_On_Off.songChange", "LevelMusic"))
        zones.append(rect(ids, zone, "AmbienceZone", c0 * TILE, (ROOMS_TOP - top) * TILE, (c1 - c0) * TILE, AREA_H * TILE, props))

    layers = [
        tile_layer(ids, "RoomWalls", width, height, walls, [prop("sortingLayer", "Buildings")]),
        tile_layer(ids, "House4Backdrop", width, height, backdrop, [prop("sortingLayer", "Buildings"), prop("orderInLayer", 1)]),
        tile_layer(ids, "House4BackdropDark", width, height, backdrop_dark, [prop("sortingLayer", "Buildings"), prop("orderInLayer", 1)], visible=False),
        tile_layer(ids, "RoomFloors", width, height, solid, [prop("physicsLayer", "Wood"), prop("sortingLayer", "Ground")]),
        tile_layer(ids, "RoomRock", width, height, rock, [prop("physicsLayer", "Rock"), prop("sortingLayer", "Ground")]),
        object_layer(ids, "RoomAreas", areas),
        object_layer(ids, "RoomFurniture", furniture),
        object_layer(ids, "KidLamps", lamps, [prop("group", True)], visible=False),
        object_layer(ids, "RoomDoorArt", art),
        object_layer(ids, "RoomDoors", doors + switches),
        object_layer(ids, "RoomTargets", marks),
        object_layer(ids, "RoomAmbience", zones),
    ]
    return {
        "compressionlevel": -1, "height": height, "infinite": False, "layers": layers,
        "nextlayerid": ids.layer, "nextobjectid": ids.obj, "orientation": "orthogonal",
        "properties": [prop("originX", ROOMS_ORIGIN_X), prop("originY", ROOMS_TOP)],
        "renderorder": "right-down", "tiledversion": "1.8.2", "tileheight": TILE,
        "tilesets": [{"firstgid": 1, "source": "../art/village.tsj"}], "tilewidth": TILE,
        "type": "map", "version": "1.8", "width": width,
    }


# ------------------------------------------------------------------ the street's new layers

def build_street(targets):
    tmj = json.load(open(STREET))
    origin_y = next(p["value"] for p in tmj["properties"] if p["name"] == "originY")
    origin_x = next((p["value"] for p in tmj["properties"] if p["name"] == "originX"), 0)
    # What an earlier run added goes first, so the result is the same each time.
    tmj["layers"] = [l for l in tmj["layers"] if l["id"] < FIRST_LAYER_ID]
    top_obj = max([o["id"] for l in tmj["layers"] for o in l.get("objects", [])] + [0])
    top_layer = max(l["id"] for l in tmj["layers"])
    if top_obj >= FIRST_OBJECT_ID or top_layer >= FIRST_LAYER_ID:
        sys.exit("Level1.tmj already uses object or layer ids this script hands out")
    ids = Ids(FIRST_OBJECT_ID, FIRST_LAYER_ID)
    # The scene's own backdrop follows the camera (one sun, layers wrapping with parallax); the map's
    # fixed copies of the same pictures would show behind it.
    for l in tmj["layers"]:
        if l["type"] == "imagelayer" and l["name"] in HIDDEN_IMAGE_LAYERS:
            l["visible"] = False

    def px(x):
        return (x - origin_x) * TILE

    def py(y):
        return (origin_y - y) * TILE

    buildings = [point(ids, n, "Building", px(x), py(y), [prop("SpriteRenderer.sprite", "art/buildings.json#" + s)])
                 for n, x, y, s in STREET_BUILDINGS]
    doors, art = [], []
    for x, y, op, door_art in STREET_DOORS:
        doors.append(rect(ids, "DoorAt_" + op, "DoorTrigger", px(x - DOOR_W / 2), py(y + DOOR_H), DOOR_W * TILE, DOOR_H * TILE, door_props(op)))
        if door_art:
            art.append(point(ids, "DoorArt_" + op, "Prop", px(x), py(y), [prop("SpriteRenderer.sprite", "art/doors.json#" + door_art)]))
    marks = []
    for x, y, field in STREET_TARGETS:
        marks.append(point(ids, field, "", px(x), py(y)))
        targets[field] = (x, y)
    x0, y0, x1, y1 = VILLAGE_AREA
    area = rect(ids, "VillageArea", "CameraArea", px(x0), py(y1), (x1 - x0) * TILE, (y1 - y0) * TILE,
                [prop("CameraArea.size", json.dumps([x1 - x0, y1 - y0]))])
    rx0, ry0, rx1, ry1 = RAIN_AREA
    rain = rect(ids, "RainArea", "", px(rx0), py(ry1), (rx1 - rx0) * TILE, (ry1 - ry0) * TILE, [prop("tag", "Rain")])
    tmj["layers"] += [
        object_layer(ids, "StreetBuildings", buildings),
        object_layer(ids, "StreetDoorArt", art),
        object_layer(ids, "StreetDoors", doors),
        object_layer(ids, "StreetTargets", marks),
        object_layer(ids, "VillageAreas", [area, rain]),
    ]
    tmj["nextobjectid"] = max(tmj.get("nextobjectid", 1), ids.obj)
    tmj["nextlayerid"] = max(tmj.get("nextlayerid", 1), ids.layer)
    return tmj


def set_hero(tmj, targets):
    hero = next(o for l in tmj["layers"] for o in l.get("objects", []) if o.get("type") == "Hero")
    mine = {"Playermovement." + f for f in TARGET_FIELDS} | {"Playermovement.backGroundList"}
    props = [p for p in hero.get("properties", []) if p["name"] not in mine]
    missing = [f for f in TARGET_FIELDS if f not in targets]
    if missing:
        sys.exit("no place for the door targets " + ", ".join(missing))
    props += [prop("Playermovement." + f, fmt(targets[f])) for f in TARGET_FIELDS]
    props.append(prop("Playermovement.backGroundList", json.dumps(["House4Backdrop", "House4BackdropDark"])))
    hero["properties"] = props


# ------------------------------------------------------------------ the door buttons' canvas

def build_buttons():
    ops = [op for a in AREAS for _, op, _ in a[4]] + [op for _, _, op, _ in STREET_DOORS]
    children = []
    for op in ops:
        children.append({
            "name": op,
            "active": False,
            "position": [0, 260],
            "components": [
                {"type": "RectTransform", "fields": {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "sizeDelta": [420, 130]}},
                {"type": "Image", "fields": {"sprite": "art/ui_panel.json#button", "type": "Sliced", "pixelScale": 4}},
                {"type": "Button", "fields": {"pressedSprite": "art/ui_panel.json#button_pressed", "onClick": door_calls(op)}},
            ],
            "children": [{"name": "Label", "components": [{"type": "Text", "fields": {
                "text": label(op), "fontSize": 52, "color": "#FFF4D6", "alignment": "MiddleCenter"}}]}],
        })
    children.append(door_pass())
    return {"name": "DoorButtons", "layer": "UI", "components": [{"type": "Canvas"}], "children": children}, ops


# Doors a hero climbs through rather than opens make no door sound.
QUIET_DOORS = ("Well_R", "Well_L")
PASS = "/DoorButtons/DoorPass"


def door_calls(op):
    calls = []
    if op in QUIET_DOORS:
        calls.append({"target": PASS, "component": "DoorSound", "operation": "QuietDoorBoolSet"})
    calls.append({"target": "/Hero", "component": "Playermovement", "operation": op})
    # The controller shows the pass overlay, whose clip plays the door sound and brings the stripes in and out.
    calls.append({"target": "/PostController", "component": "PostPr", "operation": "door1R"})
    return calls


def door_pass():
    def stripe(name, y):
        return {"name": name, "active": False, "components": [
            {"type": "RectTransform", "fields": {"anchorMin": [0, y], "anchorMax": [1, y], "pivot": [0.5, y], "sizeDelta": [0, 120]}},
            {"type": "Image", "fields": {"color": "#000000", "raycastTarget": False}}]}
    return {"name": "DoorPass", "active": False, "components": [
        {"type": "RectTransform", "fields": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}},
        {"type": "AudioSource", "fields": {"clip": "door_open", "volume": 0.65}},
        {"type": "Animator", "fields": {"controller": "anim/doorPass.controller.json"}},
        {"type": "DoorSound", "fields": {"doorSound": "./DoorPass", "BlckStripe1": "./DoorPass/StripeTop", "BlckStripe2": "./DoorPass/StripeBottom",
                                         "resumeUI": "/CombatCanvas/Hud"}},
    ], "children": [stripe("StripeTop", 1), stripe("StripeBottom", 0)]}


def write(path, data):
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, indent=1, ensure_ascii=False)
        f.write("\n")


def write_tmj(path, tmj):
    # Tile data one map row per line, as the level split writes it, so a diff shows which cells changed.
    tmj = copy.deepcopy(tmj)
    rows = {}
    for i, layer in enumerate(tmj["layers"]):
        if layer["type"] == "tilelayer":
            w = layer["width"]
            rows[i] = [", ".join(str(v) for v in layer["data"][r * w:(r + 1) * w]) for r in range(layer["height"])]
            layer["data"] = f"@@DATA{i}@@"
    text = json.dumps(tmj, indent=1, ensure_ascii=False)
    for i, r in rows.items():
        text = text.replace(f'"@@DATA{i}@@"', "[\n" + ",\n".join(r) + "]", 1)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text + "\n")


STREET_LAYERS = {"StreetBuildings", "StreetDoorArt", "StreetDoors", "StreetTargets", "VillageAreas"}
ROOM_LAYERS = {"RoomWalls", "House4Backdrop", "House4BackdropDark", "RoomFloors", "RoomRock", "RoomAreas",
               "RoomFurniture", "KidLamps", "RoomDoorArt", "RoomDoors", "RoomTargets", "RoomAmbience"}


def refuse_placed_layers():
    # The maps are edited in Tiled since; a run would drop or renumber what was placed there.
    street = [l["name"] for l in json.load(open(STREET))["layers"] if l["id"] >= FIRST_LAYER_ID and l["name"] not in STREET_LAYERS]
    rooms = [l["name"] for l in json.load(open(ROOMS))["layers"] if l["name"] not in ROOM_LAYERS]
    if street or rooms:
        sys.exit("Level1's maps hold layers this script did not make (" + ", ".join(street + rooms) +
                 "); it would drop them. Edit the maps in Tiled instead.")


def main():
    refuse_placed_layers()
    g = gids()
    targets = {}
    rooms = build_rooms(g, targets)
    street = build_street(targets)
    set_hero(street, targets)
    buttons, ops = build_buttons()
    if len(ops) != len(set(ops)):
        sys.exit("an operation has two doors")
    write_tmj(ROOMS, rooms)
    write_tmj(STREET, street)
    write(BUTTONS, buttons)
    print(f"{len(AREAS)} interiors, {len(ops)} doors, {len(targets)} targets")


if __name__ == "__main__":
    main()
