/*
 * Checks where automatic layout puts its controls. Each test passes a drawing function to Frame,
 * which runs it, and then reads the rectangles of the recorded draw items, found by their text.
 * Some layouts rely on measures from an earlier frame, and scrolling builds up over frames, so
 * those tests draw the same content repeatedly. The mouse position and the wheel are set before a
 * frame to steer it.
 */
using System.Numerics;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Tests.IMGUI;

public class GUILayoutTests : GUITestBase
{
    private List<Rect> TextRects(string text) => Items.Where(i => i.Text == text).Select(i => i.Rect).ToList();

    /// <summary>
    /// Relies on a control recording its background right before its text, so the item one place
    /// earlier holds the full control rectangle. The first match wins, and a text that was not
    /// drawn makes the index negative and throws.
    /// </summary>
    private Rect BackgroundOf(string text)
    {
        var list = Items.ToList();
        int i = list.FindIndex(x => x.Text == text);
        return list[i - 1].Rect;
    }

    [Fact]
    public void An_area_stacks_controls_down_at_its_width_with_spacing()
    {
        Frame(() =>
        {
            GUILayout.BeginArea(new Rect(100, 50, 300, 400));
            GUILayout.Label("title");
            GUILayout.Button("press");
            GUILayout.Space(10);
            GUILayout.Button("narrow", GUILayout.Width(80), GUILayout.Height(30));
            GUILayout.EndArea();
        });
        Rect press = BackgroundOf("press");
        Rect narrow = BackgroundOf("narrow");
        Rect title = TextRects("title")[0];
        Assert.Equal(100, press.X);
        Assert.Equal(300, press.Width);
        Assert.True(press.Y > title.Y + 10);
        Assert.Equal(press.YMax + GUILayoutState.Spacing + 10, narrow.Y, 3);   // a space adds to the gap
        Assert.Equal(new Vector2(80, 30), new Vector2(narrow.Width, narrow.Height));
    }

    [Fact]
    public void A_row_places_controls_side_by_side_and_flexible_space_pushes_the_rest_to_the_end()
    {
        void Draw()
        {
            GUILayout.BeginArea(new Rect(0, 0, 500, 300));
            GUILayout.BeginHorizontal();
            GUILayout.Button("left");
            GUILayout.FlexibleSpace();
            GUILayout.Button("right");
            GUILayout.EndHorizontal();
            GUILayout.Label("below");
            GUILayout.EndArea();
        }
        Frame(Draw);
        Frame(Draw);   // flexible space uses the row's measures from the frame before
        Rect left = BackgroundOf("left"), right = BackgroundOf("right");
        Assert.Equal(0, left.X);
        // The button ends at the row's right edge, so the flexible space took up all the width
        // left over.
        Assert.Equal(500f, right.XMax, 2);
        Assert.Equal(left.Y, right.Y);
        Assert.True(TextRects("below")[0].Y >= left.YMax);
    }

    [Fact]
    public void Layout_scroll_view_measures_its_content_and_scrolls_to_its_end()
    {
        var scroll = Vector2.Zero;
        void Draw()
        {
            GUILayout.BeginArea(new Rect(0, 0, 300, 200));
            scroll = GUILayout.BeginScrollView(scroll, GUILayout.Height(100));
            for (int i = 0; i < 20; i++)
                GUILayout.Button("line " + i, GUILayout.Height(20));
            GUILayout.EndScrollView();
            GUILayout.Label("after");
            GUILayout.EndArea();
        }
        Frame(Draw);
        // The pointer has to be over the scroll view for the wheel to act on it.
        Input.MousePosition = new Vector2(50, 50);
        // Thirty frames push well past the end, so the final value shows the limit and not the
        // wheel speed.
        for (int i = 0; i < 30; i++)
        {
            Input.Scroll = new Vector2(0, -5);
            Frame(Draw);
        }
        // 20 buttons of 20 with 19 gaps of 4 make 476 of content in a 100-high window.
        Assert.Equal(376f, scroll.Y, 2);
        // The recorded rectangle is that of the text, which starts below the label's top padding.
        // Taking the padding off gives the label's own top: the view's 100 plus one gap.
        Assert.Equal(100 + GUILayoutState.Spacing, TextRects("after")[0].Y - GUI.Skin.Label.Padding.Top, 2);
        // Each line takes 20 + 4, so the last starts at 19 × 24 = 456 in the content and at 456 -
        // 376 = 80 on screen. With its height of 20 it ends at 100.
        Assert.Equal(19 * 24 - 376f, BackgroundOf("line 19").Y, 2);   // the last line ends at the window's bottom
    }

    [Fact]
    public void A_wide_row_in_a_scroll_view_scrolls_sideways_and_a_titled_column_draws_its_title_above_its_content()
    {
        var scroll = Vector2.Zero;
        void Draw()
        {
            GUILayout.BeginArea(new Rect(0, 0, 300, 300));
            GUILayout.BeginVertical("Payments", "window");
            scroll = GUILayout.BeginScrollView(scroll, GUILayout.Height(60));
            GUILayout.BeginHorizontal();
            for (int i = 0; i < 10; i++)
                GUILayout.Button("item " + i, GUILayout.Width(80));
            GUILayout.EndHorizontal();
            GUILayout.EndScrollView();
            GUILayout.EndVertical();
            GUILayout.EndArea();
        }
        Frame(Draw);
        Input.MousePosition = new Vector2(100, 60);
        for (int i = 0; i < 100; i++)
        {
            // A negative sideways wheel value moves the view right, towards larger scroll.X.
            Input.Scroll = new Vector2(-1, 0);
            Frame(Draw);
        }
        // Ten 80-wide buttons with 4 between them: 836 of content in a 288-wide window.
        Assert.Equal(836f - 288f, scroll.X, 1);
        Rect title = TextRects("Payments")[0];
        Rect first = BackgroundOf("item 0");
        // The title has to fit in the top padding of the window style, while the content starts
        // below it, so the two cannot overlap.
        Assert.True(title.YMax <= GUI.Skin.Window.Padding.Top + 1);
        Assert.True(first.Y >= GUI.Skin.Window.Padding.Top);
    }

    [Fact]
    public void Unmatched_layout_ends_are_refused()
    {
        using var capture = new LogCapture("GUILayout");
        Frame(() =>
        {
            GUILayout.EndHorizontal();
            GUILayout.BeginVertical();
            GUILayout.EndArea();
            GUILayout.EndVertical();
        });
        // The first end has nothing open, and EndArea meets an open column, so both are reported.
        // The column stays open after the refusal, which is why EndVertical still matches and adds
        // no message.
        Assert.Equal(2, capture.Messages.Count);
    }

    [Fact]
    public void Closing_to_a_mark_ends_what_was_opened_since_so_the_rest_of_the_frame_lays_out_as_before()
    {
        // Both variants draw the same two labels. The broken one also opens four levels in between
        // and leaves them to CloseTo.
        void Draw(bool broken)
        {
            GUILayout.BeginArea(new Rect(100, 50, 300, 400));
            GUILayout.Label("before");
            // Taken inside the area, so closing to it leaves the area open for the label and the
            // EndArea that follow.
            GUINesting mark = GUI.Nesting;
            if (broken)
            {
                GUILayout.BeginHorizontal();
                GUILayout.BeginVertical();
                GUILayout.BeginScrollView(Vector2.Zero, GUILayout.Height(50));
                GUI.BeginGroup(new Rect(5, 5, 20, 20));
                GUILayout.Label("inside");
                GUI.CloseTo(mark);
                Assert.Equal(mark, GUI.Nesting);
            }
            GUILayout.Label("after");
            GUILayout.EndArea();
        }
        Frame(() => Draw(false));
        Rect plain = TextRects("after")[0];
        using var log = new Velkars.Testing.LogCapture();
        // Drawn twice, so that the second frame also shows that measures kept from a broken frame
        // do no harm.
        Frame(() => Draw(true));
        Frame(() => Draw(true));
        Rect after = TextRects("after")[0];
        // An equal X means that the row, the column, the scroll view and the group no longer shift
        // the controls that follow.
        Assert.Equal(plain.X, after.X);
        Assert.True(after.Y > plain.Y, "the closed groups keep the room they took");
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }
}
