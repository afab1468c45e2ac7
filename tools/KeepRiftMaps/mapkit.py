"""Small helpers to write a Tiled map from code: terrain painted as world-unit rectangles and
auto-tiled, decoration by tile name, objects placed by template class with field overrides."""

import copy
import json
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SCENES = os.path.join(ROOT, "scenes")
TILE = 20
# Background layers with Tiled's own repeat and parallax (else the older repeatX property).
TILED_PARALLAX = False


def tile_ids(sheet):
    ts = json.load(open(os.path.join(SCENES, "art", sheet + ".tsj")))
    names = {}
    for t in ts["tiles"]:
        props = {p["name"]: p["value"] for p in t.get("properties", [])}
        key = props["name"] if "variant" not in props or props["variant"] == 1 else None
        if key is not None:
            names[key] = t["id"]
    return names


def prop(name, value):
    if isinstance(value, bool):
        return {"name": name, "type": "bool", "value": value}
    if isinstance(value, int):
        return {"name": name, "type": "int", "value": value}
    if isinstance(value, float):
        return {"name": name, "type": "float", "value": value}
    if isinstance(value, (list, dict)):
        return {"name": name, "type": "string", "value": json.dumps(value)}
    return {"name": name, "type": "string", "value": value}


# Which open sides pick which auto-tile piece (N, S, W, E open).
PIECES = {
    (1, 0, 1, 0): "top_left", (1, 0, 0, 0): "top", (1, 0, 0, 1): "top_right",
    (0, 0, 1, 0): "left", (0, 0, 0, 0): "inner", (0, 0, 0, 1): "right",
    (0, 1, 1, 0): "bottom_left", (0, 1, 0, 0): "bottom", (0, 1, 0, 1): "bottom_right",
    (1, 1, 1, 0): "thin_left", (1, 1, 0, 0): "thin", (1, 1, 0, 1): "thin_right",
    (1, 0, 1, 1): "column_top", (0, 0, 1, 1): "column", (0, 1, 1, 1): "column_bottom",
    (1, 1, 1, 1): "single",
}


class Map:
    def __init__(self, width, top, bottom, sheet):
        self.w = width
        self.top = top
        self.h = top - bottom
        self.sheet = sheet
        self.ids = tile_ids(sheet)
        self.materials = {}      # layer name -> set of (col, row)
        self.material_family = {}
        self.material_props = {}
        self.decor = {}          # layer name -> {(col,row): tile}
        self.decor_props = {}
        self.layer_order = []
        self.objects = {}        # object layer -> list
        self.object_layer_props = {}
        self.images = []
        self.properties = []
        self.next_id = 1

    # world cell (x, y bottom) -> column, row
    def cell(self, x, y):
        return int(x), int(self.top - 1 - y)

    def _layer(self, name):
        if name not in self.layer_order:
            self.layer_order.append(name)

    def material(self, layer, family, props):
        self._layer(layer)
        self.materials.setdefault(layer, set())
        self.material_family[layer] = family
        self.material_props[layer] = props

    def fill(self, layer, x0, x1, y0, y1):
        """Solid cells of a material over world x0..x1, y0..y1 (bottom..top), half-open."""
        for x in range(int(x0), int(x1)):
            for y in range(int(y0), int(y1)):
                c = self.cell(x, y)
                if 0 <= c[0] < self.w and 0 <= c[1] < self.h:
                    self.materials[layer].add(c)

    def carve(self, x0, x1, y0, y1):
        for layer in self.materials:
            for x in range(int(x0), int(x1)):
                for y in range(int(y0), int(y1)):
                    self.materials[layer].discard(self.cell(x, y))

    def decor_layer(self, layer, props):
        self._layer(layer)
        self.decor.setdefault(layer, {})
        self.decor_props[layer] = props

    def put(self, layer, x, y, tile):
        c = self.cell(x, y)
        if 0 <= c[0] < self.w and 0 <= c[1] < self.h:
            self.decor[layer][c] = tile

    def put_rect(self, layer, x0, x1, y0, y1, tile):
        for x in range(int(x0), int(x1)):
            for y in range(int(y0), int(y1)):
                self.put(layer, x, y, tile)

    def obj_layer(self, name, props=()):
        self.objects.setdefault(name, [])
        self.object_layer_props[name] = list(props)

    def _obj(self, layer, o):
        o["id"] = self.next_id
        self.next_id += 1
        self.objects[layer].append(o)
        return o

    def point(self, layer, name, cls, x, y, props=None):
        return self._obj(layer, {"name": name, "type": cls, "rotation": 0, "visible": True,
                                 "x": x * TILE, "y": (self.top - y) * TILE, "width": 0, "height": 0, "point": True,
                                 "properties": [prop(k, v) for k, v in (props or {}).items()]})

    def rect(self, layer, name, cls, x0, x1, y0, y1, props=None):
        o = {"name": name, "type": cls, "rotation": 0, "visible": True,
             "x": x0 * TILE, "y": (self.top - y1) * TILE, "width": (x1 - x0) * TILE, "height": (y1 - y0) * TILE}
        if props:
            o["properties"] = [prop(k, v) for k, v in props.items()]
        return self._obj(layer, o)

    def image(self, name, image, sorting, offset_y, parallax, props=()):
        self.images.append((name, image, sorting, offset_y, parallax, list(props)))

    # ---- output

    def _solid_any(self):
        s = set()
        for cells in self.materials.values():
            s |= cells
        return s

    def _autotile(self, layer, solid):
        fam = self.material_family[layer]
        data = [0] * (self.w * self.h)

        def sol(c, r):
            if c < 0 or c >= self.w or r < 0 or r >= self.h:
                return True
            return (c, r) in solid

        for (c, r) in self.materials[layer]:
            n, s, w, e = (not sol(c, r - 1)), (not sol(c, r + 1)), (not sol(c - 1, r)), (not sol(c + 1, r))
            piece = PIECES[(int(n), int(s), int(w), int(e))]
            if piece == "inner":
                if not sol(c - 1, r - 1):
                    piece = "inner_top_left"
                elif not sol(c + 1, r - 1):
                    piece = "inner_top_right"
                elif not sol(c - 1, r + 1):
                    piece = "inner_bottom_left"
                elif not sol(c + 1, r + 1):
                    piece = "inner_bottom_right"
            name = f"{fam}_{piece}"
            # Long runs of tops and insides take one of three looks.
            h = (c * 7 + r * 13) % 5
            if piece in ("top", "inner") and h >= 3:
                name = f"{name}_{h - 1}"
            data[r * self.w + c] = self.ids[name] + 1
        return data

    def to_json(self):
        layers = []
        lid = 1
        for (name, image, sorting, offset_y, parallax, props) in self.images:
            layer = {"type": "imagelayer", "name": name, "image": "../art/" + image, "offsetx": 0.0,
                     "offsety": float(offset_y), "opacity": 1, "visible": True, "x": 0, "y": 0,
                     "properties": [prop("sortingLayer", sorting)] + props, "id": lid}
            if TILED_PARALLAX:
                layer.update({"repeatx": True, "parallaxx": parallax, "parallaxy": 1.0})
            else:
                layer["properties"].append(prop("repeatX", True))
            layers.append(layer)
            lid += 1
        solid = self._solid_any()
        for name in self.layer_order:
            if name in self.materials:
                data = self._autotile(name, solid)
                props = self.material_props[name]
            else:
                data = [0] * (self.w * self.h)
                for (c, r), tile in self.decor[name].items():
                    data[r * self.w + c] = self.ids[tile] + 1
                props = self.decor_props[name]
            layers.append({"type": "tilelayer", "name": name, "width": self.w, "height": self.h, "data": data,
                           "opacity": 1, "visible": True, "x": 0, "y": 0,
                           "properties": [prop(k, v) for k, v in props.items()], "id": lid})
            lid += 1
        for name, objs in self.objects.items():
            l = {"type": "objectgroup", "name": name, "objects": objs, "draworder": "index", "opacity": 1,
                 "visible": True, "x": 0, "y": 0, "id": lid}
            if self.object_layer_props[name]:
                l["properties"] = [prop(k, v) for k, v in self.object_layer_props[name]]
            layers.append(l)
            lid += 1
        return {"compressionlevel": -1, "height": self.h, "infinite": False, "layers": layers,
                "nextlayerid": lid, "nextobjectid": self.next_id, "orientation": "orthogonal",
                "properties": [prop("originY", float(self.top))] + self.properties,
                "renderorder": "right-down", "tiledversion": "1.8.2", "tileheight": TILE,
                "tilesets": [{"firstgid": 1, "source": f"../art/{self.sheet}.tsj"}],
                "tilewidth": TILE, "type": "map", "version": "1.8", "width": self.w}

    def write(self, path):
        tmj = self.to_json()
        # One map row per line, so a diff shows which cells changed.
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
