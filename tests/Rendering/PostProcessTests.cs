/*
 * Checks how post-processing profiles are read from JSON, shared between volumes, and turned into
 * a decision whether a volume has any effect. Profiles come either straight from the engine's
 * assets or through a scene's PostProcessVolume components. Volumes naming the same file hold the
 * same profile object, so a write through one shows in the other, and loading a scene puts the
 * file's values back into it. The expected numbers are those of room.json and neutral.json, which
 * RenderFixtures writes, so a change there must be matched here.
 */
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.Scenes;
using Xunit;

namespace Lanternvale.Tests.Rendering;

public class PostProcessTests
{
    [Fact]
    public void A_profile_file_gives_each_effect_it_has_and_leaves_out_the_others()
    {
        using var e = RenderFixtures.Engine();
        var room = e.Assets.Load<PostProcessProfile>("data/profiles/room.json");
        Assert.Equal(-20f, room.colorGrading!.saturation);
        Assert.Equal(new Color(1f, 0xEE / 255f, 0xDD / 255f), room.colorGrading.colorFilter);
        Assert.Equal(0.4f, room.vignette!.smoothness);
        Assert.True(room.bloom!.enabled);
        // An effect that the file switches off is still an object with its settings. Only an
        // effect the file leaves out is null, as the neutral profile shows below.
        Assert.False(room.chromaticAberration!.enabled);
        Assert.Equal(120f, room.depthOfField!.focalLength);
        // Two names for one object, so a write through either is seen through both.
        Assert.Same(room.colorGrading, room.colorAdjustments);

        var neutral = e.Assets.Load<PostProcessProfile>("data/profiles/neutral.json");
        Assert.Null(neutral.vignette);
        Assert.Null(neutral.Get<DepthOfField>());
        Assert.False(neutral.TryGet<ChromaticAberration>(out _));
        // neutral.json gives colorGrading as an empty object, and being named is enough to make
        // the effect present.
        Assert.True(neutral.Has<ColorGrading>());
    }

    /// <summary>
    /// The second value is what the message must name: the setting or effect in quotes, or the
    /// file's path when the fault concerns the document as a whole.
    /// </summary>
    [Theory]
    [InlineData("{\"glow\": {}}", "\"glow\"", "unknown effect")]
    [InlineData("{\"bloom\": {\"strength\": 1}}", "\"strength\"", "unknown setting")]
    [InlineData("{\"colorGrading\": {\"saturation\": -150}}", "\"saturation\"", "from -100 to 100")]
    [InlineData("{\"vignette\": {\"intensity\": \"a lot\"}}", "\"intensity\"", "expected a number")]
    [InlineData("{\"bloom\": {\"enabled\": 1}}", "\"enabled\"", "expected true or false")]
    [InlineData("{\"colorGrading\": {\"colorFilter\": \"orange\"}}", "\"colorFilter\"", "expected a colour")]
    [InlineData("{\"bloom\": [1, 2]}", "\"bloom\"", "expected an object")]
    [InlineData("[]", "scenes/data/profiles/bad.json", "an object of effects")]
    [InlineData("{\"bloom\": {", "scenes/data/profiles/bad.json", "invalid JSON")]
    public void A_broken_profile_is_a_load_error_naming_the_file_and_the_setting(string json, string named, string problem)
    {
        var scenes = RenderFixtures.Scenes();
        File.WriteAllText(Path.Combine(scenes, "data", "profiles", "bad.json"), json);
        using var e = RenderFixtures.Engine(scenes);
        var error = Assert.Throws<SceneLoadException>(() => e.Assets.Load<PostProcessProfile>("data/profiles/bad.json"));
        // The path is reported from "scenes/" on, although the folder itself is a temporary one.
        Assert.Contains("scenes/data/profiles/bad.json", error.Message);
        Assert.Contains(named, error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Volumes_share_the_profile_object_and_a_write_lasts_until_the_scene_is_replaced()
    {
        var scenes = RenderFixtures.Scenes();
        File.WriteAllText(Path.Combine(scenes, "Rooms.json"), """
            {"objects": [
              {"name": "Main", "components": [{"type": "PostProcessVolume", "fields": {"profile": "data/profiles/room.json"}}]},
              {"name": "Other", "components": [{"type": "PostProcessVolume", "fields": {"profile": "data/profiles/room.json", "priority": 1}}]}
            ]}
            """);
        using var e = RenderFixtures.Engine(scenes);
        e.Scenes.LoadNow("Rooms");
        var main = e.Scene.Find("Main")!.GetComponent<PostProcessVolume>()!;
        var other = e.Scene.Find("Other")!.GetComponent<PostProcessVolume>()!;
        Assert.Same(main.profile, other.profile);

        main.profile!.colorGrading!.saturation = -40;
        // Goes through the volume, yet lands in the shared profile, as the check on the other
        // volume shows.
        main.SetBloom(false);
        e.Run(10);
        Assert.Equal(-40f, other.profile!.colorGrading!.saturation);
        Assert.False(other.profile.bloom!.enabled);

        // A new scene starts from the file's values, in the same objects scripts may hold.
        var held = main.profile.colorGrading;
        // The same scene is loaded again, so the volume has to be looked up anew. The colour
        // grading object held from before stays valid and has its saturation set back from -40 to
        // the file's -20.
        e.Scenes.LoadNow("Rooms");
        var again = e.Scene.Find("Main")!.GetComponent<PostProcessVolume>()!.profile!;
        Assert.Same(held, again.colorGrading);
        Assert.Equal(-20f, again.colorGrading!.saturation);
        Assert.True(again.bloom!.enabled);
    }

    [Fact]
    public void A_volume_is_active_only_when_some_effect_would_change_the_picture()
    {
        using var e = RenderFixtures.Engine();
        var v = e.Scene.CreateObject("Post").AddComponent<PostProcessVolume>();
        // Without a profile there is nothing to apply.
        Assert.False(v.IsActive);
        v.profile = e.Assets.Load<PostProcessProfile>("data/profiles/neutral.json");
        // Here a profile is present, but its colour grading is at the defaults and its bloom is
        // off, so the picture would not change.
        Assert.False(v.IsActive);
        v.profile.colorGrading!.saturation = -100;
        Assert.True(v.IsActive);
        // Weight 0 cancels the volume whatever its profile holds. It goes back to 1 before the
        // next case, so that the disabled effect is then the only reason for being inactive.
        v.weight = 0f;
        Assert.False(v.IsActive);
        v.weight = 1f;
        v.profile.colorGrading.enabled = false;
        Assert.False(v.IsActive);

        // Swapping the profile (a door) makes the other one's effects apply.
        v.profile = e.Assets.Load<PostProcessProfile>("data/profiles/room.json");
        Assert.True(v.IsActive);
        Assert.Contains(v, e.Render.Volumes);
        // Disabling the component takes it out of the renderer's list altogether, whereas IsActive
        // is a separate question asked of the volume.
        v.enabled = false;
        Assert.DoesNotContain(v, e.Render.Volumes);
    }
}
