#!/usr/bin/env python3
"""Writes scenes/levels/Level8.tmj, the climb to the great lantern: its terrain from the blocks below
(auto-tiled with the summit sheet), and its objects. Run it after changing the layout here, then open the
map in Tiled to check it; small moves can be made in Tiled directly, but a run of this script writes over
them.

    python3 tools/Level8/level8_map.py
"""
import json
import os
import sys

HERE = os.path.dirname(__file__)
sys.path.insert(0, os.path.join(HERE, "..", "LevelKit"))
import tmj  # noqa: E402
from tmj import prop, point, rect, object_layer  # noqa: E402

ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
SCENES = os.path.join(ROOT, "scenes")
T = 20
W, H = 224, 42
ORIGIN_Y = 42.0  # world y of the map's top edge: a floor whose top is row r stands at y = 42 - r
MID_CLIMB = 20.0  # the camera's height halfway up the climb


def tile_ids(name, first):
    with open(os.path.join(SCENES, "art", name + ".tsj"), encoding="utf-8") as f:
        ts = json.load(f)
    ids = {}
    for t in ts["tiles"]:
        props = {p["name"]: p["value"] for p in t.get("properties", [])}
        if props.get("variant", 1) == 1:
            ids[props["name"]] = t["id"] + first
    # Tiled gives a tileset as many ids as its image has cells, which can be more than its tiles.
    rows = (ts["imageheight"] - 2 * ts["margin"] + ts["spacing"]) // (ts["tileheight"] + ts["spacing"])
    return ids, max(ts["tilecount"], ts["columns"] * rows)


# ------------------------------------------------------------------ terrain

grid = [[None] * W for _ in range(H)]


def fill(c0, c1, r0, r1, mat):
    for r in range(r0, r1 + 1):
        for c in range(c0, c1 + 1):
            grid[r][c] = mat


def clear(c0, c1, r0, r1):
    fill(c0, c1, r0, r1, None)


# The foot of the climb, a step up, the gap over the pit, the cliff path.
fill(0, 1, 0, 41, "cliff")
fill(0, 39, 36, 41, "cliff")
fill(40, 55, 33, 41, "cliff")
fill(60, 75, 31, 41, "cliff")
# Two steps up to the watch post, each a jump high.
fill(76, 83, 28, 41, "cliff")
fill(84, 91, 25, 41, "cliff")
# The watch post's plateau and the secret ledge above it.
fill(92, 99, 22, 41, "cliff")
fill(95, 98, 18, 18, "ledge")
# The drop beside the tower's outer wall, the passage under it, the lift pit.
fill(100, 135, 35, 41, "cliff")
fill(104, 104, 14, 31, "brick")
fill(131, 131, 8, 31, "brick")
clear(132, 135, 35, 35)
# The lantern tower: the gallery, its ceiling, the summit and the wall at the end.
fill(136, 223, 16, 41, "brick")
fill(140, 150, 8, 9, "brick")
fill(222, 223, 0, 41, "brick")


def piece(c, r):
    def open_(cc, rr):
        if cc < 0 or cc >= W or rr < 0 or rr >= H:
            return False
        return grid[rr][cc] != grid[r][c]
    n, s, w, e = open_(c, r - 1), open_(c, r + 1), open_(c - 1, r), open_(c + 1, r)
    if w and e:
        return "single" if n and s else "column_top" if n else "column_bottom" if s else "column"
    if n and s:
        return "thin_left" if w else "thin_right" if e else "thin"
    if n:
        return "top_left" if w else "top_right" if e else "top"
    if s:
        return "bottom_left" if w else "bottom_right" if e else "bottom"
    return "left" if w else "right" if e else "inner"


def ground_layer(ids, ledges):
    """The rock and brick, or with ledges set the wooden ledges (a layer has one footstep surface)."""
    data = [0] * (W * H)
    for r in range(H):
        for c in range(W):
            m = grid[r][c]
            if m is None or (m == "ledge") != ledges:
                continue
            if m == "ledge":
                left = c == 0 or grid[r][c - 1] != "ledge"
                right = c == W - 1 or grid[r][c + 1] != "ledge"
                name = "ledge_left" if left else "ledge_right" if right else "ledge"
            else:
                name = f"{m}_{piece(c, r)}"
            data[r * W + c] = ids[name]
    return data


def deco_layer(ids):
    data = [0] * (W * H)
    def put(c, r, name):
        data[r * W + c] = ids[name]
    for r in range(15, 31, 1):
        put(102, r, "deco_chain") if r % 5 == 0 else None
    put(96, 17, "deco_banner")
    for c in (141, 144, 147):
        put(c, 10, "deco_icicles")
    for c in (138, 154):
        put(c, 14, "deco_window")
    put(98, 21, "deco_crack")
    return data


# ------------------------------------------------------------------ objects

_next = [1]


def oid():
    _next[0] += 1
    return _next[0] - 1


def at(c, r, dy=0.0):
    """Tiled pixels of a point standing on the floor whose top is row r, at column c (may be fractional)."""
    return c * T, r * T - dy


def creature(name, cls, c, r, props=(), visible=True, face_left=False):
    x, y = at(c, r, 1)
    o = point(oid(), name, cls, x, y, list(props))
    if face_left:
        o.setdefault("properties", []).append(prop("scale", "[-1.1, 1.1]"))
    elif cls.startswith("Guard"):
        o.setdefault("properties", []).append(prop("scale", "[1.1, 1.1]"))
    if not visible:
        o["visible"] = False
    return o


def prop_sprite(name, c, r, sprite, sorting=None):
    x, y = at(c, r)
    props = [prop("SpriteRenderer.sprite", sprite)]
    if sorting:
        props.append(prop("SpriteRenderer.sortingLayer", sorting))
    return point(oid(), name, "Prop", x, y, props)


def mark_columns(columns, centre=166, reach=13, step=3):
    """Where a stage's warning marks stand: over a foe that comes out in view of the hero at the stage's
    start, else at the view's edge on the foe's side, the farther foe's mark further out."""
    marks = list(columns)
    for side in (1, -1):
        far = sorted((i for i, c in enumerate(columns) if (c - centre) * side > reach), key=lambda i: abs(columns[i] - centre))
        for k, i in enumerate(far):
            marks[i] = centre + side * (reach + step * k)
    return marks


def pickup(name, c, r, row, kind, sprite):
    x, y = at(c, r, 10)
    return point(oid(), name, "Pickup", x, y, [prop("ItemPickup.z", row), prop("ItemPickup.x", kind), prop("SpriteRenderer.sprite", sprite)])


# The ThoughtSpot and QuestArea templates keep their collider's offset (2.5 up) when a rectangle sizes it,
# so their rectangles are drawn that much lower for the area to stand on the floor.
OFFSET = 2.5


def thought(name, c, r, text, w=2, h=6, visible=True):
    o = rect(oid(), name, "ThoughtSpot", c * T, (r - h + OFFSET) * T, w * T, h * T, [prop("PlayerThinkScript.think", text)])
    if not visible:
        o["visible"] = False
    return o


def quest_area(name, c, r, comp, nxt, visible=True):
    o = rect(oid(), name, "QuestArea", c * T, (r - 6 + OFFSET) * T, 2 * T, 6 * T,
             [prop("QuestActiveColliderScript.compNum", comp), prop("QuestActiveColliderScript.nextNum", nxt)])
    if not visible:
        o["visible"] = False
    return o


def respawn(name, c, r, objects=()):
    x, y = at(c, r)
    props = [prop("SaveEnemyList.backNum", 0)]
    if objects:
        props.append(prop("SaveEnemyList.objectList", json.dumps(list(objects))))
    return point(oid(), name, "RespawnPoint", x, y, props)


def trigger(name, tag, x, y, w, h):
    return rect(oid(), name, "", x, y, w, h, [prop("tag", tag)])


QUESTS = [
    "Talk to Ilse, the old lantern keeper",
    "Climb the cliff path to the watch post",
    "Find Rook at the foot of the lantern tower",
    "Ride the lift and cross the gallery to the summit",
    "Hold the summit against Hale's last guards",
    "Bring down the brute at the lantern",
    "Beat the shield guard, then cross the wizard's circles",
    "Light the great lantern",
]


def build():
    level = point(oid(), "Level", "Level", 0, 0, [
        prop("LevelInfo.number", 8),
        prop("LevelInfo.title", "The last lantern"),
        prop("LevelInfo.tip", "The great lantern waits at the top. Watch each fight's warning: it tells you what comes next."),
        prop("LevelInfo.song", "music_summit"),
        prop("LevelInfo.quests", json.dumps(QUESTS)),
        prop("LevelInfo.questRespawns", json.dumps([
            "RespawnPoints/Start", "RespawnPoints/Cliff", "RespawnPoints/Watch", "RespawnPoints/Tower",
            "RespawnPoints/Summit1", "RespawnPoints/Summit2", "RespawnPoints/Summit3", "RespawnPoints/Summit3"])),
        prop("LevelInfo.questTasks", json.dumps([None, None, None, None, "Stage1", "Stage2", "Stage3", "LanternZone"])),
    ])
    # The summit's own night look, also after a rebirth (every quest here is outdoors, look 0).
    hero = point(oid(), "Hero", "Hero", 4 * T, 36 * T - 0.2, [prop("Playermovement.postProfileList", json.dumps(["data/profiles/summit.json"]))])
    objects = [level, hero,
        point(oid(), "LevelArea", "CameraArea", 0, 0) ]
    objects[-1] = rect(objects[-1]["id"], "LevelArea", "CameraArea", 0, 0, W * T, H * T, [prop("CameraArea.size", json.dumps([W, H]))])
    objects += [
        rect(oid(), "Pit", "Pit", 52 * T, 40 * T, 12 * T, 2 * T),
        rect(oid(), "LiftCall", "LiftCall", 132 * T, 14 * T, 4 * T, 21 * T),
        point(oid(), "Lift", "Lift", 134 * T, 35 * T + 5),
        trigger("DownLevel", "DownLevel", 134 * T - 10, 35 * T + 9, 20, 5),
        trigger("UpLevel", "UpLevel", 134 * T - 10, 16 * T - 5, 20, 4),
        rect(oid(), "LanternZone", "LanternEndZone", 216 * T, 11 * T, 4 * T, 5 * T),
    ]
    objects[-1]["visible"] = False
    scenery = [
        prop_sprite("LampFoot", 7, 36, "art/props.json#lamp_post"),
        prop_sprite("LampWatch", 93, 22, "art/props.json#lamp_post"),
        prop_sprite("LampGate", 163, 16, "art/props.json#lamp_post"),
        prop_sprite("GreatLantern", 218, 16, "art/summit_props.json#great_lantern_dark"),
        prop_sprite("SignCliff", 44, 33, "art/props.json#sign_arrow"),
        prop_sprite("SignTower", 128, 35, "art/props.json#sign_arrow"),
    ]
    stall = [
        rect(oid(), "ShopStall", "ShopStall", 113 * T, 32 * T, 6 * T, 3 * T),
        prop_sprite("StallCounter", 115, 35, "art/props.json#counter"),
        prop_sprite("StallCrate", 117.5, 35, "art/props.json#crate"),
        prop_sprite("StallBarrel", 113.5, 35, "art/props.json#barrel"),
    ]
    people = [
        point(oid(), "Ilse", "Villager_Ilse", 10 * T, 36 * T),
        point(oid(), "Rook", "Villager_Rook", 112 * T, 35 * T),
    ]
    items = [
        point(oid(), "ChestFoot", "Chest", 2.5 * T, 36 * T, [prop("Chest.coins", 30), prop("Chest.gemNum", 1)]),
        point(oid(), "ChestSecret", "Chest", 96.5 * T, 18 * T, [prop("Chest.coins", 80), prop("Chest.gemNum", 3)]),
        point(oid(), "ChestGallery", "Chest", 160 * T, 16 * T, [prop("Chest.coins", 40), prop("Chest.gemNum", 1)]),
        pickup("BreadCliff", 72, 31, 0, 0, "art/items.json#food_00"),
        pickup("PotionWatch", 99, 22, 1, 0, "art/items.json#potion_00"),
        pickup("StewTower", 126, 35, 0, 3, "art/items.json#food_03"),
        pickup("BreadGate", 161.5, 16, 0, 0, "art/items.json#food_00"),
        pickup("PotionGate", 162.5, 16, 1, 1, "art/items.json#potion_01"),
        point(oid(), "HeartWatch", "Heart", 98.5 * T, 22 * T - 20),
    ]
    creatures = [
        creature("Toad", "Toad", 22, 36, [prop("FatMan.distance", 2.0)]),
        creature("Snail", "Snail", 31, 36),
        creature("WhiteCap", "CapWalker", 45, 33),
        creature("Bee", "Bee", 51, 30),
        creature("Snapper", "Snapper", 65, 31),
        creature("PlantCliff", "PiranhaPlant", 74, 31, face_left=True),
        creature("RedCapWatch", "RedCap", 97, 22),
        creature("GuardTower", "GuardShield", 121, 35, face_left=True),
        point(oid(), "TrapGallery", "CeilingTrap", 145 * T, 10 * T),
        creature("RedCapGallery", "RedCap", 152, 16),
        creature("GuardGallery", "GuardQuick", 157, 16, face_left=True),
    ]
    thoughts = [
        thought("ThinkFoot", 15, 36, "Every light down there is one I lit on the way. Only the great one up there is still cold."),
        thought("ThinkDrop", 99, 22, "A long drop by the tower wall. I'll keep to the wall and slide down it."),
        thought("ThinkGate", 164, 16, "The summit. Whatever waits there ends tonight."),
    ]
    gates = [
        quest_area("WatchPost", 93, 22, 2, 3),
        quest_area("SummitGate", 165, 16, 4, 5),
    ]
    # The fight at the top, one invisible group layer per stage, switched on by its quest. Each stage
    # warns first (a thought and marks where the foes come from), then wakes its creatures.
    stage_layers = []
    lid = 10
    fights = [
        ("Stage1", "Boots on the stairs: Hale's last guards, from the east!", [("Guard1A", "GuardPatrol", 190), ("Guard1B", "GuardQuick", 196)], 5, 6, 0.0),
        ("Stage2", "The ground shakes. The brute! Shield his swings, roll under the chain.", [("Brute2", "Brute", 194), ("RedCap2", "RedCap", 188)], 6, 7, 3.0),
        ("Stage3", "The wizard! His two circles burn in turn: step where the light is out.", [("Guard3", "GuardShield", 172), ("Wizard3", "WizardTower", 200)], 0, 0, 2.0),
    ]
    stage_creatures = {}
    for name, line, foes, comp, nxt, shake in fights:
        foe_objs = []
        for fname, cls, c in foes:
            if cls == "WizardTower":
                # The wizard wakes wherever on the summit the hero stands when the stage begins.
                o = point(oid(), fname, cls, c * T, 16 * T, [prop("Entry:BoxCollider.size", "[64, 6]")])
                o["visible"] = False
            else:
                # Stage three's guard comes from the west, behind the hero who won stage two in the east.
                o = creature(fname, cls, c, 16, visible=False, face_left=fname != "Guard3")
            foe_objs.append(o)
        stage_creatures[name] = [f[0] for f in foes]
        # The marks blink and go out by themselves; the switch shows them again each time the tell is
        # switched on (a fall at the summit switches it on again).
        warning = thought(name + "Thought", 160, 16, line, w=62, h=10)
        marks = [point(oid(), f"{name}Mark{i}", "TellMark", *at(c, 13), []) for i, c in enumerate(mark_columns([c for _, _, c in foes]))]
        tell = object_layer(lid + 1, name + "Tell", [
            warning,
            *marks,
            point(oid(), name + "Marks", "TellMarks", 166 * T, 13 * T, [
                prop("ObjectActivatorAtStart.gameObjectCollector", json.dumps([f"/{name}Tell/{m['name']}" for m in marks]))]),
        ], [prop("group", True)])
        tell["visible"] = False
        stage = point(oid(), name + "Fight", "FightStage", 166 * T, 16 * T, [
            prop("FightStage.tell", name + "Tell"),
            prop("FightStage.creatures", json.dumps([f[0] for f in foes])),
            prop("FightStage.compNum", comp),
            prop("FightStage.nextNum", nxt),
            prop("FightStage.shakeIntensity", shake),
        ])
        stage["visible"] = True
        members = [stage]
        if name == "Stage1":
            # The fight has a song of its own from its first warning on.
            members.append(point(oid(), "FightSong", "FightSong", 166 * T, 16 * T, [prop("FightSong.song", "music_final_fight")]))
        if name == "Stage3":
            # The way out of the circles opens once the guard is beaten; the wizard casts all the while.
            foe_objs.append(quest_area("WizardCircle", 214, 16, 7, 8, visible=False))
            stage["properties"][1]["value"] = json.dumps(["Guard3"])
            stage["properties"].append(prop("FightStage.companions", json.dumps(["Wizard3"])))
            stage["properties"].append(prop("FightStage.openWhenWon", json.dumps(["WizardCircle"])))
        group = object_layer(lid, name, members, [prop("group", True)])
        group["visible"] = False
        stage_layers += [group, tell, object_layer(lid + 2, name + "Foes", foe_objs)]
        lid += 3
    respawns = [
        respawn("Start", 4, 36, ["Toad", "Snail", "WhiteCap", "Bee"]),
        respawn("Cliff", 61, 31, ["Snapper", "PlantCliff"]),
        respawn("Watch", 92.5, 22, ["RedCapWatch"]),
        respawn("Tower", 107, 35, ["GuardTower", "RedCapGallery", "GuardGallery"]),
        # After a fall at the summit the stage's tell is switched on again with its foes, so its marks show
        # once more on the side they come back from.
        respawn("Summit1", 166, 16, stage_creatures["Stage1"] + ["Stage1Tell"]),
        respawn("Summit2", 166, 16, stage_creatures["Stage2"] + ["Stage2Tell"]),
        respawn("Summit3", 166, 16, ["Guard3", "Stage3Tell"]),
    ]
    # The backdrop: Tiled's repeating image layers, the farther the slower across and, gently, upwards, with
    # the pictures centred on the view at the middle of the climb (the map's parallax origin).
    backdrop = []
    for i, (name, image, sorting, px, py) in enumerate([
            ("Sky", "bg_summit_sky.png", "Sky", 0.0, 0.0), ("Valley", "bg_summit_valley.png", "Far", 0.15, 0.05),
            ("Mist", "bg_summit_mist.png", "Middle", 0.35, 0.1), ("Crags", "bg_summit_crags.png", "Near", 0.55, 0.15)]):
        backdrop.append({"type": "imagelayer", "name": name, "image": "../art/" + image, "offsetx": -320.0,
                         "offsety": (ORIGIN_Y - MID_CLIMB) * T - 180.0, "opacity": 1, "parallaxx": px, "parallaxy": py,
                         "visible": True, "x": 0, "y": 0, "id": 60 + i,
                         "properties": [prop("repeatX", True), prop("sortingLayer", sorting)]})
    village, nv = tile_ids("village", 1)
    summit, _ = tile_ids("summit", 1 + nv)
    layers = backdrop + [
        {"type": "tilelayer", "name": "Deco", "width": W, "height": H, "data": deco_layer(summit), "opacity": 1,
         "visible": True, "x": 0, "y": 0, "id": 1, "properties": [prop("sortingLayer", "Buildings")]},
        {"type": "tilelayer", "name": "Ground", "width": W, "height": H, "data": ground_layer(summit, False), "opacity": 1,
         "visible": True, "x": 0, "y": 0, "id": 2, "properties": [prop("sortingLayer", "Ground")]},
        {"type": "tilelayer", "name": "Ledges", "width": W, "height": H, "data": ground_layer(summit, True), "opacity": 1,
         "visible": True, "x": 0, "y": 0, "id": 99, "properties": [prop("sortingLayer", "Ground")]},
        object_layer(3, "Objects", objects),
        object_layer(4, "Scenery", scenery + stall),
        object_layer(5, "People", people),
        object_layer(6, "Items", items),
        object_layer(7, "Creatures", creatures),
        object_layer(8, "Thoughts", thoughts + gates),
        object_layer(9, "RespawnPoints", respawns, [prop("group", True)]),
    ] + stage_layers
    return {
        "compressionlevel": -1, "height": H, "infinite": False, "layers": layers,
        "nextlayerid": lid, "nextobjectid": _next[0], "orientation": "orthogonal",
        "parallaxoriginx": 0, "parallaxoriginy": (ORIGIN_Y - MID_CLIMB) * T,
        "properties": [prop("originY", ORIGIN_Y)],
        "renderorder": "right-down", "tiledversion": "1.8.2", "tileheight": T,
        "tilesets": [{"firstgid": 1, "source": "../art/village.tsj"}, {"firstgid": 1 + nv, "source": "../art/summit.tsj"}],
        "tilewidth": T, "type": "map", "version": "1.8", "width": W,
    }


if __name__ == "__main__":
    tmj.write(os.path.join(SCENES, "levels", "Level8.tmj"), build())
    print("wrote scenes/levels/Level8.tmj")
