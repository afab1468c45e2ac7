/*
 * Plays scripted input into Level1 and reads the canvas group that holds the on-screen controls.
 * Level loads the scene and hands back the engine, which the calling test must dispose; Play then
 * installs a script and runs frames. A save that is to count must be in the folder before Level is
 * called.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Menu;

public class TouchButtonsTests
{
    private static (Engine, CanvasGroup, Playermovement) Level(string? folder = null)
    {
        var e = TestEngine.Create(dataFolder: folder);
        e.Scenes.LoadNow("Level1");
        var hero = e.Scene.Find("Hero")!.GetComponent<Playermovement>()!;
        return (e, hero.controllerCanvasGroup!, hero);
    }

    /// <summary>
    /// Script frames count from the moment the script is installed, so 1 is the next frame run,
    /// however many ran before.
    /// </summary>
    private static void Play(Engine e, string script, int frames)
    {
        e.Input.UseScript(InputScript.Parse(new StringReader(script), "t", e.Input.Actions));
        e.Run(frames);
    }

    [Fact]
    public void They_start_hidden_show_on_a_touch_and_hide_again_on_a_key()
    {
        var (e, group, _) = Level();
        using var _e = e;
        e.Run(2);
        Assert.Equal(0f, group.alpha);
        Play(e, "1 pointer down 100 600\n3 pointer up 100 600\n", 4);
        Assert.Equal(1f, group.alpha);
        Play(e, "1 key down L\n2 key up L\n", 3);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Hidden_buttons_still_take_the_first_press()
    {
        var (e, group, hero) = Level();
        using var _e = e;
        e.Run(60);
        // One frame runs, so the release on frame 2 is not reached and Sword is still held when
        // the direction is read.
        Play(e, "1 button press Sword\n2 button release Sword\n", 1);
        Assert.Equal(4f, hero.hDirection);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void The_saved_controller_setting_keeps_them_off_whatever_the_player_touches()
    {
        var folder = MenuRig.FolderWithSave(h => h.controllerBool = true);
        var (e, group, _) = Level(folder);
        using var _e = e;
        e.Run(2);
        Play(e, "1 pointer down 100 600\n3 pointer up 100 600\n", 4);
        Assert.Equal(0f, group.alpha);
        Assert.False(group.blocksRaycasts);
    }
}
