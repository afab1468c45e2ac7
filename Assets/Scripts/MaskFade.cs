using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>The tint-alpha write both doorway masks share.</summary>
internal static class MaskFade
{
    /// <summary>Sets the tint alpha of the map (and of the dark map if there is one), keeping the tint's colour.</summary>
    public static void SetAlpha(TileMapRenderer map, TileMapRenderer? dark, float alpha)
    {
        var c = map.color;
        c.a = alpha;
        map.color = c;
        if (dark == null) return;
        var d = dark.color;
        d.a = alpha;
        dark.color = d;
    }
}
