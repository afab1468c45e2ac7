/*
 * Loads Level1 on a test engine and follows the pause menu from opening to closing. One scripted
 * Escape press opens it and a second, fed through a new script, closes it, with engine runs in
 * between that give the blur time to rise and fall. The depth-of-field object taken before the
 * first press is the one read after both.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.UI;

public class PauseBlurTests
{
    [Fact]
    public void The_pause_menu_blurs_the_level_behind_it_hides_the_prompts_and_the_blur_goes_with_it()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(60);
        var volume = e.Scene.Find("GamePanels/PauseBlur")!.GetComponent<PostProcessVolume>()!;
        var dof = volume.profile!.depthOfField!;
        Assert.Equal(0f, dof.focalLength);
        Assert.False(volume.IsActive);

        e.Input.UseScript(InputScript.Parse(new StringReader("1 key down Escape\n2 key up Escape\n"), "pause", e.Input.Actions));
        e.Run(45);
        Assert.True(e.Scene.Find("GamePanels/Pause")!.ActiveSelf, "the pause menu did not open");
        Assert.True(dof.focalLength > 100f, $"the blur only reached {dof.focalLength}");
        Assert.True(volume.IsActive);
        // The prompt the hero stood at (Pip's talk at the start) waits off screen behind the open panel.
        var shown = e.Scene.FindAll<InputGlyph>().Select(g => g.button).Where(b => b != null && b.GameObject.ActiveInHierarchy).ToList();
        // Assert.All passes on an empty list, so without this line the position check below would
        // succeed even if no prompt were active.
        Assert.NotEmpty(shown);
        Assert.All(shown, b => Assert.True(b!.GetComponent<Lanternvale.Platform.UI.RectTransform>()!.anchoredPosition.Y < -10000f, b.GameObject.Name + " shows over the pause menu"));

        e.Input.UseScript(InputScript.Parse(new StringReader("1 key down Escape\n2 key up Escape\n"), "resume", e.Input.Actions));
        e.Run(60);
        Assert.False(e.Scene.Find("GamePanels/Pause")!.ActiveSelf);
        Assert.True(dof.focalLength < 1f, $"the blur stayed at {dof.focalLength}");
        Assert.Equal(0, e.BehaviourErrorCount);
    }
}
