/*
 * Exercises small framework components in a live scene: a test builds the objects, assigns their
 * fields, runs a frame and compares the result with the source it should follow. Where a component
 * acts as soon as it is created, its object is kept inactive until the fields are set. The dialog
 * test goes through Gui instead and follows the background from fade-in to hidden, down to the
 * order of its draw commands. Listener and NetworkStatus at the end record calls so that their
 * number and order can be checked.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Tests.UI;

/// <summary>Slot aligning, anchoring, text copies, start-up messages, lightmap slots, status labels and the dialog blur.</summary>
public class FrameworkWidgetsTests : UIWorld
{
    private static RectTransform Rect(string name, RectTransform? parent, Vector2 position, Vector2 size) =>
        RectTransform.Create(name, parent, position, size);

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since positions that pass through parent
    /// transforms pick up rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Slots_place_as_many_children_as_there_are_slots_and_override_slots_win()
    {
        var canvas = CanvasBuilder.CreateCanvas(new CanvasSetup());
        var root = (RectTransform)canvas.Transform;
        var aligner = Rect("Aligner", root, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<SlotItemAligner>();
        var children = Enumerable.Range(0, 5).Select(i => Rect("Child" + i, (RectTransform)aligner.Transform, Vector2.Zero, new Vector2(5, 5))).ToArray();
        // The slots hang under the root and not under the aligner, so they are not among the
        // children it places. Their widths of 40, 41 and 42 differ, so a child matched with the
        // wrong slot fails the size check.
        aligner._slots = Enumerable.Range(0, 3).Select(i => Rect("Slot" + i, root, new Vector2(100 * (i + 1), 50), new Vector2(40 + i, 30))).ToArray();
        aligner._setSize = true;
        Host.Step();
        for (int i = 0; i < 3; i++)
        {
            Near(aligner._slots[i].Position, children[i].Position);
            Assert.Equal(aligner._slots[i].SizeDelta, children[i].SizeDelta);
        }
        // With three slots for five children, the last two are left alone and keep their size of 5
        // by 5.
        Assert.Equal(new Vector2(5, 5), children[3].SizeDelta);
        Assert.NotEqual(aligner._slots[0].Position, children[4].Position);

        var other = Rect("Other", root, new Vector2(-300, -200), new Vector2(60, 60));
        aligner.OverrideSlots(new[] { other });
        // Overriding places the child at once; no frame runs in between.
        Near(other.Position, children[0].Position);
        Assert.Same(other, aligner.Slots[0]);
        aligner.OverrideSlots(Array.Empty<RectTransform>());              // empty: the own slots again
        Assert.Equal(3, aligner.Slots.Length);
    }

    [Fact]
    public void An_anchor_follows_its_target_after_every_frame_and_a_text_copy_follows_its_source()
    {
        var canvas = CanvasBuilder.CreateCanvas(new CanvasSetup());
        var root = (RectTransform)canvas.Transform;
        var target = Rect("Target", root, new Vector2(120, 40), new Vector2(10, 10));
        var anchor = Rect("Anchored", root, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Anchor2d>();
        anchor._target = target;

        var above = Rect("Above", root, Vector2.Zero, Vector2.Zero);
        // The copy's parent is found through this tag, which has to match the custom tag given to
        // the clone below.
        above.GameObject.AddComponent<Tag>().Tags = new[] { "TextCanvas" };
        var source = Rect("Source", root, new Vector2(-50, 20), new Vector2(200, 40)).GameObject.AddComponent<Text>();
        source.Value = "Ready";
        var clone = source.GameObject.AddComponent<TextClone>();
        clone._text = source;
        clone._textCanvasCustomTag = "TextCanvas";
        Host.Step();
        Near(target.Position, anchor.Transform.Position);
        Text copy = clone.CloneText!;
        Assert.Same(above, copy.Transform.Parent);
        // The copy must not carry a TextClone of its own, or it would go on to copy itself.
        Assert.Null(copy.GetComponent<TextClone>());
        // The source is disabled while its copy shows the text, so the same words are not drawn
        // twice.
        Assert.False(source.Enabled);
        Assert.Equal("Ready", copy.Value);

        target.AnchoredPosition = new Vector2(-10, -10);
        // The copy lives under another parent and does not move with the source, so position and
        // text both have to be carried over in the next frame.
        source.RectTransform.AnchoredPosition = new Vector2(30, 30);
        source.Value = "Go";
        Host.Step();
        Near(target.Position, anchor.Transform.Position);
        Near(source.Transform.Position, copy.Transform.Position);
        Assert.Equal("Go", copy.Value);
        // Enabling and disabling the clone switches the copy's object straight away, without a
        // frame.
        clone.Enabled = false;
        Assert.False(copy.GameObject.ActiveSelf);
        clone.Enabled = true;
        Assert.True(copy.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_message_multiplier_messages_and_switches_every_receiver_at_start()
    {
        var first = new GameObject("First");
        var below = new GameObject("Below");
        below.Transform.SetParent(first.Transform, false);
        // The child starts switched off, so that finding it active later proves the switch reaches
        // below the listed receivers.
        below.SetActive(false);
        var heard = first.AddComponent<Listener>();
        var second = new GameObject("Second").AddComponent<Listener>();
        var multiply = Spawn<MessageMultiply>();
        multiply.ReciverList = new[] { first, second.GameObject };
        multiply._message = "Hear";
        multiply._parametr1 = "go";
        multiply.Activate = 1;
        Host.Step();
        Assert.Equal(new[] { "go" }, heard.Heard);
        Assert.Equal(new[] { "go" }, second.Heard);
        Assert.True(below.ActiveSelf);

        var off = Spawn<MessageMultiply>();
        off.ReciverList = new[] { first };
        off.Activate = 0;
        Host.Step();
        Assert.False(first.ActiveSelf);
        // ActiveSelf is the child's own flag, which an inactive parent does not change. False here
        // means the child was switched off itself.
        Assert.False(below.ActiveSelf);
        Assert.Single(heard.Heard);                                        // no message given: none sent
    }

    [Fact]
    public void A_lightmap_slot_is_set_at_creation_and_a_status_label_tells_the_status()
    {
        var go = new GameObject("Mesh");
        // The object stays inactive while the slot number is assigned, because the component
        // applies it when it is created; on an active object it would run before i is set.
        go.SetActive(false);
        go.AddComponent<MeshRenderer>();
        go.AddComponent<ChangeIndex>().i = 3;
        go.SetActive(true);
        Assert.Equal(3, go.GetComponent<MeshRenderer>()!.LightmapIndex);

        var label = new GameObject("Label").AddComponent<Text>();
        var holder = new GameObject("Status");
        holder.SetActive(false);
        var status = holder.AddComponent<NetworkStatus>();
        status.statusLabel = label;
        holder.SetActive(true);
        // Activation alone registers events first and then initializes, before any frame has run.
        Assert.Equal(new[] { "events", "init" }, status.Calls);
        Host.Step();
        Assert.Equal("Network: False", label.Value);
        status.IsStatusOK = true;
        // Setting the status rewrites the label at once. Together, the frame and this change
        // account for the two "controls" calls below.
        Assert.Equal("Network: True", label.Value);
        Assert.Equal(new[] { "events", "init", "controls", "controls" }, status.Calls);
    }

    [Fact]
    public void The_dialog_background_blurs_and_dims_what_lies_behind_as_it_fades_in()
    {
        Gui.Show("DialogScreen", typeof(DialogScreen), GuiScreenType.Dialog, false);
        var background = Assert.IsType<PopUpBackgroundAnim>(Gui.PopUpBackgroundInstance);
        Host.RunFor(0.5f);
        BlurEffect blur = background.GetComponent<BlurEffect>()!;
        float value = background.CurrentAlpha;
        // Half a second into the fade the alpha should be near the middle; the range leaves room
        // for frame timing. Blur and dim are then compared with this value: an alpha of 0.5 gives
        // a dim of 0.4.
        Assert.InRange(value, 0.4f, 0.6f);
        Assert.Equal(PopUpBackgroundAnim.BlurSizeAt(value, 4), blur.BlurSize, 3);
        Assert.Equal(0.8f * value, background._dim!.Color.A, 3);

        // Brings the total to 1.2 seconds, enough for the fade to finish and reach its full
        // values.
        Host.RunFor(0.7f);
        Assert.Equal(1, background.CurrentAlpha);
        Assert.Equal((4f, 2), (blur.BlurSize, blur.BlurIterations));
        Assert.Equal(0.8f, background._dim!.Color.A, 3);
        // The frame's drawing blurs before it dims: the blur command comes first, over the whole canvas.
        UIDrawList list = EngineSystems.Get<CanvasSystem>()!.DrawList;
        UIDrawCommand blurCommand = list.CommandsOf(blur).Single();
        Assert.Equal(UIDrawKind.Blur, blurCommand.Kind);
        Assert.Equal(2, blurCommand.BlurIterations);
        // The blur size is in canvas units, so the draw command carries it multiplied by the
        // canvas scale.
        Assert.Equal(4 * Gui.Canvas.ScaleFactor, blurCommand.BlurRadius, 3);
        Assert.True(list.Commands.IndexOf(blurCommand) < list.Commands.IndexOf(list.CommandsOf(background._dim).Single()));

        Gui.Hide(Gui.TopDialog!);
        Host.RunFor(1.2f);
        Assert.False(background.GameObject.ActiveSelf);
        // The blur has to be back at zero along with the inactive object, so the next dialog
        // starts from a clear background.
        Assert.Equal(0, blur.BlurSize);
    }

    public sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Called by name through the message text "Hear", with the parameter as its argument;
        /// renaming this method breaks the message test without a compile error.
        /// </summary>
        public void Hear(string value) => Heard.Add(value);
    }

    public sealed class NetworkStatus : BaseController
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Supplies the part of the label before the colon, as in "Network: True".
        /// </summary>
        public override string StatusName => "Network";

        protected override void Init() => Calls.Add("init");

        protected override void RegisterEvents() => Calls.Add("events");

        protected override void UpdateControlsState() => Calls.Add("controls");
    }
}
