#!/usr/bin/env python3
"""Splits a level written as one scene file (every object inline) into templates, a Tiled map and a
short scene file naming the map. Rerun it on an inline scene file after merging edits to it:

    python3 tools/LevelSplit/level_split.py OLD_SCENE.json [--scenes scenes] [--name Level1]

Writes scenes/templates/<rig>.json, scenes/levels/<name>.tmj and scenes/<name>.json. Objects it does
not recognise (and template copies such as the ones added at the end of the object list) stay in the
scene file as they are, in their order; each is listed on the console.
"""
import argparse
import copy
import json
import os
import sys

TILE = 20                      # map pixels per world unit (one tile)
TILESET = "../art/village.tsj"

# Whole objects that become rigs: one template each, copied by the scene file.
RIGS = {
    "Main Camera": "CameraRig", "Post": "PostVolume", "Controls": "HeroControls", "Canvas": "TouchCanvas",
    "PostController": "PostController", "CombatCanvas": "CombatHud",
}
# Objects unique to the level: they stay inline in the scene file.
UNIQUE = {"Quests", "QuickLoad"}
# Guard variants by object name; their shared part is the template "Guard".
GUARDS = {
    "GuardPatrol": "GuardPatrol", "GuardShield": "GuardShield", "GuardQuick": "GuardQuick", "GuardSeeker": "GuardSeeker",
    "GuardAlarmA": "GuardAlarm", "GuardAlarmB": "GuardAlarm", "GuardFood": "GuardFood", "GuardYield": "GuardYield",
}
# Fields that belong to the placed object, not its template.
INSTANCE_FIELDS = {
    "Guard": {("", "OldMan", "quest"), ("", "OldMan", "objectiveEnemy"), ("", "OldMan", "completetObjNumber"), ("", "OldMan", "nextObjNumber")},
    "MaskCloseArea": {("", "MaskClose", "tileMask"), ("", "MaskClose", "tileMaskDark")},
    "MaskOpenArea": {("", "MaskOpen", "tileMask"), ("", "MaskOpen", "tileMaskDark")},
    "AlarmZone": {("", "GizmoScript", "enemyCollector")},
    "RespawnPoint": {("", "SaveEnemyList", "objectList"), ("", "SaveEnemyList", "backNum")},
    "Prop": {("", "SpriteRenderer", "sprite")},
    "Building": {("", "SpriteRenderer", "sprite")},
}
OBJECT_KEYS = ("tag", "layer", "active", "scale", "rotation")
# Layer mask fields: written as lists of layer names, never as numbers.
MASK_FIELDS = {("Playermovement", f) for f in ("ground", "wood", "rock", "grass", "metal", "enemiesLayer", "arrowLayer")} \
    | {("WallSlide", "ground"), ("WallSlide2", "ground"), ("WallSlideUnCheck", "ground"), ("OldMan", "playerLayer")}
LAYERS = []


class Unsplittable(Exception):
    pass


def load_layers(scenes):
    with open(os.path.join(scenes, "data/layers.json")) as f:
        return json.load(f)["layers"]


# ---------------------------------------------------------------- references

def normalise(obj, self_name, roots):
    """A copy of obj whose field values name itself as "." and its children as "./child"; other paths are
    scene paths, which a template copy finds when it has no child of that name."""
    def fix(v):
        if isinstance(v, str):
            if v == self_name:
                return "."
            if v.startswith(self_name + "/"):
                return "./" + v[len(self_name) + 1:]
            return v
        if isinstance(v, list):
            return [fix(x) for x in v]
        if isinstance(v, dict):
            # Template names and the operation, component and argument of an event call are not object paths.
            return {k: (x if k in ("template", "operation", "component", "arg") else fix(x)) for k, x in v.items()}
        return v

    def mask(comp, field, v):
        if (comp, field) in MASK_FIELDS and isinstance(v, int) and not isinstance(v, bool):
            return [LAYERS[i] for i in range(32) if v >> i & 1]
        return v

    def walk(o):
        o = copy.deepcopy(o)
        if isinstance(o.get("layer"), int):
            o["layer"] = LAYERS[o["layer"]]
        for c in o.get("components", []):
            if "fields" in c:
                c["fields"] = {k: mask(c["type"], k, fix(v)) for k, v in c["fields"].items()}
        if "overrides" in o:
            o["overrides"] = {k: {f: fix(v) for f, v in fs.items()} for k, fs in o["overrides"].items()}
        o["children"] = [walk(ch) for ch in o.get("children", [])]
        if not o["children"]:
            del o["children"]
        return o
    return walk(obj)


# ---------------------------------------------------------------- flattening

def flatten(obj):
    """(structure, values): the children/component layout, and every value by (path, component, index, field)
    with object keys as (path, None, 0, key)."""
    values, structure = {}, []

    def walk(o, path):
        structure.append((path, tuple(c["type"] for c in o.get("components", [])), o.get("template")))
        for k in OBJECT_KEYS + ("position",):
            if k in o and not (path == "" and k == "position"):
                values[(path, None, 0, k)] = o[k]
        seen = {}
        for c in o.get("components", []):
            i = seen.get(c["type"], 0)
            seen[c["type"]] = i + 1
            if "enabled" in c:
                values[(path, c["type"], i, "#enabled")] = c["enabled"]
            for f, v in c.get("fields", {}).items():
                values[(path, c["type"], i, f)] = v
        for ch in o.get("children", []):
            walk(ch, ch["name"] if path == "" else path + "/" + ch["name"])
    walk(obj, "")
    return structure, values


def strip(obj, keep):
    """A copy of obj holding only the values whose keys are in keep (position of the root dropped)."""
    def walk(o, path):
        o = copy.deepcopy(o)
        for k in OBJECT_KEYS + ("position",):
            if k in o and (path == "" and k == "position" or (path, None, 0, k) not in keep):
                del o[k]
        seen = {}
        for c in o.get("components", []):
            i = seen.get(c["type"], 0)
            seen[c["type"]] = i + 1
            if "enabled" in c and (path, c["type"], i, "#enabled") not in keep:
                del c["enabled"]
            if "fields" in c:
                c["fields"] = {f: v for f, v in c["fields"].items() if (path, c["type"], i, f) in keep}
                if not c["fields"]:
                    del c["fields"]
        kids = []
        for ch in o.get("children", []):
            kids.append(walk(ch, ch["name"] if path == "" else path + "/" + ch["name"]))
        if kids:
            o["children"] = kids
        return o
    return walk(obj, "")


def plain_paths(v):
    """Map properties name scene objects plainly ("Hero"); the map reader makes them scene paths."""
    if isinstance(v, str):
        return v[1:] if v.startswith("/") else v
    if isinstance(v, list):
        return [plain_paths(x) for x in v]
    if isinstance(v, dict):
        return {k: plain_paths(x) for k, x in v.items()}
    return v


def apply_values(node, values):
    """Sets flattened values (as from flatten) on a node of the same layout."""
    def walk(o, path):
        for k in OBJECT_KEYS:
            if (path, None, 0, k) in values:
                o[k] = values[(path, None, 0, k)]
        seen = {}
        for c in o.get("components", []):
            i = seen.get(c["type"], 0)
            seen[c["type"]] = i + 1
            for (p, comp, index, field), v in values.items():
                if p == path and comp == c["type"] and index == i and field != "#enabled":
                    c.setdefault("fields", {})[field] = v
        for ch in o.get("children", []):
            walk(ch, ch["name"] if path == "" else path + "/" + ch["name"])
    walk(node, "")


def prop_of(key, value, owner):
    path, comp, index, field = key
    value = plain_paths(value)
    if comp is None:
        if path != "" or field not in ("tag", "layer", "active", "scale"):
            raise Unsplittable(f"{owner}: the object value {path}:{field} cannot be set from the map")
        name = field
    else:
        if index != 0 or field == "#enabled":
            raise Unsplittable(f"{owner}: {path}:{comp}[{index}].{field} cannot be set from the map")
        name = (path + ":" if path else "") + comp + "." + field
    if isinstance(value, bool):
        return {"name": name, "type": "bool", "value": value}
    if isinstance(value, int):
        return {"name": name, "type": "int", "value": value}
    if isinstance(value, float):
        return {"name": name, "type": "float", "value": value}
    if isinstance(value, str):
        return {"name": name, "type": "string", "value": value}
    return {"name": name, "type": "string", "value": json.dumps(value, separators=(", ", ": "))}


# ---------------------------------------------------------------- the split

class Split:
    def __init__(self, scenes, name, scene):
        self.scenes, self.name, self.scene = scenes, name, scene
        self.layers = load_layers(scenes)
        LAYERS[:] = self.layers
        self.roots = {o.get("name") for o in scene["objects"] if o.get("name")}
        self.templates = {}            # name -> node
        self.scene_objects = []        # the short scene file's objects
        self.map_layers = []           # Tiled layers in order
        self.next_id = 1
        self.layer_names = {}
        with open(os.path.join(scenes, "art/village.json")) as f:
            self.frames = {t["name"]: t["from"] for t in json.load(f)["meta"]["frameTags"]}
        self.width, self.height = 0, 0
        self.origin_y = None
        self.kept = []
        self.families = {}             # template name -> entries of its copies
        self.rig_instances = {}        # id(entry) -> the scene file's copy of a rig

    # world -> map pixels
    def px(self, x, y):
        return round(x * TILE, 4), round((self.origin_y - y) * TILE, 4)

    def layer_name(self, base):
        n = self.layer_names.get(base, 0) + 1
        self.layer_names[base] = n
        return base if n == 1 else f"{base} {n}"

    def object_layer(self, base, group=False):
        last = self.map_layers[-1] if self.map_layers else None
        if last and last["type"] == "objectgroup" and last["_base"] == base and not group:
            return last
        layer = {"_base": base, "type": "objectgroup", "name": self.layer_name(base), "objects": [], "draworder": "index",
                 "opacity": 1, "visible": True, "x": 0, "y": 0}
        if group:
            layer["properties"] = [{"name": "group", "type": "bool", "value": True}]
        self.map_layers.append(layer)
        return layer

    def place(self, layer, obj, template, props, shape=None):
        pos = obj.get("position", [0, 0])
        o = {"id": self.next_id, "name": obj["name"], "type": template or "", "rotation": 0, "visible": obj.get("active", True)}
        self.next_id += 1
        if shape:
            w, h = shape
            x, y = self.px(pos[0] - w / 2, pos[1] + h / 2)
            o.update({"x": x, "y": y, "width": round(w * TILE, 4), "height": round(h * TILE, 4)})
        else:
            x, y = self.px(*pos)
            o.update({"x": x, "y": y, "width": 0, "height": 0, "point": True})
        if "rotation" in obj:
            raise Unsplittable(f"{obj['name']}: rotated objects are not converted")
        if isinstance(props, dict):
            props["placed"] = (layer, o)
            o["_entry"] = props
        elif props:
            o["properties"] = props
        layer["objects"].append(o)

    # -- tile layers

    def grid_bounds(self):
        top, bottom, right = None, None, 0
        for o in self.scene["objects"]:
            for c in o.get("components", []):
                g = c.get("fields", {}).get("grid")
                if c["type"] == "TileCollider" and g and not o.get("position"):
                    oy = g["origin"][1]
                    top = oy if top is None else max(top, oy)
                    b = oy - len(g["rows"]) * g.get("cellSize", 1)
                    bottom = b if bottom is None else min(bottom, b)
                    right = max(right, g["origin"][0] + max((len(r) for r in g["rows"]), default=0))
        if top is None:
            raise Unsplittable("the level has no tile colliders")
        self.origin_y = top
        self.height = int(top - bottom)
        self.width = int(right)

    def tile_layer(self, obj):
        comps = {c["type"]: c for c in obj.get("components", [])}
        if set(comps) - {"TileCollider", "TileMapRenderer"} or "TileMapRenderer" not in comps or obj.get("children") or obj.get("position"):
            return None
        tr = comps["TileMapRenderer"]["fields"]
        tc = comps.get("TileCollider", {}).get("fields")
        grid = tr.get("grid") or (tc or {}).get("grid")
        if grid is None or grid.get("cellSize", 1) != 1 or tr.get("atlas") != "art/village.json":
            return None
        if tr.get("gridSource") not in (None, obj["name"]):
            return None
        symbols = {t["symbol"]: t["tile"] for t in tr.get("tiles", [])}
        ox, oy = grid["origin"]
        col0, row0 = int(ox), int(self.origin_y - oy)
        if col0 != ox or row0 != self.origin_y - oy:
            return None
        data = [0] * (self.width * self.height)
        for r, row in enumerate(grid["rows"]):
            for c, ch in enumerate(row):
                if ch == " ":
                    continue
                if tc is not None and ch not in tc.get("solid", "#"):
                    raise Unsplittable(f"{obj['name']}: '{ch}' draws but does not collide; split it into a layer of its own")
                if ch not in symbols:
                    continue
                data[(row0 + r) * self.width + col0 + c] = 1 + self.frames[symbols[ch]]
        props = []
        if tc is not None:
            layer = obj.get("layer", "Default")
            if isinstance(layer, int):
                layer = self.layers[layer]
            props.append({"name": "physicsLayer", "type": "string", "value": layer})
            if obj.get("tag", "ground") != "ground":
                props.append({"name": "tag", "type": "string", "value": obj["tag"]})
            if tc.get("isTrigger"):
                props.append({"name": "trigger", "type": "bool", "value": True})
        elif obj.get("tag"):
            props.append({"name": "tag", "type": "string", "value": obj["tag"]})
        props.append({"name": "sortingLayer", "type": "string", "value": tr.get("sortingLayer", "Default")})
        if tr.get("orderInLayer"):
            props.append({"name": "orderInLayer", "type": "int", "value": tr["orderInLayer"]})
        layer = {"type": "tilelayer", "name": obj["name"], "width": self.width, "height": self.height, "data": data,
                 "opacity": 1, "visible": obj.get("active", True), "x": 0, "y": 0, "properties": props}
        color = tr.get("color")
        if color:
            rgb, a = color[1:7], int(color[7:9], 16) if len(color) == 9 else 255
            layer["tintcolor"] = "#" + rgb.lower()
            layer["opacity"] = round(a / 255, 6)
        return layer

    # -- image layers (background rows of one picture)

    def image_layer(self, obj):
        kids = obj.get("children", [])
        if not kids or obj.get("components") or obj.get("position"):
            return None
        sprites = []
        for k in kids:
            comps = k.get("components", [])
            if len(comps) != 1 or comps[0]["type"] != "SpriteRenderer" or k.get("children"):
                return None
            f = comps[0].get("fields", {})
            if set(f) - {"sprite", "sortingLayer"} or not f.get("sprite", "").endswith(".png"):
                return None
            sprites.append((k, f))
        image = sprites[0][1]["sprite"]
        w, h = png_size(os.path.join(self.scenes, image))
        first = kids[0]["position"]
        for i, (k, f) in enumerate(sprites):
            if k["name"] != f"{obj['name']}{i}" or f != sprites[0][1] or k["position"] != [first[0] + i * w / TILE, first[1]]:
                return None
        left, top = first[0] - w / TILE / 2, first[1] + h / TILE / 2
        offx, offy = self.px(left, top)
        copies = -(-(self.width * TILE - offx) // w)
        if copies != len(kids):
            return None
        return {"type": "imagelayer", "name": obj["name"], "image": "../" + image, "offsetx": offx, "offsety": offy,
                "opacity": 1, "visible": True, "x": 0, "y": 0,
                "properties": [{"name": "repeatX", "type": "bool", "value": True},
                               {"name": "sortingLayer", "type": "string", "value": sprites[0][1].get("sortingLayer", "Default")}]}

    # -- templates

    def template_of(self, obj, tname, instance_keys=()):
        """Puts obj in the family of template tname; its properties are known once the whole family is
        (see finish_families), so they come back as an entry filled in later."""
        entry = {"obj": obj, "norm": normalise(obj, obj["name"], self.roots), "inst": instance_keys, "props": None, "placed": None}
        self.families.setdefault(tname, []).append(entry)
        return entry

    def family(self, tname, entries):
        """The template of a family: every value all members have, at the value most of them use; each
        member's properties are where it differs, plus its instance fields."""
        flat = [flatten(e["norm"]) for e in entries]
        if len({str(st) for st, _ in flat}) != 1:
            raise Unsplittable(f"the copies of {tname} differ in their children or components")
        inst_keys = entries[0]["inst"]
        keys = set().union(*(set(v) for _, v in flat))

        def is_inst(k):
            return (k[0], k[1], k[3]) in inst_keys or (k[0] == "" and k[1] is None and k[3] == "active")
        base_values = {}
        for k in sorted(keys, key=str):
            if is_inst(k) or not all(k in v for _, v in flat):
                continue
            seen = [json.dumps(v[k], sort_keys=True) for _, v in flat]
            mode = max(dict.fromkeys(seen), key=seen.count)
            base_values[k] = flat[seen.index(mode)][1][k]
        node = strip(entries[0]["norm"], set(base_values))
        apply_values(node, base_values)
        node["name"] = tname
        for e, (_, v) in zip(entries, flat):
            e["props"] = [prop_of(k, v[k], e["obj"]["name"]) for k in sorted(keys, key=str)
                          if k in v and not (k[1] is None and k[3] == "active")
                          and (k not in base_values or v[k] != base_values[k])]
        return node

    def finish_families(self):
        for tname, entries in self.families.items():
            try:
                self.templates[tname] = self.family(tname, entries)
            except Unsplittable as err:
                # The family stays inline: its objects leave the map for the scene file.
                for e in entries:
                    print(f"kept in the scene file: {e['obj']['name']}: {err}", file=sys.stderr)
                    self.kept.append(e["obj"]["name"])
                    if e["placed"] is not None:
                        layer, o = e["placed"]
                        layer["objects"].remove(o)
                        if not self.rig_instances.pop(id(e), None):
                            self.scene_objects.append(e["obj"])
                    else:
                        i = self.scene_objects.index(self.rig_instances.pop(id(e)))
                        self.scene_objects[i] = e["obj"]

    def guards(self, guards):
        """The shared template "Guard", one template per variant, and each guard's own properties."""
        norms = {g["name"]: normalise(g, g["name"], self.roots) for g in guards}
        flat = {n: flatten(o) for n, o in norms.items()}
        structures = {str(s) for s, _ in flat.values()}
        if len(structures) != 1:
            raise Unsplittable("the guards differ in their children or components")
        inst_fields = INSTANCE_FIELDS["Guard"]
        keys = set().union(*(set(v) for _, v in flat.values()))
        def is_inst(k):
            # A guard's facing (the sign of its x scale) is its own.
            return (k[0], k[1], k[3]) in inst_fields or (k[0] == "" and k[1] is None and k[3] in ("active", "scale"))
        # The shared template holds every value all guards have, at the value most of them use.
        base_values = {}
        for k in sorted(keys, key=str):
            if is_inst(k) or not all(k in v for _, v in flat.values()):
                continue
            seen = [json.dumps(v[k], sort_keys=True) for _, v in flat.values()]
            mode = max(dict.fromkeys(seen), key=seen.count)
            base_values[k] = list(flat.values())[seen.index(mode)][1][k]
        first = next(iter(norms.values()))
        base = strip(first, set(base_values))
        apply_values(base, base_values)
        base["name"] = "Guard"
        self.templates["Guard"] = base
        common = {k for k in base_values if all(v[k] == base_values[k] for _, v in flat.values())}
        result = {}
        for variant in dict.fromkeys(GUARDS[g["name"]] for g in guards):
            members = [n for n in norms if GUARDS[n] == variant]
            vkeys = {k for k in keys - common if not is_inst(k)
                     and all(k in flat[m][1] and flat[m][1][k] == flat[members[0]][1][k] for m in members)
                     and flat[members[0]][1][k] != base_values.get(k, object())}
            agreed = {k for k in keys - common if k in base_values and all(flat[m][1].get(k) == base_values[k] for m in members)}
            overrides, node = {}, {"template": "Guard", "name": variant}
            for k in sorted(vkeys, key=str):
                path, comp, index, field = k
                if comp is None or index != 0 or field == "#enabled":
                    raise Unsplittable(f"{variant}: {k} cannot be a template override")
                overrides.setdefault((path + ":" if path else "") + comp, {})[field] = flat[members[0]][1][k]
            if overrides:
                node["overrides"] = overrides
            self.templates[variant] = node
            for m in members:
                v = flat[m][1]
                result[m] = [prop_of(k, v[k], m) for k in sorted(keys - common - vkeys - agreed, key=str)
                             if k in v and not (k[1] is None and k[3] == "active")]
        return result

    # -- the whole level

    def run(self):
        self.grid_bounds()
        objs = self.scene["objects"]
        try:
            guard_props = self.guards([o for o in objs if o.get("name") in GUARDS])
        except Unsplittable as e:
            print("kept in the scene file: the guards:", e, file=sys.stderr)
            guard_props = None
        for obj in objs:
            name = obj.get("name", "")
            try:
                if "template" in obj or name in UNIQUE:
                    self.scene_objects.append(obj)
                elif name in RIGS:
                    entry = self.template_of(obj, RIGS[name])
                    inst = {"template": RIGS[name], "name": name}
                    for k in ("position", "active"):
                        if k in obj:
                            inst[k] = obj[k]
                    self.scene_objects.append(inst)
                    self.rig_instances[id(entry)] = inst
                elif name in GUARDS and guard_props is not None:
                    self.place(self.object_layer("Guards"), obj, GUARDS[name], guard_props[name])
                elif name == "Hero":
                    self.place(self.object_layer("Hero"), obj, "Hero", self.template_of(obj, "Hero"))
                elif name == "Lift":
                    self.place(self.object_layer("Lift"), obj, "Lift", self.template_of(obj, "Lift"))
                elif name == "RespawnPoints":
                    layer = self.object_layer("RespawnPoints", group=True)
                    layer["name"] = name
                    for ch in obj.get("children", []):
                        self.place(layer, ch, "RespawnPoint", self.template_of(ch, "RespawnPoint", INSTANCE_FIELDS["RespawnPoint"]))
                elif self.simple(obj):
                    pass
                else:
                    raise Unsplittable(f"{name}: not recognised")
            except Unsplittable as e:
                print("kept in the scene file:", e, file=sys.stderr)
                self.kept.append(name)
                self.scene_objects.append(obj)
        self.finish_families()

    def simple(self, obj):
        comps = [c["type"] for c in obj.get("components", [])]
        name = obj["name"]
        layer = self.tile_layer(obj) if "TileMapRenderer" in comps and not obj.get("children") else None
        if layer:
            self.map_layers.append(layer)
            return True
        layer = self.image_layer(obj) if not comps else None
        if layer:
            self.map_layers.append(layer)
            return True
        fields = obj.get("components", [{}])[0].get("fields", {}) if comps else {}
        if comps == ["SpriteRenderer"] and not obj.get("children"):
            sprite = fields.get("sprite", "")
            t = "Lamp" if sprite == "art/props.json#lamp_post" else "Building" if sprite.startswith("art/buildings.json") else "Prop"
            # Props drawn inside the house go on a layer of their own, so the map reads as the level does.
            base = "Interior" if self.map_layers and self.map_layers[-1]["name"].startswith("House") and self.map_layers[-1]["type"] == "tilelayer" else "Props"
            if self.map_layers and self.map_layers[-1].get("_base") == "Interior":
                base = "Interior"
            self.place(self.object_layer(base), obj, t, self.template_of(obj, t, INSTANCE_FIELDS.get(t, ())))
            return True
        if comps == ["BoxCollider"] and obj.get("layer") == "Trigger" and set(fields) == {"isTrigger", "size"} and fields["isTrigger"] and not obj.get("children"):
            props = [{"name": "tag", "type": "string", "value": obj["tag"]}] if obj.get("tag") else []
            self.place(self.object_layer("Triggers"), obj, None, props, shape=fields["size"])
            return True
        if len(comps) == 2 and comps[0] == "BoxCollider" and comps[1] in ("MaskClose", "MaskOpen") and not obj.get("children"):
            t = comps[1] + "Area"
            box = obj["components"][0]["fields"]
            node = copy.deepcopy(obj)
            node["components"][0]["fields"] = {k: v for k, v in box.items() if k != "size"}
            props = self.template_of(node, t, INSTANCE_FIELDS[t])
            self.place(self.object_layer("Doors"), obj, t, props, shape=box["size"])
            return True
        if comps == ["GizmoScript"] and not obj.get("children"):
            self.place(self.object_layer("Zones"), obj, "AlarmZone", self.template_of(obj, "AlarmZone", INSTANCE_FIELDS["AlarmZone"]))
            return True
        return False

    def write(self):
        tdir = os.path.join(self.scenes, "templates")
        for name, node in self.templates.items():
            write_json(os.path.join(tdir, name + ".json"), node)
        layers = []
        for i, l in enumerate(self.map_layers):
            l = {k: v for k, v in l.items() if not k.startswith("_")}
            if "objects" in l:
                l["objects"] = [finished(o) for o in l["objects"]]
            if l["type"] == "objectgroup" and not l["objects"]:
                continue
            l["id"] = len(layers) + 1
            layers.append(l)
        tmj = {
            "compressionlevel": -1, "height": self.height, "infinite": False, "layers": layers,
            "nextlayerid": len(layers) + 1, "nextobjectid": self.next_id, "orientation": "orthogonal",
            "properties": [{"name": "originY", "type": "float", "value": self.origin_y}],
            "renderorder": "right-down", "tiledversion": "1.8.2", "tileheight": TILE,
            "tilesets": [{"firstgid": 1, "source": TILESET}], "tilewidth": TILE, "type": "map", "version": "1.8",
            "width": self.width,
        }
        os.makedirs(os.path.join(self.scenes, "levels"), exist_ok=True)
        write_tmj(os.path.join(self.scenes, "levels", self.name + ".tmj"), tmj)
        write_json(os.path.join(self.scenes, self.name + ".json"), {"map": f"levels/{self.name}.tmj", "objects": self.scene_objects})


def finished(o):
    o = dict(o)
    entry = o.pop("_entry", None)
    if entry and entry["props"]:
        o["properties"] = entry["props"]
    return o


def png_size(path):
    with open(path, "rb") as f:
        head = f.read(24)
    return int.from_bytes(head[16:20], "big"), int.from_bytes(head[20:24], "big")


def write_json(path, node):
    with open(path, "w", newline="\n") as f:
        json.dump(node, f, indent=1, ensure_ascii=False)
        f.write("\n")


def write_tmj(path, tmj):
    # Tile data one map row per line, so a diff shows which cells changed.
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
    with open(path, "w", newline="\n") as f:
        f.write(text + "\n")


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("scene")
    ap.add_argument("--scenes", default=os.path.join(os.path.dirname(__file__), "..", "..", "scenes"))
    ap.add_argument("--name", default="Level1")
    a = ap.parse_args()
    with open(a.scene) as f:
        scene = json.load(f)
    if "map" in scene:
        sys.exit(f"{a.scene} already names a map; give the inline scene file (e.g. from before the split)")
    s = Split(os.path.normpath(a.scenes), a.name, scene)
    s.run()
    s.write()
    print(f"{len(s.templates)} templates, {len(s.map_layers)} map layers, {len(s.scene_objects)} scene file objects"
          + (f"; kept inline: {', '.join(s.kept)}" if s.kept else ""))


if __name__ == "__main__":
    main()
