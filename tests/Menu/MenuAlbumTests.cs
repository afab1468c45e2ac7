/*
 * Tests the monster album inside the main menu: opening and leaving it by keys, pad and mouse,
 * locks taken from the album file, the detail pages and the layout. FolderWithAlbum records
 * creatures with a short-lived engine, and a MenuRig then starts on that folder, so unlocking goes
 * through the real file. The album has two inner pages, Select and Detail, and Back or Escape
 * leaves one at a time. Frames are run after each page change, so that focus, sprites and layout
 * have settled before they are read.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Lanternvale.Tests.UI;
using Xunit;

namespace Lanternvale.Tests.Menu;

/// <summary>The monster album as a page of the main menu: in and out with every input, locks from the album file.</summary>
public class MenuAlbumTests
{
    // The first eight creatures, then the brute, the wizard and the snapper.
    private const int Slots = 11;

    /// <summary>
    /// Records the given slots in a new folder and returns its path. The engine is disposed on
    /// return, before a rig uses the folder. With no slots nothing is recorded, which gives the
    /// case where every creature is locked.
    /// </summary>
    private static string FolderWithAlbum(params int[] slots)
    {
        var folder = TestEngine.TempFolder();
        using var e = TestEngine.Create(dataFolder: folder);
        foreach (var s in slots) Assert.True(AlbumEntry.Record(e.Storage, e.Log, s));
        return folder;
    }

    private static FocusNavigator Nav(MenuRig rig) => rig.Engine.Ui.Navigation;

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("mouse")]
    public void The_album_button_opens_the_album_in_place_of_the_opening_panel_and_back_returns(string way)
    {
        using var rig = new MenuRig();
        var e = rig.Engine;
        var pad = new TapPad();
        // The pad is connected in all three cases, so keys and mouse are also tested with a pad
        // present.
        e.Input.AddBackend(pad);
        e.Step(MenuRig.Frame);
        var album = rig.Obj("Album");
        Assert.False(album.ActiveSelf);

        switch (way)
        {
            // Two steps down lead from the panel's first focus to the album button; a new button
            // placed above it would change this count for keys and pad alike.
            case "keys": Presses.Keys(e, Key.Down, Key.Down, Key.Enter); break;
            case "pad": Presses.Pad(e, pad, GamepadButton.DpadDown); Presses.Pad(e, pad, GamepadButton.DpadDown); Presses.Pad(e, pad, GamepadButton.South); break;
            default: Presses.Click(e, rig.Button("PlayPanel/Buttons/AlbumButton")); break;
        }
        e.Step(MenuRig.Frame);
        Assert.True(album.ActiveSelf && rig.Obj("Album/Select").ActiveSelf);
        Assert.False(rig.Obj("PlayPanel").ActiveSelf || rig.Obj("Album/Detail").ActiveSelf);
        // Visibility alone is not enough: the navigation scope must move to the page as well, or
        // keys would still act on the hidden panel.
        Assert.Same(rig.Obj("Album/Select"), Nav(rig).ActiveScope?.GameObject);

        switch (way)
        {
            case "keys": Presses.Key(e, Key.Escape); break;
            case "pad": Presses.Pad(e, pad, GamepadButton.East); break;
            default: Presses.Click(e, rig.Button("Album/Select/Back")); break;
        }
        e.Step(MenuRig.Frame);
        Assert.False(album.ActiveSelf);
        Assert.True(rig.Obj("PlayPanel").ActiveSelf);
        Assert.Same(rig.Obj("PlayPanel"), Nav(rig).ActiveScope?.GameObject);
        Assert.Equal(0, e.BehaviourErrorCount);
    }

    /// <summary>
    /// Focus goes to the lowest open slot, so 5 and 7 give Slot5. With nothing recorded no creature
    /// can be chosen, and it falls to Back.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "Back")]
    [InlineData(new[] { 2 }, "Slot2")]
    [InlineData(new[] { 5, 7 }, "Slot5")]
    [InlineData(new[] { 10 }, "Slot10")]
    public void Creature_buttons_open_from_the_album_file_and_the_focus_starts_on_the_first_open_one(int[] recorded, string focused)
    {
        using var rig = new MenuRig(FolderWithAlbum(recorded));
        rig.Button("PlayPanel/Buttons/AlbumButton").Click();
        rig.Run(0.1f);
        for (int slot = 0; slot < Slots; slot++)
        {
            bool open = recorded.Contains(slot);
            Assert.Equal(open, rig.Button($"Album/Select/Slot{slot}").interactable);
            // A locked creature shows only its dark shape and no name.
            Assert.Equal(open, rig.Obj($"Album/Select/Slot{slot}/Label").ActiveSelf);
            var chets = rig.Obj($"Album/Select/Slot{slot}").GetComponent<ChetsButton>()!;
            // Checked first because two missing sprites would count as the same reference below
            // and make a locked card pass without any picture.
            Assert.NotNull(chets.lockedSprite);
            // A locked card must show the very lockedSprite object, and an open one must show
            // something else.
            Assert.Equal(!open, ReferenceEquals(chets.lockedSprite, rig.Obj($"Album/Select/Slot{slot}/Picture").GetComponent<Image>()!.sprite));
        }
        Assert.Equal(focused, Nav(rig).Focused?.GameObject.Name);
    }

    // Slot, the portrait's state (its atlas tag is "album_" + state) and the creature's own text.
    [Theory]
    [InlineData(0, "fatMan", "FatManText")]
    [InlineData(1, "snail", "Slag")]
    [InlineData(2, "bee", "beeText")]
    [InlineData(3, "whiteMushroom", "whiteM")]
    [InlineData(4, "smallPlants", "smallPlantText")]
    [InlineData(5, "oldMan", "oldManText")]
    [InlineData(6, "redMushroom", "redMText")]
    [InlineData(7, "house", "houseText")]
    [InlineData(8, "brute", "bruteText")]
    [InlineData(9, "wizard", "wizardText")]
    [InlineData(10, "snapper", "snapperText")]
    public void Each_creature_button_shows_that_creatures_own_portrait_and_text(int slot, string state, string text)
    {
        // All eleven slots are recorded so that whichever card the case names can be clicked.
        using var rig = new MenuRig(FolderWithAlbum(0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10));
        rig.Button("PlayPanel/Buttons/AlbumButton").Click();
        rig.Run(0.1f);
        rig.Button($"Album/Select/Slot{slot}").Click();
        rig.Run(0.3f);
        var portrait = rig.Obj("Album/Detail/Portrait");
        var anim = portrait.GetComponent<Lanternvale.Platform.Animation.Animator>()!;
        Assert.Equal(state, anim.CurrentStateName);
        // The picture on screen is a frame of that creature's own strip.
        var sprite = portrait.GetComponent<Image>()!.sprite!;
        var sheet = rig.Engine.Assets.Load<Lanternvale.Platform.Rendering.SpriteSheet>(anim.CurrentAtlas!.Path);
        Assert.True(sheet.TryGetTag("album_" + state, out int from, out int to));
        // IndexOf gives -1 for a sprite that is not in the sheet, which lies below the tag's first
        // frame and so fails too.
        Assert.InRange(Array.IndexOf(sheet.Frames, sprite), from, to);
        // Going through all eleven names shows that the right text is on and also that the other
        // ten are off.
        foreach (var other in new[] { "FatManText", "Slag", "beeText", "whiteM", "smallPlantText", "oldManText", "redMText", "houseText", "bruteText", "wizardText", "snapperText" })
            Assert.Equal(other == text, rig.Obj("Album/Detail/" + other).ActiveSelf);
    }

    [Fact]
    public void Enter_on_a_creature_shows_its_page_and_escape_steps_back_to_the_selection_then_to_the_menu()
    {
        using var rig = new MenuRig(FolderWithAlbum(2));
        var e = rig.Engine;
        // Slot 2 is the one recorded creature, so focus already rests on it when the album opens
        // and the next Enter needs no arrow keys.
        Presses.Keys(e, Key.Down, Key.Down, Key.Enter);
        e.Step(MenuRig.Frame);
        Presses.Key(e, Key.Enter);
        e.Step(MenuRig.Frame);
        var page = rig.Obj("Album").GetComponent<AlbumAnimationChange>()!;
        Assert.True(rig.Obj("Album/Detail").ActiveSelf && rig.Obj("Album/Detail/beeText").ActiveSelf);
        Assert.Equal(AlbumAnimationChange.Albums.bee, page.albums);
        Assert.Equal("Back", Nav(rig).Focused?.GameObject.Name);

        // The first Escape closes the detail page and its text but keeps the album open; it takes
        // a second one to reach the menu.
        Presses.Key(e, Key.Escape);
        e.Step(MenuRig.Frame);
        Assert.True(rig.Obj("Album/Select").ActiveSelf);
        Assert.False(rig.Obj("Album/Detail").ActiveSelf || rig.Obj("Album/Detail/beeText").ActiveSelf);
        Assert.True(rig.Obj("Album").ActiveSelf);

        Presses.Key(e, Key.Escape);
        e.Step(MenuRig.Frame);
        Assert.False(rig.Obj("Album").ActiveSelf);
        Assert.True(rig.Obj("PlayPanel").ActiveSelf);
    }

    [Fact]
    public void The_opening_panel_buttons_keep_clear_of_each_other_and_of_the_hint()
    {
        using var rig = new MenuRig();
        rig.Engine.Ui.Layout();
        var boxes = new List<(string name, RectTransform rt)>();
        foreach (var t in rig.Obj("PlayPanel/Buttons").Transform.ChildList)
            if (t.GameObject.ActiveSelf) boxes.Add((t.GameObject.Name, t.GameObject.GetComponent<RectTransform>()!));
        boxes.Add(("Hint", rig.Obj("PlayPanel/Hint").GetComponent<RectTransform>()!));
        // Five active buttons and the hint. The count fails when a button is added or lost, so the
        // pair check cannot pass on an incomplete list.
        Assert.Equal(6, boxes.Count);
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].rt, boxes[j].rt);
                // Boxes overlap when their ranges cross on both axes. The comparisons are strict,
                // so boxes that share an edge are accepted.
                bool overlap = a.CanvasMin.X < b.CanvasMax.X && b.CanvasMin.X < a.CanvasMax.X && a.CanvasMin.Y < b.CanvasMax.Y && b.CanvasMin.Y < a.CanvasMax.Y;
                Assert.False(overlap, $"{boxes[i].name} overlaps {boxes[j].name}");
            }
    }

    [Fact]
    public void The_album_cards_keep_clear_of_each_other_inside_the_page_and_every_name_and_note_fits_its_frame()
    {
        // Everything is unlocked, because a locked card hides its label and the names could not be
        // measured.
        using var rig = new MenuRig(FolderWithAlbum(Enumerable.Range(0, Slots).ToArray()));
        rig.Button("PlayPanel/Buttons/AlbumButton").Click();
        rig.Run(0.1f);
        rig.Engine.Ui.Layout();
        var page = rig.Obj("Album/Select").GetComponent<RectTransform>()!;
        var boxes = new List<(string name, RectTransform rt)>();
        foreach (var t in rig.Obj("Album/Select").Transform.ChildList) boxes.Add((t.GameObject.Name, t.GameObject.GetComponent<RectTransform>()!));
        // The eleven cards and three further children of the page, 14 in all; hidden children are
        // counted too.
        Assert.Equal(Slots + 3, boxes.Count);
        for (int i = 0; i < boxes.Count; i++)
        {
            var a = boxes[i].rt;
            Assert.True(a.CanvasMin.X >= page.CanvasMin.X && a.CanvasMax.X <= page.CanvasMax.X && a.CanvasMin.Y >= page.CanvasMin.Y && a.CanvasMax.Y <= page.CanvasMax.Y, $"{boxes[i].name} leaves the page");
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var b = boxes[j].rt;
                bool overlap = a.CanvasMin.X < b.CanvasMax.X && b.CanvasMin.X < a.CanvasMax.X && a.CanvasMin.Y < b.CanvasMax.Y && b.CanvasMin.Y < a.CanvasMax.Y;
                Assert.False(overlap, $"{boxes[i].name} overlaps {boxes[j].name}");
            }
        }
        var texts = new List<Text>();
        for (int slot = 0; slot < Slots; slot++) texts.Add(rig.Obj($"Album/Select/Slot{slot}/Label").GetComponent<Text>()!);
        // The detail page is switched on by hand with all its texts, though in play one creature's
        // text shows at a time, so that one layout pass measures them together.
        rig.Obj("Album/Detail").SetActive(true);
        foreach (var t in rig.Obj("Album/Detail").Transform.ChildList)
            if (t.GameObject.GetComponent<Text>() is { } text) { t.GameObject.SetActive(true); texts.Add(text); }
        rig.Run(0.05f);
        rig.Engine.Ui.Layout();
        foreach (var t in texts)
        {
            var size = t.GetComponent<RectTransform>()!.sizeDelta;
            // Height needed is lines times font size times spacing: two lines of size 30 at
            // spacing 1.1 need 66 units. One unit of slack absorbs rounding.
            Assert.True(t.LineCount * t.fontSize * t.lineSpacing <= size.Y + 1f, $"{t.GameObject.Name} runs over its frame: {t.LineCount} lines");
            // Width is checked for one-line texts; for longer ones the height check above is the
            // limit that applies.
            if (t.LineCount == 1) Assert.True(t.PreferredWidth <= size.X + 1f, $"{t.GameObject.Name} is wider than its frame");
        }
    }
}
