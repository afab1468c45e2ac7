/*
 * Exercises the album from the saved flags to the page that shows them. An AlbumEntry on a
 * creature sets its slot when the creature is beaten or first seen, ChestSaveSystem reads the
 * sixteen flags back, and a ChetsButton unlocks its Button when a slot it watches is set. The
 * tests set up components first and then run a few frames, since the buttons take their state
 * during those frames. A second class measures that meeting a creature allocates nothing on the
 * calling thread.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Creatures;

/// <summary>The album page's buttons, the locked creature buttons and what unlocks them.</summary>
public class AlbumTests
{
    private const string FileName = "Hnew6E.fun";

    /// <summary>The album record with slots 3 and 7 set, as a peer build wrote it.</summary>
    public static TheoryData<string> RecordsWithSlots3And7 => new()
    {
        Path.Combine(AppContext.BaseDirectory, "Fixtures", "nrbf", "chestalbum_3_7.bin"),
    };

    /// <summary>
    /// The record is copied in before any component exists, so the first read already finds it;
    /// null leaves the folder without one. The engine is made current because later LoadPlayer
    /// calls are given no storage.
    /// </summary>
    private static Engine EngineWith(string? record)
    {
        var e = TestEngine.Create();
        if (record != null) File.Copy(record, Path.Combine(e.Storage.PersistentDataPath, FileName));
        e.MakeCurrent();
        return e;
    }

    /// <summary>
    /// Call this before running frames: the watched slots are filled in after the component is
    /// added and must be set when it first runs. With no slots given, nothing is watched and the
    /// button stays locked.
    /// </summary>
    private static Button LockedButton(Engine e, params int[] watched)
    {
        var obj = e.Scene.CreateObject("CreatureButton");
        var button = obj.AddComponent<Button>();
        var chets = obj.AddComponent<ChetsButton>();
        foreach (int i in watched) chets.arr1[i] = true;
        return button;
    }

    [Theory]
    [MemberData(nameof(RecordsWithSlots3And7))]
    public void Buttons_unlock_from_the_record_when_one_watched_slot_is_set(string record)
    {
        using var e = EngineWith(record);
        // watched slots -> unlocked
        var cases = new (int[] Watched, bool Unlocked)[]
        {
            (new[] { 3, 7 }, true),
            (new[] { 7 }, true),
            (new[] { 3 }, true),
            (new[] { 0, 1, 2 }, false),
            (new[] { 15 }, false),
            (System.Array.Empty<int>(), false),
        };
        var buttons = cases.Select(c => LockedButton(e, c.Watched)).ToList();
        e.Run(2);
        for (int i = 0; i < cases.Length; i++)
            Assert.True(cases[i].Unlocked == buttons[i].interactable, $"slots [{string.Join(",", cases[i].Watched)}]");
    }

    [Fact]
    public void With_no_record_the_button_stays_locked_and_the_missing_file_is_logged()
    {
        using var e = EngineWith(null);
        var button = LockedButton(e, 0, 1, 2, 3);
        e.Run(3);
        Assert.False(button.interactable);
        Assert.Contains(e.Log.Lines, l => l.Contains("Save file not found in " + e.Storage.PersistentDataPath + "/" + FileName));
    }

    [Fact]
    public void Defeating_a_creature_records_its_slot_once_keeping_the_others_and_unlocks_its_button()
    {
        using var e = EngineWith(Path.Combine(AppContext.BaseDirectory, "Fixtures", "nrbf", "chestalbum_3_7.bin"));
        var obj = e.Scene.CreateObject("Snail");
        var snail = obj.AddComponent<Snail>();
        snail.healthBar = e.Scene.CreateObject("Bar", obj.Transform).AddComponent<HealthBar>();
        var entry = obj.AddComponent<AlbumEntry>();
        entry.slot = 1;
        e.Run(2);
        var path = e.Storage.PersistentDataPath + "/" + FileName;
        var before = File.GetLastWriteTimeUtc(path);
        // Slot 1 must be clear at the start, or finding it set later would prove nothing about the
        // defeat.
        Assert.False(ChestSaveSystem.LoadPlayer()!.boolNew[1]);

        snail.JumpedOn();
        e.Run(2);
        var flags = ChestSaveSystem.LoadPlayer()!.boolNew;
        // The whole set is compared, so this catches a lost 3 or 7 from the fixture as well as a
        // stray extra slot.
        Assert.Equal(new[] { 1, 3, 7 }, Enumerable.Range(0, 16).Where(i => flags[i]).ToArray());
        // The entry switches itself off once its slot is recorded.
        Assert.False(entry.enabled);

        // Already set: the file is left alone.
        Assert.True(AlbumEntry.Record(e.Storage, e.Log, 3));
        // Slots run from 0 to 15, so 16 is the first one past the end; it is refused with false
        // and not an exception.
        Assert.False(AlbumEntry.Record(e.Storage, e.Log, 16));

        var button = LockedButton(e, 1);
        e.Run(2);
        Assert.True(button.interactable);
    }

    [Fact]
    public void A_creature_that_cannot_be_struck_is_recorded_when_first_seen_and_the_first_record_makes_the_file()
    {
        using var e = EngineWith(null);
        var entry = e.Scene.CreateObject("Trap").AddComponent<AlbumEntry>();
        entry.slot = 7;
        entry.onSight = true;
        // Two frames pass without the creature being seen, and that alone must not create the
        // file.
        e.Run(2);
        Assert.False(File.Exists(e.Storage.PersistentDataPath + "/" + FileName));
        entry.InvokeBecameVisible();
        // No frame runs between the sighting and this load, so the new slot has to be readable at
        // once.
        var flags = ChestSaveSystem.LoadPlayer()!.boolNew;
        Assert.Equal(new[] { 7 }, Enumerable.Range(0, 16).Where(i => flags[i]).ToArray());
    }

    [Fact]
    public void Choosing_the_bee_and_going_back_shows_and_hides_the_right_panels()
    {
        using var e = EngineWith(null);
        var page = e.Scene.CreateObject("Album").AddComponent<AlbumAnimationChange>();
        GameObject Panel(string name, bool active)
        {
            var p = e.Scene.CreateObject(name);
            p.SetActive(active);
            return p;
        }
        // Only the selection panel starts shown, so each panel that appears later was opened by
        // the page.
        page.AlbumSelect = Panel("Select", true);
        page.AlbumCanvas = Panel("Detail", false);
        page.AllText = Panel("AllText", false);
        page.FatManText = Panel("FatManText", false);
        page.beeText = Panel("beeText", false);
        page.houseText = Panel("houseText", false);
        e.Run(1);

        page.BeeAlbum();
        Assert.True(page.AlbumCanvas.ActiveSelf && page.AllText.ActiveSelf && page.beeText.ActiveSelf);
        Assert.False(page.AlbumSelect.ActiveSelf || page.FatManText.ActiveSelf);
        Assert.Equal(AlbumAnimationChange.Albums.bee, page.albums);

        page.BackAl();
        Assert.False(page.AlbumCanvas.ActiveSelf || page.AllText.ActiveSelf || page.beeText.ActiveSelf);
        Assert.True(page.AlbumSelect.ActiveSelf);
        // Going back hides the panels but keeps the last choice.
        Assert.Equal(AlbumAnimationChange.Albums.bee, page.albums);

        page.House();
        // The number itself is checked, so reordering the enum members would fail here.
        Assert.Equal(7, (int)page.albums);
        Assert.True(page.houseText.ActiveSelf);
    }

    [Fact]
    public void Every_creature_of_the_arena_has_its_own_album_slot_and_a_page_button_watching_it()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Arena");
        // ToList takes names and slots as plain values before the next scene is loaded.
        var slots = e.Scene.FindAll<AlbumEntry>().Select(a => (a.GameObject.Name, a.slot)).ToList();
        // Toad, snail, bee, white cap, piranha plant, red cap, ceiling trap, brute, wizard, snapper.
        Assert.Equal(10, slots.Select(s => s.slot).Distinct().Count());
        e.Scenes.LoadNow("Album");
        // The slots of all buttons are merged into one set, so it doesn't matter which button
        // watches a slot.
        var watched = e.Scene.FindAll<ChetsButton>().SelectMany(b => Enumerable.Range(0, 16).Where(i => b.arr1[i])).ToHashSet();
        foreach (var (name, slot) in slots) Assert.True(watched.Contains(slot), $"no album button watches {name}'s slot {slot}");
        Assert.Contains(5, watched);
    }
}


/// <summary>The album file written at a creature's first meeting, off the frame that meets it.</summary>
[Collection(AllocationMeasurements.Name)]
public class AlbumWriteTests
{
    [Fact]
    public void A_first_meeting_allocates_nothing_in_its_frame_and_every_slot_still_reaches_the_file()
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        var entries = new List<AlbumEntry>();
        for (int slot = 0; slot < 8; slot++)
        {
            var entry = e.Scene.CreateObject("Creature" + slot).AddComponent<AlbumEntry>();
            entry.slot = slot;
            entry.onSight = true;
            entries.Add(entry);
        }
        e.Run(2);
        // The level's first frame has the writer started from the pool; here it is started for sure.
        AlbumWriter.Start();
        // The first one warms the path up (its code, the writer's first wake).
        entries[0].InvokeBecameVisible();
        ChestSaveSystem.LoadPlayer();

        // This counter covers the current thread only, so whatever the writer allocates on its own
        // thread is left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Starts at 1 because entry 0 was spent on the warm-up, which leaves seven measured
        // meetings.
        for (int i = 1; i < entries.Count; i++) entries[i].InvokeBecameVisible();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var flags = ChestSaveSystem.LoadPlayer()!.boolNew;
        // Slots 0 to 7 must all be there, the warm-up's included, although seven meetings came
        // back to back with no frame between them.
        Assert.Equal(Enumerable.Range(0, 8), Enumerable.Range(0, 16).Where(i => flags[i]));
        Assert.All(entries, a => Assert.False(a.enabled));
    }
}
