/*
 * Collects the output of the art builders in memory and writes it to a folder as images, tilesets,
 * event files and icons. Build fills the atlases, backgrounds, events and icon; Write then looks
 * up the tileset atlases by name, so it needs a set that Build has filled. Names given in Build
 * become file names or lookup keys in Write, and the two must agree.
 */
using System.Text;
using System.Text.Json;
using Lanternvale.ArtGen.Art;
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen;

/// <summary>Everything the generator makes, built in memory so the gallery and mock can show it.</summary>
public sealed class ArtSet
{
    public List<Atlas> Atlases { get; } = [];
    /// <summary>
    /// Keyed by file name, then tag, then operation, with the frame number as the value.
    /// </summary>
    public Dictionary<string, Dictionary<string, Dictionary<string, int>>> Events { get; } = [];
    public List<(string Name, Canvas Image)> Backgrounds { get; } = [];
    /// <summary>
    /// A single pixel until Build assigns the real icon.
    /// </summary>
    public Canvas GameIcon { get; private set; } = new(1, 1);

    /// <summary>
    /// Returns the first atlas of that name and throws when there is none, so a renamed atlas stops
    /// Write at its tileset line.
    /// </summary>
    public Atlas this[string name] => Atlases.First(a => a.Name == name);

    /// <summary>The templates the objects tileset pictures (the repository's scenes/templates); null leaves it out.</summary>
    public string? TemplatesFolder { get; set; } = FindTemplates();

    private static string? FindTemplates()
    {
        // Climbs from the working directory first, then from the program's own folder. The first
        // folder holding the solution file ends the search, even when it has no templates and the
        // result is null.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Lanternvale.slnx")))
                    return Directory.Exists(Path.Combine(d.FullName, "scenes", "templates")) ? Path.Combine(d.FullName, "scenes", "templates") : null;
        return null;
    }

    public static ArtSet Build()
    {
        var set = new ArtSet();
        var (hero, heroEvents) = HeroArt.Build();
        set.Atlases.Add(hero);
        // Derived from the finished hero atlas, so it has to follow HeroArt.Build.
        set.Atlases.Add(Silhouette.Of(hero, "hero_rim"));
        set.Events["hero"] = heroEvents;
        var (guard, guardEvents) = GuardArt.Build();
        set.Atlases.Add(guard);
        set.Events["guard"] = guardEvents;
        set.Atlases.Add(Effects.Build());
        set.Backgrounds.Add(("fx_glow", Effects.Glow()));
        set.Atlases.Add(Village.Build());
        set.Atlases.Add(Interior.Build());
        set.Atlases.Add(Props.Build());
        set.Atlases.Add(Buildings.Build());
        set.Atlases.Add(Buildings.BuildDoors());
        set.Atlases.Add(Gate.Build());
        set.Atlases.Add(Items.Build());
        set.Atlases.AddRange(Ui.Build());
        set.Atlases.AddRange(Villagers.Build());
        set.Atlases.AddRange(Menu.Build());
        var (creatures, creatureEvents) = CreatureArt.Build();
        set.Atlases.AddRange(creatures);
        // Entries are assigned by key, so a creature named like an earlier entry would replace its
        // events.
        foreach (var (name, ev) in creatureEvents) set.Events[name] = ev;
        set.Atlases.Add(Weather.Build());
        // The Art prefix is needed because plain Backgrounds means this class's own property.
        set.Backgrounds.AddRange(Art.Backgrounds.Build());
        set.GameIcon = Icon.Build();
        set.Atlases.Add(Road.Build());
        set.Backgrounds.AddRange(Road.Backdrops());
        set.Atlases.Add(Marsh.Build());
        set.Backgrounds.AddRange(Marsh.Backdrops());
        set.Atlases.AddRange(RoadFolk.Build());
        set.Atlases.Add(Tower.Build());
        set.Backgrounds.AddRange(Tower.Backdrops());
        set.Atlases.Add(Caves.Build());
        set.Backgrounds.AddRange(Caves.Backdrops());
        set.Atlases.Add(Keep.Build());
        set.Backgrounds.AddRange(Keep.Backdrops());
        set.Atlases.Add(Rift.Build());
        set.Atlases.AddRange(KeepFolk.Build());
        set.Backgrounds.AddRange(Rift.Backdrops());
        set.Atlases.Add(Summit.Build());
        set.Atlases.Add(Summit.BuildProps());
        set.Backgrounds.AddRange(Summit.Backdrops());
        return set;
    }

    public void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        PixelFont.Default.Write(dir);
        foreach (var a in Atlases) a.Write(dir);
        // Each tileset pairs an atlas with the Surface of the class that built it; a new tile
        // atlas needs a line here as well as in Build.
        Tileset.Write(dir, this["village"], Village.Surface);
        Tileset.Write(dir, this["interior"], Interior.Surface);
        Tileset.Write(dir, this["road"], Road.Surface);
        Tileset.Write(dir, this["marsh"], Marsh.Surface);
        Tileset.Write(dir, this["tower"], Tower.Surface);
        Tileset.Write(dir, this["caves"], Caves.Surface);
        Tileset.Write(dir, this["keep"], Keep.Surface);
        Tileset.Write(dir, this["rift"], Rift.Surface);
        Tileset.Write(dir, this["summit"], Summit.Surface);
        // With no templates folder the objects tileset is skipped and the rest is still written.
        if (TemplatesFolder != null) ObjectTiles.Write(dir, Atlases, TemplatesFolder);
        foreach (var (name, ev) in Events) WriteEvents(Path.Combine(dir, name + ".events.json"), ev);
        foreach (var (name, img) in Backgrounds) Png.Write(Path.Combine(dir, name + ".png"), img);
        // The PNG is enlarged eight times, while the .ico entries are made from the icon at its
        // own size.
        Png.Write(Path.Combine(dir, "icon.png"), GameIcon.Scale(8));
        File.WriteAllBytes(Path.Combine(dir, "icon.ico"), Icon.Ico(Icon.IcoEntries(GameIcon)));
    }

    private static void WriteEvents(string path, Dictionary<string, Dictionary<string, int>> ev)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the stream is read below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (tag, marks) in ev)
            {
                w.WriteStartObject(tag);
                // Sorted by frame, then by name in ordinal order, so the order of insertion does
                // not alter the file: b at 3, a at 3 and c at 1 come out as c, a, b. Tags keep the
                // dictionary's order.
                foreach (var (op, frame) in marks.OrderBy(m => m.Value).ThenBy(m => m.Key, StringComparer.Ordinal))
                    w.WriteNumber(op, frame);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // Line feeds, a final newline and no byte order mark keep the bytes the same on every
        // platform.
        File.WriteAllText(path, Encoding.UTF8.GetString(ms.ToArray()).Replace("\r\n", "\n") + "\n", new UTF8Encoding(false));
    }
}
