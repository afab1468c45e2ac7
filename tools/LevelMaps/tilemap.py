"""Small helpers that write a first layout of a Tiled map: solid terrain auto-tiled from a grid, decoration
tiles, and object layers. The map it writes is then the level's source, edited in Tiled like any other."""

import json
import os

REPO = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
TILE = 20

# Which of the twenty auto-tile pieces a solid cell takes, from which of its sides are open.
def piece(n, s, w, e, nw, ne, sw, se):
    if n and s and w and e:
        return "single"
    if n and s:
        return "thin_left" if w else "thin_right" if e else "thin"
    if w and e:
        return "column_top" if n else "column_bottom" if s else "column"
    if n:
        return "top_left" if w else "top_right" if e else "top"
    if s:
        return "bottom_left" if w else "bottom_right" if e else "bottom"
    if w:
        return "left"
    if e:
        return "right"
    if nw:
        return "inner_top_left"
    if ne:
        return "inner_top_right"
    if sw:
        return "inner_bottom_left"
    if se:
        return "inner_bottom_right"
    return "inner"


class Tileset:
    def __init__(self, name, firstgid=1):
        self.name = name
        self.firstgid = firstgid
        with open(os.path.join(REPO, "scenes", "art", name + ".tsj")) as f:
            tsj = json.load(f)
        self.ids = {}
        for t in tsj["tiles"]:
            props = {p["name"]: p["value"] for p in t.get("properties", [])}
            if props.get("variant", 1) == 1:
                self.ids[props["name"]] = t["id"]
        self.count = tsj["tilecount"]

    def gid(self, tag):
        if tag not in self.ids:
            raise KeyError(f"{self.name} has no tile {tag}")
        return self.firstgid + self.ids[tag]


class Map:
    def __init__(self, width, height, origin_y, tileset):
        self.w, self.h, self.origin_y = width, height, origin_y
        self.ts = tileset
        self.solid = {}  # layer name -> set of (x, row)
        self.family = {}  # (layer, x, row) -> surface family
        self.deco = {}  # layer name -> {(x, row): tag}
        self.tile_layer_props = {}
        self.image_layers = []
        self.object_layers = []
        self.props = []
        self.next_id = 1

    # Terrain: fill a block of solid cells of one surface family on a physics layer.
    def fill(self, layer, family, x0, x1, row0, row1=None):
        row1 = self.h - 1 if row1 is None else row1
        cells = self.solid.setdefault(layer, set())
        for x in range(x0, x1):
            for r in range(row0, row1 + 1):
                cells.add((x, r))
                self.family[(layer, x, r)] = family

    def clear(self, layer, x0, x1, row0, row1):
        cells = self.solid.setdefault(layer, set())
        for x in range(x0, x1):
            for r in range(row0, row1 + 1):
                cells.discard((x, r))

    def put(self, layer, x, row, tag):
        self.deco.setdefault(layer, {})[(x, row)] = tag

    def run(self, layer, x0, x1, row, left, mid, right):
        for x in range(x0, x1):
            self.put(layer, x, row, left if x == x0 else right if x == x1 - 1 else mid)

    def obj(self, layer, name, cls, x, y, props=None, w=0, h=0, point=None):
        """An object at world units (x, y): a point unless a size is given (then x, y is its centre)."""
        o = {"id": self.next_id, "name": name, "type": cls or "", "rotation": 0, "visible": True}
        self.next_id += 1
        py = (self.origin_y - y) * TILE
        if w or h:
            o.update(x=round((x - w / 2) * TILE, 3), y=round(py - h / 2 * TILE, 3), width=w * TILE, height=h * TILE)
        else:
            o.update(x=round(x * TILE, 3), y=round(py, 3), width=0, height=0, point=True)
        if props:
            o["properties"] = [prop(k, v) for k, v in props.items()]
        for l in self.object_layers:
            if l["name"] == layer:
                l["objects"].append(o)
                break
        else:
            self.object_layers.append({"type": "objectgroup", "name": layer, "objects": [o], "draworder": "index",
                                       "opacity": 1, "visible": True, "x": 0, "y": 0})
        return o

    def layer_objects(self, layer, props):
        for l in self.object_layers:
            if l["name"] == layer:
                l["properties"] = [prop(k, v) for k, v in props.items()]

    def data(self, layer):
        g = [0] * (self.w * self.h)
        cells = self.solid.get(layer, set())
        # Solid cells of every layer close an edge, so earth running into grass shows no seam.
        every = set().union(*self.solid.values()) if self.solid else set()
        for (x, r) in cells:
            if not (0 <= x < self.w and 0 <= r < self.h):
                continue
            def open_(dx, dr):
                nx, nr = x + dx, r + dr
                if nx < 0 or nx >= self.w or nr >= self.h:
                    return False  # the map's edges count as closed, so walls and floors run out cleanly
                if nr < 0:
                    return True
                return (nx, nr) not in every
            name = piece(open_(0, -1), open_(0, 1), open_(-1, 0), open_(1, 0),
                         open_(-1, -1), open_(1, -1), open_(-1, 1), open_(1, 1))
            fam = self.family[(layer, x, r)]
            tag = f"{fam}_{name}"
            # Long runs of plain top and inner tiles take the other looks now and then.
            if name in ("top", "inner"):
                k = (x * 7 + r * 13) % 5
                if k == 1:
                    tag += "_2"
                elif k == 3:
                    tag += "_3"
            g[r * self.w + x] = self.ts.gid(tag)
        for (x, r), tag in self.deco.get(layer, {}).items():
            if 0 <= x < self.w and 0 <= r < self.h:
                g[r * self.w + x] = self.ts.gid(tag)
        return g

    def write(self, path, tile_layers):
        layers = list(self.image_layers)
        lid = 1
        for l in layers:
            l["id"] = lid
            lid += 1
        for name, props in tile_layers:
            layers.append({"type": "tilelayer", "name": name, "width": self.w, "height": self.h, "opacity": 1,
                           "visible": True, "x": 0, "y": 0, "id": lid,
                           "properties": [prop(k, v) for k, v in props.items()], "data": self.data(name)})
            lid += 1
        for l in self.object_layers:
            l["id"] = lid
            lid += 1
            layers.append(l)
        m = {"compressionlevel": -1, "height": self.h, "infinite": False, "layers": layers, "nextlayerid": lid,
             "nextobjectid": self.next_id, "orientation": "orthogonal", "properties": self.props + [prop("originY", float(self.origin_y))],
             "renderorder": "right-down", "tiledversion": "1.8.2", "tileheight": TILE,
             "tilesets": [{"firstgid": self.ts.firstgid, "source": f"../art/{self.ts.name}.tsj"}],
             "tilewidth": TILE, "type": "map", "version": "1.8", "width": self.w}
        with open(path, "w") as f:
            json.dump(m, f, indent=1)
            f.write("\n")


def prop(name, value):
    if isinstance(value, bool):
        t = "bool"
    elif isinstance(value, int):
        t = "int"
    elif isinstance(value, float):
        t = "float"
    elif isinstance(value, (list, dict)):
        return {"name": name, "type": "string", "value": json.dumps(value)}
    else:
        t = "string"
    return {"name": name, "type": t, "value": value}
