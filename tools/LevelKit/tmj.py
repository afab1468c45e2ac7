"""Reads and writes Tiled JSON maps the way the level tools keep them: Tiled's keys, one map row of tile
data per line, so a diff shows which cells changed."""
import copy
import json


def read(path):
    with open(path, encoding="utf-8") as f:
        return json.load(f)


def write(path, tmj):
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


def prop(name, value, kind=None):
    if kind is None:
        kind = "bool" if isinstance(value, bool) else "int" if isinstance(value, int) else "float" if isinstance(value, float) else "string"
    return {"name": name, "type": kind, "value": value}


def point(oid, name, cls, x, y, props=()):
    o = {"id": oid, "name": name, "type": cls, "rotation": 0, "visible": True, "x": x, "y": y,
         "width": 0, "height": 0, "point": True}
    if props:
        o["properties"] = list(props)
    return o


def rect(oid, name, cls, x, y, w, h, props=()):
    o = {"id": oid, "name": name, "type": cls, "rotation": 0, "visible": True, "x": x, "y": y,
         "width": w, "height": h}
    if props:
        o["properties"] = list(props)
    return o


def object_layer(lid, name, objects, props=()):
    l = {"type": "objectgroup", "name": name, "objects": objects, "opacity": 1, "visible": True, "x": 0, "y": 0,
         "id": lid, "draworder": "topdown"}
    if props:
        l["properties"] = list(props)
    return l
