"""Writes the first layout of scenes/levels/Level2.tmj, the old road. After that the map is edited in Tiled;
run this again only to start the layout over (it overwrites the map)."""

import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from tilemap import Map, Tileset, REPO  # noqa: E402

W, H, GROUND = 282, 32, 24


def terrain(m):
    # (from x, to x, surface row, family): the ground's profile, west to east.
    profile = [
        (0, 2, 4, "earth"),        # the village's east wall behind the start
        (2, 18, 24, "earth"),
        (18, 30, 24, "meadow"),
        (30, 34, 27, "earth"),     # first ditch: 4 wide, 3 deep
        (34, 44, 24, "meadow"),
        (44, 52, 23, "meadow"),
        (52, 60, 21, "meadow"),    # the hillock with the first chest
        (60, 64, 23, "meadow"),
        (64, 84, 24, "earth"),
        (84, 89, 27, "earth"),     # second ditch: 5 wide
        (89, 104, 24, "meadow"),
        (104, 112, 24, "earth"),
        (112, 118, 22, "meadow"),  # the bank of the first plant
        (118, 121, 24, "earth"),
        (121, 124, 25, "earth"),   # the banks under the bridge's two ends
        (124, 129, 27, "earth"),   # the brook where the bridge broke: 5 wide, 3 deep, wade out
        (129, 131, 25, "earth"),
        (131, 168, 24, "earth"),   # the shelter's floor and the merchant's pitch
        (168, 172, 21, "meadow"),  # haystack step by the tree line
        (172, 205, 24, "meadow"),
        (205, 215, 23, "meadow"),
        (215, 230, 24, "meadow"),
        (230, 236, 22, "meadow"),  # bank of the second plant
        (236, 250, 24, "meadow"),
        (250, 256, 21, "meadow"),  # rise of the third plant, above the path
        (256, 270, 24, "meadow"),
        (270, 279, 24, "earth"),
        (279, W, 4, "earth"),      # the end of the road: thick woods
    ]
    for x0, x1, row, fam in profile:
        layer = "Grass" if fam == "meadow" else "Ground"
        m.fill(layer, fam, x0, x1, row)

    # The bridge over the stream, two planks missing in the middle.
    m.run("Wood", 119, 124, GROUND, "bridge_left", "bridge", "bridge_right")
    m.run("Wood", 129, 133, GROUND, "bridge_left", "bridge", "bridge_right")
    for x in (123, 129):
        m.put("Back", x, 25, "pile")
        m.put("Back", x, 26, "pile")
    for x in range(124, 129):
        m.put("Water", x, 26, "brook")
    for x in list(range(119, 124)) + list(range(129, 133)):
        m.put("Deco", x, GROUND - 1, "rail")

    # The shelter: posts, a dim back wall, a loft to climb, a thatched roof.
    for r in range(17, GROUND):
        for x in range(139, 156):
            m.put("Back", x, r, "shelter_back")
        m.put("Deco", 138, r, "shelter_post")
        m.put("Deco", 156, r, "shelter_post")
    m.run("Wood", 140, 148, 20, "loft_left", "loft", "loft_right")
    m.put("Roof", 136, 16, "thatch_left")
    m.run("Roof", 137, 158, 16, "thatch", "thatch", "thatch")
    m.put("Roof", 158, 16, "thatch_right")
    m.run("Roof", 139, 156, 15, "thatch_ridge", "thatch_ridge", "thatch_ridge")

    # The secret: a ledge in the tree line above the haystack step.
    m.run("Wood", 174, 180, 17, "loft_left", "loft", "loft_right")
    m.put("Deco", 169, 20, "hay")
    m.put("Deco", 171, 20, "hay")

    # The merchant's stall.
    m.put("Deco", 159, 20, "awning_left")
    m.put("Deco", 160, 20, "awning_right")
    m.put("Deco", 159, 23, "crate")
    m.put("Deco", 161, 23, "crate")

    # Fences, signs and the road's odds and ends.
    for x0, x1 in ((8, 14), (66, 74), (92, 100), (188, 196), (262, 268)):
        for x in range(x0, x1):
            row = GROUND - 1
            m.put("Deco", x, row, "fence_post" if (x - x0) % 3 == 0 else "fence")
    m.put("Deco", 100, GROUND - 1, "fence_broken")
    m.put("Deco", 110, GROUND - 1, "fence_post")
    for x, tag in ((4, "milestone"), (20, "thistle"), (40, "thistle"), (76, "hay"), (80, "puddle"),
                   (102, "thistle"), (134, "milestone"), (200, "thistle"), (240, "thistle"), (275, "signpost")):
        m.put("Deco", x, GROUND - 1, tag)
    m.put("Deco", 70, GROUND - 1, "hay")
    m.put("Deco", 58, 20, "thistle")


def main():
    ts = Tileset("road")
    m = Map(W, H, GROUND, ts)
    terrain(m)
    return m


if __name__ == "__main__":
    m = main()
    out = os.path.join(REPO, "scenes", "levels", "Level2.tmj")
    import objects_road
    objects_road.place(m)
    m.write(out, [
        ("Back", {"sortingLayer": "Buildings"}),
        ("Ground", {"physicsLayer": "Ground", "sortingLayer": "Ground"}),
        ("Grass", {"physicsLayer": "Grass", "sortingLayer": "Ground"}),
        ("Wood", {"physicsLayer": "Wood", "sortingLayer": "Ground"}),
        ("Deco", {"sortingLayer": "Ground", "orderInLayer": 1}),
        ("Roof", {"sortingLayer": "Foreground"}),
        ("Water", {"sortingLayer": "Foreground", "orderInLayer": 1}),
    ])
    print("wrote", out)
