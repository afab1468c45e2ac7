"""Writes the first layout of scenes/levels/Level3.tmj, Piranha marsh. After that the map is edited in Tiled;
run this again only to start the layout over (it overwrites the map)."""

import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from tilemap import Map, Tileset, REPO  # noqa: E402

W, H, GROUND = 232, 36, 24
WATER = GROUND + 1


def terrain(m):
    # (from x, to x, surface row, family) for the land; what is left between is open water.
    land = [
        (0, 2, 4, "mud"),            # thick reeds and mud behind the start
        (2, 14, 24, "bank"),
        (45, 49, 24, "bank"),        # a tussock in the water, home of the first snapper
        (62, 72, 24, "bank"),
        (72, 76, 22, "mud"), (76, 88, 20, "mud"),   # the mud stair up to the shaft's lip
        (88, 112, 30, "mud"),        # the hollow, reached down the shaft beside the dead tree
        (112, 116, 27, "mud"), (116, 120, 24, "mud"),
        (120, 146, 24, "bank"),
        (155, 159, 24, "bank"),      # second tussock
        (190, 200, 24, "bank"),      # the far bank at the foot of the hoist
        (200, 232, 12, "mud"),       # the toll post's high ground
        (230, 232, 2, "mud"),        # the end of the marsh
        (192, 196, 8, "trunk"),      # a dead tree top by the hoist: the secret ledge
    ]
    for x0, x1, row, fam in land:
        layer = {"bank": "Grass", "trunk": "Wood"}.get(fam, "Ground")
        if fam == "trunk" and (x0, x1) == (192, 196):
            m.fill(layer, fam, x0, x1, row, row)
            for x in range(x0, x1):
                m.put("Back", x, row + 1, "branch" if x == x0 else "roots" if x == x1 - 1 else "branch")
            continue
        m.fill(layer, fam, x0, x1, row)
    # The great dead tree: its face is the shaft's far wall, its rotten base an opening into the hollow.
    m.fill("Wood", "trunk", 90, 92, 8, 26)
    for x in (90, 91):
        m.put("Back", x, 27, "roots")

    # Boardwalks over the water (gaps of three: a running jump clears them with room to spare).
    for x0, x1 in ((14, 24), (27, 36), (39, 45), (52, 62), (146, 152), (159, 167), (170, 178), (181, 190)):
        m.run("Wood", x0, x1, GROUND, "walk_left", "walk", "walk_right")
    # Open water: a lit skin, then depth, in front of whatever falls in.
    solid = set().union(*m.solid.values())
    for x in range(W):
        if (x, GROUND) in solid or (x, GROUND + 1) in solid:
            continue
        if any((x, r) in solid for r in range(GROUND + 1, H)):
            continue
        m.put("Water", x, WATER, "water_top")
        for r in range(WATER + 1, H):
            m.put("Water", x, r, "water")
    # Reeds, lilies, stakes at the boardwalks' ends, dead stumps, fog over the water.
    for x, tag in ((3, "reeds"), (6, "cattail"), (10, "reeds_2"), (46, "reeds"), (63, "cattail"), (67, "reeds_2"),
                   (70, "stake"), (121, "reeds"), (125, "cattail"), (131, "reeds_2"), (136, "stump"), (140, "reeds"),
                   (145, "stake"), (156, "reeds_2"), (191, "cattail"), (203, "reeds"), (210, "stump"), (218, "reeds_2"), (224, "cattail")):
        row = next(r for r in range(H) if (x, r) in solid) - 1
        m.put("Deco", x, row, tag)
    for x in (25, 37, 50, 153, 168, 179):
        m.put("Deco", x, WATER - 1, "lily")
    for x0, x1 in ((14, 62), (146, 190)):
        for x in range(x0, x1):
            if (x * 5) % 7 < 4:
                m.put("Fog", x, WATER - 1, "fog_top")
    for x in (90, 96, 104, 110):
        m.put("Back", x, 29, "stump")
    for x in range(96, 100):
        m.put("Fog", x, 29, "fog_top")


def main():
    m = Map(W, H, GROUND, Tileset("marsh"))
    terrain(m)
    return m


if __name__ == "__main__":
    m = main()
    import objects_marsh
    objects_marsh.place(m)
    out = os.path.join(REPO, "scenes", "levels", "Level3.tmj")
    m.write(out, [
        ("Back", {"sortingLayer": "Buildings"}),
        ("Ground", {"physicsLayer": "Ground", "sortingLayer": "Ground"}),
        ("Grass", {"physicsLayer": "Grass", "sortingLayer": "Ground"}),
        ("Wood", {"physicsLayer": "Wood", "sortingLayer": "Ground"}),
        ("Deco", {"sortingLayer": "Ground", "orderInLayer": 1}),
        ("Water", {"sortingLayer": "Foreground"}),
        ("Fog", {"sortingLayer": "Foreground", "orderInLayer": 1}),
    ])
    print("wrote", out)
