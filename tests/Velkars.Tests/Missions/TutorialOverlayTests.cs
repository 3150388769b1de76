/*
 * Checks the tutorial overlay: which page is up, the events it raises and its hold on the global
 * time scale. Each test starts at normal speed with three hidden pages and a list that records
 * "show" and "skip" in order. EnableTutorial opens a page and, unless told otherwise, lowers the
 * scale frame by frame; a click, a key, Skip or the overlay's destruction brings it back to 1.
 * Dispose resets the scale because it is static and outlives the world.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI.Events;
using Velkars.Missions;
using Velkars.Tests.App;

namespace Velkars.Tests.Missions;

/// <summary>The overlay on frames of a fixed real length: the host's frame time is the real clock here.</summary>
public class TutorialOverlayTests : ClientWorld
{
    private const float Frame = 0.02f;
    private readonly UiTurotial _overlay;
    private readonly List<string> _events = new();

    public TutorialOverlayTests() : base(Frame)
    {
        Time.TimeScale = 1f;
        _overlay = Spawn<UiTurotial>("Overlay");
        // A page's place in _tutorialPanel is the number that EnableTutorial takes and ShownPage
        // returns.
        for (int i = 0; i < 3; i++)
        {
            var page = new GameObject("Page" + i);
            page.Transform.SetParent(_overlay.Transform, false);
            page.SetActive(false);
            _overlay._tutorialPanel.Add(page);
        }
        _overlay.OnShowTutorial += () => _events.Add("show");
        _overlay.OnSkipTutorial += () => _events.Add("skip");
    }

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        base.Dispose();
    }

    private static void Tap(Velkars.Engine.Input.InputSource keys, Velkars.Engine.Input.KeyCode key)
    {
        keys.SetKey(key, true);
        keys.SetKey(key, false);
    }

    [Fact]
    public void The_overlay_registers_itself_in_the_root_container_while_it_lives()
    {
        Assert.Same(_overlay, Root.Resolve<UiTurotial>());
        // Takes effect at once, so the registration can be checked without running a frame.
        EngineObject.DestroyImmediate(_overlay.GameObject);
        Assert.False(Root.IsRegistred<UiTurotial>());
    }

    [Fact]
    public void A_page_without_slow_down_leaves_normal_speed()
    {
        _overlay.EnableTutorial(0, false);
        // A full second is longer than the slowing would need, so a scale still at 1 means that it
        // never began.
        Host.RunFor(1f);
        Assert.Equal(0, _overlay.ShownPage);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(["show"], _events);
    }

    [Theory]
    [InlineData(0.2f, 0.71f)]   // 10 frames of real time: 1 − 1.5 × 0.2, give or take the first step
    [InlineData(0.4f, 0.41f)]
    public void A_slowing_page_lowers_the_scale_by_one_and_a_half_per_real_second(float seconds, float expected)
    {
        _overlay.EnableTutorial(1);
        Host.RunFor(seconds);
        // One frame changes the scale by 1.5 × 0.02 = 0.03, so a tolerance of 0.04 allows for one
        // frame more or less.
        Assert.Equal(expected, Time.TimeScale, 0.04f);
        Assert.True(UiTurotial.OwnsTimeScale);
    }

    [Fact]
    public void A_slowing_page_stands_the_game_nearly_still_after_about_half_a_second_of_real_time()
    {
        _overlay.EnableTutorial(1);
        Host.RunFor(0.5f);
        // After 0.5 s the scale is about 1 − 1.5 × 0.5 = 0.25, still above the floor; 0.1 s later
        // it rests exactly on it.
        Assert.True(Time.TimeScale > UiTurotial.StandStillScale);
        Host.RunFor(0.1f);
        Assert.Equal(UiTurotial.StandStillScale, Time.TimeScale);
        // The clock keeps crawling: the overlay measures real time, not game time.
        Host.RunFor(2f);
        Assert.Equal(UiTurotial.StandStillScale, Time.TimeScale);
        Assert.Equal(1, _overlay.ShownPage);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    [InlineData("skip")]
    public void Dismissing_a_page_hides_it_raises_the_skip_once_and_restores_normal_speed(string how)
    {
        _overlay.EnableTutorial(2);
        // Lets the slowing finish, so each way of dismissing has to bring the scale back from its
        // lowest value.
        Host.RunFor(1f);
        Assert.Equal(UiTurotial.StandStillScale, Time.TimeScale);
        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        try
        {
            if (how == "click")
                Tap(keys, Velkars.Engine.Input.KeyCode.Mouse0);
            else if (how == "key")
                Tap(keys, Velkars.Engine.Input.KeyCode.W);
            else
                _overlay.Skip();
            // The click and the key are noticed in this frame. Skip has already acted, and the
            // frame must not add a second event.
            Host.Step();
        }
        finally
        {
            Velkars.Engine.Input.InputSystem.Current.Remove(keys);
        }
        Assert.Equal(-1, _overlay.ShownPage);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(UiTurotial.OwnsTimeScale);
        Assert.Equal(["show", "skip"], _events);
    }

    [Fact]
    public void A_click_on_the_overlays_own_area_skips_twice_once_for_the_press_and_once_for_the_click()
    {
        _overlay.EnableTutorial(0);
        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        try
        {
            Tap(keys, Velkars.Engine.Input.KeyCode.Mouse0);
            Host.Step();
            // The press has already hidden the page in the step above. This direct call plays the
            // click that follows, which raises its own skip although no page is left.
            _overlay.OnPointerClick(new PointerEventData(EventSystem.Current));
        }
        finally
        {
            Velkars.Engine.Input.InputSystem.Current.Remove(keys);
        }
        Assert.Equal(["show", "skip", "skip"], _events);
    }

    [Fact]
    public void Dismissing_with_no_page_shown_still_raises_the_skip_and_restores_normal_speed()
    {
        // Set by hand, not by a page, so Skip must restore normal speed whoever lowered it.
        Time.TimeScale = 0.5f;
        _overlay.Skip();
        Assert.Equal(["skip"], _events);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Destroying_the_overlay_while_the_game_is_slowed_restores_normal_speed()
    {
        _overlay.EnableTutorial(1);
        Host.RunFor(1f);
        EngineObject.Destroy(_overlay.GameObject);
        // Destroy takes effect with the frame, so the scale is read only after this step.
        Host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(UiTurotial.OwnsTimeScale);
    }

    [Fact]
    public void The_battles_pause_keeps_its_hold_and_a_slowing_page_keeps_its_scale_under_the_pause_controller()
    {
        Spawn<Velkars.Battle.PauseController>();
        _overlay.EnableTutorial(1);
        Host.RunFor(1f);
        // The controller runs in the same frames and must not push the scale back up while the
        // page holds it.
        Assert.Equal(UiTurotial.StandStillScale, Time.TimeScale);
        _overlay.Skip();
        Host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }
}
