using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// A flat pale copy of an atlas, frame for frame in the same cells: drawn a pixel out on each side behind
/// the original, it makes a light outline that reads on any dark wall.
/// </summary>
public static class Silhouette
{
    public static Atlas Of(Atlas source, string name)
    {
        var a = new Atlas(name, source.CellW, source.CellH, source.PivotX, source.PivotY);
        foreach (var tag in source.Tags)
        {
            var frames = new List<(Canvas, int)>();
            for (int i = tag.From; i <= tag.To; i++) frames.Add((Flat(source.Frames[i].Image), source.Frames[i].Duration));
            a.Add(tag.Name, frames, tag.Once);
        }
        return a;
    }

    private static Canvas Flat(Canvas src)
    {
        var c = new Canvas(src.Width, src.Height);
        for (int i = 0; i < src.Pixels.Length; i++)
            if (src.Pixels[i].A > 0) c.Pixels[i] = Pal.White;
        return c;
    }
}
