using System.Numerics;
using Lanternvale.Platform.Input;
using Xunit;

namespace Lanternvale.Tests.Input;

/// <summary>The hook's presses and releases put together with the window library's button state.</summary>
public class ClickMergeTests
{
    // Each frame is "hook/library/clicks": what the hook read since the last frame (P a press in our
    // window, p one outside it or while unfocused, R a release, - nothing), the library's state (u up,
    // d down, r up after being down last frame) and the clicks the merge must add. The first frame only
    // starts the merge.
    [Theory]
    [InlineData("pressed and released in one frame", "-/u/0 PR/u/1 -/u/0")]
    [InlineData("pressed in one frame, released in the next", "-/u/0 P/d/0 R/r/0 -/u/0")]
    [InlineData("two clicks in one frame", "-/u/0 PRPR/u/2 -/u/0")]
    [InlineData("a click the library also saw, its release read by the hook a frame early", "-/u/0 PR/d/0 -/r/0 -/u/0")]
    [InlineData("a click the library also saw, its release read by the library a frame early", "-/u/0 P/d/0 -/r/0 R/u/0 -/u/0")]
    [InlineData("a click, then a press the library shows held", "-/u/0 PRP/d/1 -/d/0 R/r/0")]
    [InlineData("a click outside the window or while it lacks focus", "-/u/0 pR/u/0 pRpR/u/0")]
    [InlineData("a press outside, let go inside", "-/u/0 p/u/0 R/u/0")]
    [InlineData("a button held as the window opened", "-/d/0 R/r/0 -/u/0")]
    [InlineData("a hook that lost a release follows the library again", "-/u/0 P/d/0 -/r/0 -/u/0 -/u/0 PR/u/1")]
    [InlineData("a hook that lost a press adds nothing", "-/u/0 -/d/0 R/r/0 PR/u/1")]
    public void Each_click_counts_once(string what, string frames)
    {
        var merge = new ClickMerge();
        var list = frames.Split(' ');
        for (int f = 0; f < list.Length; f++)
        {
            var parts = list[f].Split('/');
            foreach (char c in parts[0])
            {
                if (c == 'P') merge.Press(true);
                else if (c == 'p') merge.Press(false);
                else if (c == 'R') merge.Release();
            }
            int added = merge.Resolve(down: parts[1] == "d", released: parts[1] == "r");
            Assert.True(int.Parse(parts[2]) == added, $"{what}: frame {f} ({list[f]}) added {added}");
        }
    }
}

/// <summary>A pointer's clicks between two frames, one shown a frame, in their order.</summary>
public class PointerClickCountTests
{
    private sealed class MouseBackend : IInputBackend
    {
        public bool Down;
        public int Taps;
        public void Poll(InputFeed feed)
        {
            feed.SetPointer(PointerState.MouseId, new Vector2(10, 10), Down);
            for (int i = 0; i < Taps; i++) feed.TapPointer(PointerState.MouseId, new Vector2(10, 10));
            Taps = 0;
        }
    }

    // Frames "feed:shown": the feed is d (held) or u plus the clicks fed; shown is what the pointer says:
    // C a click (pressed and released), P pressed, H held, R released, - nothing.
    [Theory]
    [InlineData("one click", "u0:- u1:C u0:-")]
    [InlineData("two clicks in one frame", "u0:- u2:C u0:C u0:-")]
    [InlineData("a click and a hold after it", "u0:- d1:C d0:P d0:H u0:R")]
    [InlineData("a click and a hold after it, let go before it showed", "u0:- d1:C u0:C u0:-")]
    [InlineData("a hold let go, and a click", "u0:- d0:P u1:R u0:C u0:-")]
    [InlineData("a hold let go, a click, and held again", "u0:- d0:P d1:R d0:C d0:P u0:R")]
    [InlineData("a flood of clicks is kept to a few", "u0:- u9:C u0:C u0:C u0:C u0:-")]
    public void Shows_every_click_in_order(string what, string frames)
    {
        using var e = TestEngine.Create(TestEngine.Fixture("input/scenes"));
        var mouse = new MouseBackend();
        e.Input.AddBackend(mouse);
        var list = frames.Split(' ');
        for (int f = 0; f < list.Length; f++)
        {
            var (feed, shown) = (list[f].Split(':')[0], list[f].Split(':')[1]);
            mouse.Down = feed[0] == 'd';
            mouse.Taps = feed[1] - '0';
            e.Step(1 / 60f);
            var p = Assert.Single(e.Input.Pointers);
            string got = p.Pressed && p.Released ? "C" : p.Pressed ? "P" : p.Released ? "R" : p.Down ? "H" : "-";
            Assert.True(shown == got, $"{what}: frame {f} ({list[f]}) shows {got} ({p})");
        }
    }
}
