/*
 * Tests the objects window: its sampling of the scene, the object tree, the message console and
 * the area in which it claims the pointer. Make creates the window and runs one frame, which
 * starts the sampling routine; after that the tests advance time with Host, or call Sample to
 * refresh the tree at once. The window is a single instance held in a static field, and the static
 * Log method goes to it once it exists. Tree rows are compared as name, level and fold text.
 */
using Velkars.Debug.ObjectsWindow;
using Velkars.Engine.Core;

namespace Velkars.Tests.Debug.ObjectsWindow;

public sealed class ObjectsStatisticTests : DebugWindowWorld
{
    private ObjectsStatistic Make(bool shown = true)
    {
        var window = new GameObject(ObjectsStatistic.ObjectName).AddComponent<ObjectsStatistic>();
        // The visibility is set before the first frame, so a window made hidden is already hidden
        // when its sampling routine starts.
        window.ShowDebugWindow = shown;
        Frame();   // Start: the sampling routine begins
        return window;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F12_twice_gives_back_the_visibility_it_had(bool shown)
    {
        ObjectsStatistic window = Make(shown);
        Tap(ObjectsStatistic.ToggleKey);
        Assert.Equal(!shown, window.ShowDebugWindow);
        Tap(ObjectsStatistic.ToggleKey);
        Assert.Equal(shown, window.ShowDebugWindow);
    }

    [Fact]
    public void Sampling_stops_while_hidden_or_on_the_console_and_resumes_within_a_fifth_of_a_second()
    {
        ObjectsStatistic window = Make(shown: false);
        Host.RunFor(1f);
        Assert.Equal(0, window.Samples);

        window.ShowDebugWindow = true;
        // One sampling interval plus 0.02 seconds of margin, so at least one sample must have been
        // taken by then.
        Host.RunFor(ObjectsStatistic.SampleSeconds + 0.02f);
        int shown = window.Samples;
        Assert.True(shown >= 1, $"{shown} samples");
        Assert.Contains(window.RootObjects, g => g.Name == ObjectsStatistic.ObjectName);
        Assert.True(ObjectsStatistic.Seen(typeof(ObjectsStatistic)));

        window.CurrentMode = ObjectsStatistic.Mode.Console;
        Host.RunFor(1f);
        int onConsole = window.Samples;
        // One sample is tolerated after the switch to the console. The second run must then add
        // none, which proves that sampling has really stopped.
        Assert.True(onConsole - shown <= 1, $"{onConsole - shown} samples on the console");
        Host.RunFor(1f);
        Assert.Equal(onConsole, window.Samples);
    }

    [Fact]
    public void The_tree_lists_roots_by_name_an_object_without_children_has_an_empty_fold_button_and_unfolding_shows_the_children()
    {
        // The parent is created before "a-lone", so finding "a-lone" first in the tree shows that
        // roots are ordered by name and not by creation.
        var parent = new GameObject("b-parent");
        new GameObject("child 1").Transform.SetParent(parent.Transform);
        new GameObject("child 2").Transform.SetParent(parent.Transform);
        new GameObject("a-lone");
        ObjectsStatistic window = Make();
        // Samples by hand, so the tree is up to date without waiting for the interval.
        window.Sample();

        var rows = window.TreeRows();
        Assert.Equal(("a-lone", 0, ""), Row(rows, "a-lone"));
        Assert.Equal(("b-parent", 0, ">"), Row(rows, "b-parent"));
        Assert.DoesNotContain(rows, r => r.Object.Name == "child 1");
        Assert.True(rows.FindIndex(r => r.Object.Name == "a-lone") < rows.FindIndex(r => r.Object.Name == "b-parent"));

        // The window has to be drawn before ClickText can find the button by its text.
        Frame();
        Frame();
        ClickText(">");   // the parent's fold button (the only one with a ">" on it here)
        rows = window.TreeRows();
        Assert.Equal(("b-parent", 0, "v"), Row(rows, "b-parent"));
        int at = rows.FindIndex(r => r.Object.Name == "b-parent");
        // The children must follow their parent directly, one level deeper and with an empty fold
        // text because they have no children themselves.
        Assert.Equal(new[] { ("child 1", 1, ""), ("child 2", 1, "") }, rows.Skip(at + 1).Take(2).Select(r => (r.Object.Name, r.Level, r.Fold)));

        ClickText("child 2");
        Assert.Equal("child 2", window.Current?.Name);
        Frame();
        Assert.Contains("Transform", DrawnTexts);   // its component, in the inspector
        Assert.Empty(Errors);
    }

    private static (string, int, string) Row(List<TreeRow> rows, string name)
    {
        // Single also fails the test when the name is missing from the tree or listed twice.
        TreeRow r = rows.Single(x => x.Object.Name == name);
        return (r.Object.Name, r.Level, r.Fold);
    }

    [Fact]
    public void The_console_keeps_every_log_message_with_its_stack_trace_and_the_static_log_goes_to_it()
    {
        // Without a window the message goes to the ordinary log. Once a window exists it goes only
        // to that window's messages, which is why "straight in" must be missing from Infos below.
        ObjectsStatistic.Log("before any window");
        Assert.Contains("before any window", Infos);

        ObjectsStatistic window = Make();
        Log.Warning("a warning");
        Log.Write(LogType.Error, "an error", "at Somewhere()");
        ObjectsStatistic.Log("straight in");
        // A logged message is stored as its text, "\r\n" and the stack trace, so a warning without
        // a trace still ends in the line break. The window's own Log stores the text alone.
        Assert.Equal(new[] { "a warning\r\n", "an error\r\nat Somewhere()", "straight in" }, window.Messages.TakeLast(3));
        Assert.DoesNotContain("straight in", Infos);

        window.CurrentMode = ObjectsStatistic.Mode.Console;
        Frame();
        Frame();
        Assert.Contains("straight in", DrawnTexts);
    }

    [Fact]
    public void The_console_keeps_its_latest_messages_only()
    {
        ObjectsStatistic window = Make();
        // The loop writes five messages more than the limit, m0 up to m(MaxMessages + 4). The
        // oldest ones must drop out and the newest must be last.
        for (int i = 0; i < ObjectsStatistic.MaxMessages + 5; i++)
            ObjectsStatistic.Log("m" + i);
        Assert.Equal(ObjectsStatistic.MaxMessages, window.Messages.Count);
        Assert.Equal("m" + (ObjectsStatistic.MaxMessages + 4), window.Messages[^1]);
    }

    [Fact]
    public void A_second_window_removes_its_own_object_and_the_first_one_stays()
    {
        ObjectsStatistic first = Make();
        var second = new GameObject("second").AddComponent<ObjectsStatistic>();
        // The frames let the second window start, find the instance already taken and have its
        // object destroyed.
        Frame();
        Frame();
        Assert.False(second.IsAlive);
        Assert.Same(first, ObjectsStatistic.instance);
        Assert.Equal("DontDestroyOnLoad", first.GameObject.Scene?.Name);
    }

    [Fact]
    public void The_window_has_its_three_mode_buttons_where_the_inspector_belongs()
    {
        Make();
        Frame();
        Frame();
        foreach (string mode in new[] { "Console", "SceneObjects", "Objects" })
            Assert.Contains(mode, DrawnTexts);
        var area = ObjectsStatistic.Area();
        Assert.Equal((10f, 100f, 1260f, 520f), (area.X, area.Y, area.Width, area.Height));
        Assert.Single(Infos, i => i.StartsWith(ObjectsStatistic.ShownLine, StringComparison.Ordinal));
        // The window claims the pointer (points from the lower left): a click on it is no shot.
        Assert.True(Velkars.Common.PointerClaim.Covers(new System.Numerics.Vector2(640, 360)));
        // A point only 50 above the lower edge lies beneath the window, so it is not claimed.
        Assert.False(Velkars.Common.PointerClaim.Covers(new System.Numerics.Vector2(640, 50)));
        // Hiding the window must also give up its claim, or clicks there would stay blocked with
        // nothing on the screen.
        Tap(ObjectsStatistic.ToggleKey);
        Assert.False(Velkars.Common.PointerClaim.Covers(new System.Numerics.Vector2(640, 360)));
    }
}
