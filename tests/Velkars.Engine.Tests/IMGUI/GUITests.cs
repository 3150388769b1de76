/*
 * Exercises the immediate-mode GUI by setting input by hand, running frames whose OnGUI is a local
 * draw function, and then checking return values, the recorded draw items or the final draw list.
 * Controls hand back their new value, so the draw functions store text, slider value or scroll
 * position in a captured local that feeds the next frame. Input has to be set before the frame
 * that should see it, because typed text and key presses are forgotten once that frame ends, while
 * a held press lasts until it is released. Items use GUI coordinates measured from the top left,
 * whereas the draw list uses screen pixels measured from the lower left.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Engine.Tests.IMGUI;

public class GUITests : GUITestBase
{
    /// <summary>
    /// Covers x 100–220 and y 100–140, so the point (150, 120) used below is inside and (400, 400)
    /// is outside.
    /// </summary>
    private static readonly Rect ButtonRect = new(100, 100, 120, 40);

    /// <summary>
    /// Press and release points vary separately, because a click needs both on the button; either
    /// one alone must give false.
    /// </summary>
    [Theory]
    [InlineData(150, 120, 150, 120, true)]    // press and release on it
    [InlineData(150, 120, 400, 400, false)]   // dragged off before the release
    [InlineData(400, 400, 150, 120, false)]   // pressed elsewhere, released on it
    public void Button_is_clicked_by_a_press_and_release_on_it(float px, float py, float rx, float ry, bool expected)
    {
        var results = new List<bool>();
        // Draw runs once a frame, so the list ends with one result per frame: press, release,
        // idle.
        void Draw() => results.Add(GUI.Button(ButtonRect, "OK"));
        Input.Press(new Vector2(px, py));
        Frame(Draw);
        Input.MousePosition = new Vector2(rx, ry);
        Input.Release();
        Frame(Draw);
        // An idle third frame shows that a click is reported for one frame only and does not
        // repeat.
        Frame(Draw);
        Assert.Equal(new[] { false, expected, false }, results);
    }

    [Fact]
    public void The_first_control_under_the_pointer_takes_the_press_and_disabled_ones_take_none()
    {
        int a = 0, b = 0, c = 0;
        // The three buttons share one rectangle, so only call order and the enabled flag decide
        // which gets the press. The disabled one comes first and must let the press through to A,
        // which then keeps it from B.
        Click(new Vector2(150, 120), () =>
        {
            GUI.Enabled = false;
            if (GUI.Button(ButtonRect, "disabled")) c++;
            GUI.Enabled = true;
            if (GUI.Button(ButtonRect, "A")) a++;
            if (GUI.Button(ButtonRect, "B")) b++;
        });
        Assert.Equal((1, 0, 0), (a, b, c));
        // Items holds the release frame here; a disabled control is still drawn, with its text
        // faded to an alpha below 1.
        Assert.Contains(Items, i => i.Kind == GUIDrawKind.Text && i.Text == "disabled" && i.Color.A < 1f);
    }

    [Fact]
    public void Text_field_takes_the_keyboard_when_clicked_and_edits_at_the_cursor()
    {
        string text = "ab";
        var field = new Rect(10, 10, 200, 30);
        void Draw() => text = GUI.TextField(field, text, maxLength: 6);

        // Nothing has the keyboard yet, so typed text must leave the field unchanged.
        Input.TypedText = "ignored";
        Frame(Draw);
        Assert.Equal("ab", text);

        Click(new Vector2(20, 20), Draw);
        // FocusedControl is 0 when no control has the keyboard, so a non-zero value means the
        // click gave it to the field.
        Assert.NotEqual(0, GUI.FocusedControl);
        Input.TypedText = "c\u0007d";   // a control character is dropped
        Frame(Draw);
        Assert.Equal("abcd", text);
        // After "abcd" the cursor is at the end. The left arrow puts it between c and d, so the
        // Backspace removes c and leaves "abd" with the cursor before d.
        Input.PressKey(KeyCode.LeftArrow);
        Frame(Draw);
        Input.PressKey(KeyCode.Backspace);
        Frame(Draw);
        Assert.Equal("abd", text);
        // Three characters are present and the limit is 6, so only X, Y and Z fit; they go in
        // before the d, which shows that the insertion is at the cursor and not at the end.
        Input.TypedText = "XYZW";   // cut to the length limit
        Frame(Draw);
        Assert.Equal("abXYZd", text);
        // Return gives up the keyboard, so the q typed afterwards is not taken. The field is
        // already full at this point, so the focus check is what proves the release.
        Input.PressKey(KeyCode.Return);
        Frame(Draw);
        Assert.Equal(0, GUI.FocusedControl);
        Input.TypedText = "q";
        Frame(Draw);
        Assert.Equal("abXYZd", text);
    }

    [Fact]
    public void A_long_text_is_clipped_to_its_field_and_slides_to_keep_the_cursor_in_view()
    {
        // Forty wide letters are far longer than the 100-pixel field, so the end of the text can
        // be seen only if the text slides left.
        string text = new('m', 40);
        var field = new Rect(10, 10, 100, 30);
        void Draw() => text = GUI.TextField(field, text);
        Frame(Draw);
        var unfocused = Items.Single(i => i.Kind == GUIDrawKind.Text);
        Assert.Equal(field, unfocused.Clip);
        Click(new Vector2(20, 20), Draw);
        var focused = Items.Single(i => i.Kind == GUIDrawKind.Text);
        // The caret is drawn after the text and is therefore the last item of the focused frame.
        var caret = Items.Last();
        // The text starting left of the field is the slide itself; the clip hides the part that
        // sticks out, and the caret must still fall between the field's edges.
        Assert.True(focused.Rect.X < field.X);
        Assert.InRange(caret.Rect.X, field.X, field.XMax);
    }

    [Fact]
    public void Slider_follows_a_drag_between_its_ends()
    {
        float value = 90;
        var track = new Rect(100, 100, 212, 12);   // the 12-wide thumb travels 200 px
        void Draw() => value = GUI.HorizontalSlider(track, value, 90, 86400);
        Frame(Draw);
        Assert.Equal(90, value);
        // The thumb's centre runs from x = 106 to 306. Pressing at 206 is 100 of 200 pixels along,
        // so the value jumps to the middle: 90 + 43155 = 43245.
        Input.Press(new Vector2(100 + 6 + 100, 105));
        Frame(Draw);
        Assert.Equal(90 + (86400 - 90) / 2f, value, 1);
        // The button is still held, so the drag goes on even with the pointer far past the track,
        // and the value stops at the upper end.
        Input.MousePosition = new Vector2(1000, 105);
        Frame(Draw);
        Assert.Equal(86400, value);
        Input.Release();
        Frame(Draw);
        Input.MousePosition = new Vector2(100, 105);
        Frame(Draw);
        Assert.Equal(86400, value);   // released: moving the pointer changes nothing
    }

    [Fact]
    public void Styles_are_found_by_name_and_unknown_names_are_logged()
    {
        using var capture = new LogCapture("no style named");
        // Assigning a string to a GUIStyle looks the name up in the skin, and must give the skin's
        // own object rather than an equal one.
        GUIStyle window = "Window";
        Assert.Same(GUI.Skin.Window, window);
        // An unknown name still yields a usable style with no background, so the next line can
        // read through it without a null check; the mistake shows up as one logged message.
        GUIStyle missing = "nope";
        Assert.Null(missing.Normal.Background);
        Assert.Single(capture.Messages);
    }

    [Fact]
    public void A_click_elsewhere_takes_the_keyboard_away()
    {
        string text = "";
        void Draw() => text = GUI.TextField(new Rect(10, 10, 200, 30), text);
        Click(new Vector2(20, 20), Draw);
        // The field ends at x = 210 and y = 40, so this click misses it and must clear the focus
        // gained by the first click.
        Click(new Vector2(600, 600), Draw);
        Input.TypedText = "x";
        Frame(Draw);
        Assert.Equal("", text);
    }

    [Fact]
    public void Groups_offset_and_clip_and_the_draw_list_is_in_screen_pixels_from_the_lower_left()
    {
        Frame(() =>
        {
            // The group's corner is added to what is drawn inside: (10, 20) + (5, 5) gives (15,
            // 25), while the group's own rectangle becomes the clip.
            GUI.BeginGroup(new Rect(10, 20, 100, 50));
            GUI.DrawTexture(new Rect(5, 5, 40, 30), Texture2D.WhiteTexture);
            GUI.EndGroup();
        });
        var item = Assert.Single(Items);
        Assert.Equal(new Rect(15, 25, 40, 30), item.Rect);
        Assert.Equal(new Rect(10, 20, 100, 50), item.Clip);

        var cmd = Assert.Single(Gui.DrawList.Commands);
        Assert.Null(cmd.Source);
        // The y axis is flipped for the draw list. The group's bottom edge is at 20 + 50 = 70 from
        // the top, so its lower-left corner is at 720 − 70 = 650.
        Assert.Equal(new Rect(10, 720 - 70, 100, 50), cmd.Clip);
        var corners = Gui.DrawList.VerticesOf(cmd).Select(v => v.Position).ToList();
        Assert.Contains(new Vector2(15, 720 - 25), corners);   // GUI top-left corner
        // The opposite corner: x is 15 + 40 = 55, and the bottom edge is 25 + 30 = 55 from the
        // top.
        Assert.Contains(new Vector2(55, 720 - 55), corners);
    }

    [Fact]
    public void The_matrix_moves_drawing_and_input_alike()
    {
        int clicks = 0;
        void Draw()
        {
            // The scale applies first and the translation second, so GUI x becomes 2x + 100.
            // Swapping the factors would double the offset as well and put the button at 200–300.
            GUI.Matrix = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(100, 0, 0);
            if (GUI.Button(new Rect(0, 0, 50, 20), "x")) clicks++;
        }
        // On the unscaled 50 × 20 button this point would miss, so the click counts only if the
        // pointer is taken back through the matrix: (190 − 100) / 2 = 45 and 30 / 2 = 15.
        Click(new Vector2(190, 30), Draw);   // GUI (45, 15)
        Click(new Vector2(90, 10), Draw);    // left of the button on the screen
        Assert.Equal(1, clicks);
        var cmd = Gui.DrawList.Commands.First(c => c.Kind == UIDrawKind.Triangles);
        var xs = Gui.DrawList.VerticesOf(cmd).Select(v => v.Position.X).ToList();
        // The button's edges 0 and 50 land at 100 and 200 on the screen.
        Assert.Equal(100f, xs.Min(), 3);
        Assert.Equal(200f, xs.Max(), 3);
    }

    /// <summary>
    /// The box is 200 × 100 and the picture square. Fitting gives 100 × 100, centred by (200 − 100)
    /// / 2 = 50. Cropping enlarges it to 200 × 200, of which the middle half of the height is
    /// shown, so v starts at 0.25 and spans 0.5.
    /// </summary>
    [Theory]
    [InlineData(ImageScaleMode.StretchToFill, 0, 0, 200, 100, 0, 0, 1, 1)]
    [InlineData(ImageScaleMode.ScaleToFit, 50, 0, 100, 100, 0, 0, 1, 1)]
    [InlineData(ImageScaleMode.ScaleAndCrop, 0, 0, 200, 100, 0, 0.25f, 1, 0.5f)]
    public void Draw_texture_scales_a_square_picture_into_a_wide_box(ImageScaleMode mode,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var square = new Texture2D(16, 16);
        GUI.FitImage(new Rect(0, 0, 200, 100), square, mode, 0, out Rect screen, out Rect uv);
        Assert.Equal(new Rect(x, y, w, h), screen);
        Assert.Equal(new Rect(u, v, uw, vh), uv);
    }

    [Fact]
    public void Draw_element_centres_a_texture_at_its_own_size()
    {
        // A 5 × 5 picture centred at (10, 10) with whole-pixel halving lands at (8, 8).
        var t = new Texture2D(5, 5);
        // The box has the texture's own size, so ScaleToFit has nothing to rescale and the
        // position comes through unchanged.
        Frame(() => GUI.DrawTexture(new Rect(10 - t.Width / 2, 10 - t.Height / 2, t.Width, t.Height), t, ImageScaleMode.ScaleToFit, true, 1f));
        Assert.Equal(new Rect(8, 8, 5, 5), Assert.Single(Items).Rect);
    }

    [Fact]
    public void Colour_and_alpha_reach_the_vertices_and_reset_every_frame()
    {
        Frame(() =>
        {
            GUI.Color = new Color(1, 0, 0, 0.5f);
            GUI.DrawTexture(new Rect(0, 0, 10, 10), Texture2D.WhiteTexture);
            GUI.DrawTexture(new Rect(0, 0, 10, 10), Texture2D.WhiteTexture, alphaBlend: false);
        });
        // Distinct reduces the vertices of both quads to one colour each, in drawing order. Alpha
        // 0.5 becomes 128 out of 255, and turning blending off forces it to 255 while keeping the
        // red tint.
        var colours = Gui.DrawList.Vertices.Select(v => v.Color).Distinct().ToList();
        Assert.Equal(new[] { new Color32(255, 0, 0, 128), new Color32(255, 0, 0, 255) }, colours);
        Color seen = default;
        // Reads the colour before setting anything, so the red of the previous frame would show
        // here if it were carried over.
        Frame(() => seen = GUI.Color);
        Assert.Equal(Color.White, seen);
    }

    [Fact]
    public void Lower_depth_draws_on_top_and_equal_depths_keep_call_order()
    {
        var front = new Texture2D(1, 1) { Name = "front" };
        var back = new Texture2D(1, 1) { Name = "back" };
        var mid = new Texture2D(1, 1) { Name = "mid" };
        // Calls are made in the order front, back, mid, text, so the expected order can come only
        // from sorting by depth, highest first. The label shares depth 0 with mid and must stay
        // behind it in the list, so the sort has to be stable.
        Frame(() =>
        {
            GUI.Depth = -5;
            GUI.DrawTexture(new Rect(0, 0, 10, 10), front);
            GUI.Depth = 10;
            GUI.DrawTexture(new Rect(0, 0, 10, 10), back);
            GUI.Depth = 0;
            GUI.DrawTexture(new Rect(0, 0, 10, 10), mid);
            GUI.Label(new Rect(0, 0, 100, 20), "mid text");
        });
        // The label's command has no named texture, which is why a null name is read as "text".
        var order = Gui.DrawList.Commands.Select(c => c.Texture?.Name ?? "text").ToList();
        Assert.Equal(new[] { "back", "mid", "text", "front" }, order);
    }

    [Fact]
    public void Scroll_view_scrolls_with_the_wheel_within_its_content_and_offsets_it()
    {
        var scroll = Vector2.Zero;
        Rect drawn = default;
        void Draw()
        {
            scroll = GUI.BeginScrollView(new Rect(100, 100, 200, 100), scroll, new Rect(0, 0, 180, 400));
            GUI.DrawTexture(new Rect(0, 50, 10, 10), Texture2D.BlackTexture);
            GUI.EndScrollView();
            // Items is filled while OnGUI runs, so the rectangle can be read back right after the
            // call that drew it.
            drawn = Items.Last(i => i.Texture == Texture2D.BlackTexture).Rect;
        }
        Frame(Draw);
        Assert.Equal(new Rect(100, 150, 10, 10), drawn);
        Input.MousePosition = new Vector2(150, 150);
        Input.Scroll = new Vector2(0, -3);   // towards the player: down the content
        Frame(Draw);
        // Three wheel units move the content 60 pixels, 20 for each unit. The new offset already
        // applies in the same frame, so the texture moves from y = 150 to 90.
        Assert.Equal(new Vector2(0, 60), scroll);
        Assert.Equal(new Rect(100, 90, 10, 10), drawn);
        // The vertical scrollbar takes its width from the visible area; the height stays 100, as
        // the 180-wide content needs no horizontal bar.
        Assert.Equal(new Rect(100, 100, 200 - GUI.Skin.ScrollbarSize, 100), Items.Last().Clip);
        // Ten more turns ask for 2000 pixels, far past the end, to show that the offset is
        // clamped.
        for (int i = 0; i < 10; i++)
        {
            Input.Scroll = new Vector2(0, -10);
            Frame(Draw);
        }
        Assert.Equal(new Vector2(0, 300), scroll);   // 400 of content through a 100-high window
    }

    [Fact]
    public void Dragging_the_thumb_scrolls_in_proportion()
    {
        var scroll = Vector2.Zero;
        void Draw()
        {
            scroll = GUI.BeginScrollView(new Rect(0, 0, 100, 100), scroll, new Rect(0, 0, 80, 200));
            GUI.EndScrollView();
        }
        // The vertical bar is at x 86–100; the thumb is half the track (50 px) and travels 50 px.
        Input.Press(new Vector2(93, 10));
        // This frame only grabs the thumb. The drag is measured from the grab point, so pressing
        // off the thumb's centre does not make it jump.
        Frame(Draw);
        Input.MousePosition = new Vector2(93, 35);
        Frame(Draw);
        // The pointer moved 25 of the 50 pixels of travel, so the scroll is half of its 200 − 100
        // = 100 range.
        Assert.Equal(50f, scroll.Y, 3);
        Input.Release();
        Frame(Draw);
    }

    [Fact]
    public void Unbalanced_groups_are_logged_and_the_frame_goes_on()
    {
        using var capture = new LogCapture("GUI");
        // One end without a begin and one begin without an end, each of which must log one
        // message.
        Frame(() =>
        {
            GUI.EndGroup();
            GUI.BeginGroup(new Rect(0, 0, 10, 10));
        });
        // A balanced frame adds no message, and its box having no clip shows that the group left
        // open did not leak into it.
        Frame(() => GUI.Box(new Rect(0, 0, 50, 50), "ok"));
        Assert.Equal(2, capture.Messages.Count);
        Assert.Null(Items.Last().Clip);
    }

    [Fact]
    public void The_gui_is_drawn_after_the_canvases()
    {
        var calls = new List<string>();
        // The GUI system was added earlier, by the base constructor, so the expected order cannot
        // come from the order in which systems were added.
        Host.AddSystem(new CanvasSystem(new Recording("canvas", calls)));
        Gui.Renderer = new Recording("gui", calls);
        var canvas = new GameObject("c", typeof(RectTransform), typeof(Canvas));
        new GameObject("img", typeof(RectTransform)).AddComponent<Image>().Transform.SetParent(canvas.Transform, false);
        Frame(() => GUI.Box(new Rect(0, 0, 50, 50), "over"));
        Assert.Equal(new[] { "canvas", "gui" }, calls);
    }

    /// <summary>
    /// Notes its name instead of drawing; both instances share one list, so the list gives the
    /// order in which the systems drew.
    /// </summary>
    private sealed class Recording(string name, List<string> calls) : IUIRenderer
    {
        public void Draw(UIDrawList list) => calls.Add(name);
    }
}
