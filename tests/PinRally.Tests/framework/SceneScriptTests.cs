/*
 * Steps small visual components through the headless host and checks their state after a counted
 * number of frames: a prize wheel, a sprite flip book, rotating objects and an effect spawned by
 * an animation event. Each test creates its own world, adds the component to a new object, sets
 * its public fields and only then steps, so that the first frame already sees the settings. The
 * expected numbers rest on a rate of 30 frames per second.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Input;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

/// <summary>The small decoration scripts stepped by the real frame loop.</summary>
public class SceneScriptTests
{
    /// <summary>
    /// Works only in a world with a headless host, since the window is cast to HeadlessWindow to
    /// reach its scripted input.
    /// </summary>
    private static ScriptedInput Pointer(GameTestWorld w) => ((HeadlessWindow)w.Host!.Window).Scripted;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_wheel_of_eight_stops_on_a_section_and_shows_its_prize(int seed)
    {
        using var w = new GameTestWorld();
        // Seeding fixes the random step count, so each case repeats the same spin on every run.
        GameRandom.Seed(seed);
        var go = new GameObject("Wheel");
        var textGo = new GameObject("Win");
        var win = textGo.AddComponent<Text>();
        var wheel = go.AddComponent<SpiningManager>();
        wheel.section = 8;
        wheel.PrizeName = Enumerable.Range(0, 8).Select(i => "prize " + i).ToArray();
        wheel.winText = win;
        w.Host!.StepFrames(1);
        // The angle of one section, 360 / 8 = 45 degrees, is worked out once the wheel has run a
        // frame.
        Assert.Equal(45f, wheel.totalAngle);
        var input = Pointer(w);
        input.PointerDown = true;
        w.Host.StepFrames(2);
        input.PointerDown = false;
        // The flag reads false while the wheel turns and true when it has stopped, which is why
        // the wait below ends on true.
        Assert.False(wheel.isCoroutine);
        int steps = wheel.randVal;
        Assert.InRange(steps, 200, 299);
        // Pressing again while it turns starts no second spin.
        input.PointerDown = true;
        w.Host.StepFrames(3);
        input.PointerDown = false;
        // A second spin would draw a new random value, so an unchanged randVal shows the press was
        // ignored.
        Assert.Equal(steps, wheel.randVal);
        // The limit is 3600 frames, or 120 seconds of game time, so a wheel that never stops fails
        // the test instead of hanging it.
        Assert.True(w.Host.StepUntil(() => wheel.isCoroutine, 30 * 120), "the wheel never stopped");
        Assert.Equal(0, wheel.finalAngle % 45);
        // The angle divided by the section size is the prize index: 90 degrees gives "prize 2".
        Assert.Equal("prize " + wheel.finalAngle / 45, win.text);
        // Every step turned half a section, plus at most one more half.
        float turned = (steps * 22.5f) % 360f;
        // An even step count ends on a section and an odd one between two. For 201 steps, 201 ×
        // 22.5 = 4522.5, which leaves 202.5 after full turns; the extra half step brings it to
        // 225, section 5.
        Assert.True(Math.Abs(turned - wheel.finalAngle) < 0.01f || Math.Abs((turned + 22.5f) % 360f - wheel.finalAngle) < 0.01f, $"{turned} vs {wheel.finalAngle}");
    }

    [Fact]
    public void A_wheel_without_sections_does_not_turn()
    {
        using var w = new GameTestWorld();
        // The section count is left unset here, and a press must neither set a section angle nor
        // rotate the object.
        var wheel = new GameObject("Wheel").AddComponent<SpiningManager>();
        w.Host!.StepFrames(1);
        var input = Pointer(w);
        input.PointerDown = true;
        w.Host.StepFrames(2);
        input.PointerDown = false;
        // The result is ignored on purpose: whether the flag comes up does not matter, only that
        // the wheel has had ample time to move.
        w.Host.StepUntil(() => wheel.isCoroutine, 30 * 120);
        Assert.Equal(0f, wheel.totalAngle);
        Assert.Equal(0f, wheel.transform.eulerAngles.Z, 3);
    }

    [Fact]
    public void A_flip_book_shows_its_pictures_in_turn()
    {
        using var w = new GameTestWorld();
        var img = new GameObject("Flip").AddComponent<Image>();
        var sprites = Enumerable.Range(0, 3).Select(i => new Sprite("f" + i, 1, 1, new byte[4])).ToList();
        var anim = img.gameObject.AddComponent<SpriteAnimation>();
        anim.sprite = img;
        anim.listAni = sprites;
        anim.delayTime = 0.1f;
        anim.isEnable = true;
        var seen = new List<string>();
        for (int i = 0; i < 24; i++)
        {
            w.Host!.StepFrames(1);
            // Adds a name only when it differs from the last one recorded, so frames repeating a
            // picture collapse into one entry and the list shows the sequence of changes.
            if (seen.Count == 0 || seen[^1] != img.sprite!.name) seen.Add(img.sprite!.name);
        }
        // 0.8 s at 30 frames a second: a new picture every fourth frame, wrapping after the third.
        Assert.Equal(new[] { "f0", "f1", "f2", "f0", "f1", "f2", "f0" }, seen.Take(7));
    }

    [Fact]
    public void Turning_objects_turn_each_frame_and_a_fixed_child_keeps_its_world_heading()
    {
        using var w = new GameTestWorld();
        var spinner = new GameObject("Spinner").AddComponent<AutoRotate>();
        spinner.yForceDirection = 2f;
        spinner.speedMultiplier = 1.5f;
        var child = new GameObject("Badge");
        child.AddComponent<FixedRotate>();
        child.transform.eulerAngles = new Vector3(0f, 30f, 0f);
        w.Host!.StepFrames(2);
        // Parenting happens after two frames, when the spinner has already turned 6 degrees. From
        // here on the child would be carried round with it if FixedRotate did not hold its
        // heading.
        child.transform.SetParent(spinner.transform, true);
        w.Host.StepFrames(10);
        // Each frame turns 2 × 1.5 = 3 degrees, and 2 + 10 frames have run, which makes 36.
        Assert.Equal(36f, spinner.transform.eulerAngles.Y, 2);
        Assert.Equal(30f, child.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void An_effect_event_spawns_a_copy_removed_four_seconds_later()
    {
        using var w = new GameTestWorld();
        // The manager is a singleton, so it is reset and initialized again to keep state from
        // other tests out.
        ResourceMgr.ResetInstance();
        ResourceMgr.Instance.Initialize(null);
        // The path must match the one given to the event below; the spawned copy is then found by
        // the template object's name.
        Engine.Assets.AssetRegistry.RegisterTemplate("Prefabs/Effect/TestSpark", () => new GameObject("TestSpark"));
        var gun = new GameObject("Gun").AddComponent<BulletCtrl>();
        gun.transform.position = new Vector3(1f, 2f, 3f);
        gun.OnAnimationEvent("OnEventFx", "Prefabs/Effect/TestSpark");
        var copy = GameObject.Find("TestSpark");
        Assert.NotNull(copy);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy!.transform.position);
        // Ninety frames are 3 seconds, inside the copy's lifetime. The 35 that follow bring the
        // total to about 4.17 seconds, just past the four-second limit.
        w.Host!.StepFrames(30 * 3);
        Assert.True(copy.activeInHierarchy);
        w.Host.StepFrames(35);
        // Passes whether the copy was destroyed or merely switched off.
        Assert.False(copy.activeInHierarchy && copy.IsAlive);
    }
}
