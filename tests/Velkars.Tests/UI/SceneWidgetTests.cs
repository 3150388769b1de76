/*
 * Exercises small scene components one at a time on bare objects, without loading a scene. A test
 * builds objects, fills in the component's fields, advances time through the Host of UIWorld and
 * then reads the visible result. Where a component reacts to being enabled, its object is kept
 * inactive until the fields are set, because adding a component to an active object runs its
 * enable callback at once. Nested behaviours stand in as counters, switches or link ends. The
 * first class covers activation, layering, timing and the preview; the second covers labels,
 * sheets, links, movers and colours.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Velkars.Engine.UI.Layout;
using Velkars.Menu;
using Velkars.UI;
using Velkars.UI.Widgets;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Tests.UI;

/// <summary>Enable events, depending activators, layer lifts, width limits, timed components, the GUI box and the preview's spin.</summary>
public class SceneWidgetTests : UIWorld
{
    [Fact]
    public void A_listener_takes_the_colour_of_the_latest_caller_event()
    {
        var first = new GameObject("First").AddComponent<UISceneObjectEnableEventCaller>();
        var second = new GameObject("Second").AddComponent<UISceneObjectEnableEventCaller>();
        var go = RectTransform.Create("Tab", null, Vector2.Zero, Vector2.One).GameObject;
        // Inactive while the image colour, the callers and the active colour are set, so that the
        // listener is enabled with its setup complete.
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.2f, 0.2f, 1);
        var listener = go.AddComponent<UIImgColorChangerEnableEventListener>();
        listener.ObjectsToDepend.AddRange(new[] { first, second });
        listener.activeColor = new Color(1, 0.8f, 0, 1);
        go.SetActive(true);

        // The caller is already active, so it has to go off before switching it on can raise an
        // enable event.
        first.GameObject.SetActive(false);
        first.GameObject.SetActive(true);
        Assert.Equal(listener.activeColor, image.Color);
        // The latest event wins: the second caller's disable brings the image back to its starting
        // colour although the first caller is still active.
        second.GameObject.SetActive(false);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1), image.Color);
        // DestroyImmediate takes effect at once, so the toggle that follows already runs without a
        // listener. The test passes if that toggle throws nothing.
        EngineObject.DestroyImmediate(go);
        first.GameObject.SetActive(false);                                  // unsubscribed: nothing to colour
    }

    [Fact]
    public void Depending_activators_switch_only_objects_whose_state_differs()
    {
        var shown = new GameObject("Shown");
        var counter = shown.AddComponent<EnableCounter>();
        var hidden = new GameObject("Hidden");
        // Starts in the state the inversed activator will ask for, while the other object starts
        // in the opposite one. That gives one object to switch and one to leave alone.
        hidden.SetActive(false);
        var go = new GameObject("Activator");
        go.SetActive(false);
        var activator = go.AddComponent<UIDependingSetActivator>();
        activator.dependingObjects = new[] { shown, hidden };
        activator.isInversed = true;
        // With isInversed set, enabling the activator hides its objects and disabling it shows
        // them.
        go.SetActive(true);
        Assert.False(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(1, counter.Disables);
        go.SetActive(false);
        // The object that began hidden is shown as well: the activator applies one state to the
        // whole list and does not go back to what each object had before.
        Assert.True(shown.ActiveSelf && hidden.ActiveSelf);
        activator.SetActiveDependingObjects(true);
        Assert.Equal(2, counter.Enables);                                    // made once, shown once; already active: untouched

        var target = new GameObject("Target");
        var dependent = new GameObject("Dependent").AddComponent<ActiveDependent>();
        dependent._target = target;
        // Here the component's own Enabled flag drives the target; the dependent's object stays
        // active throughout.
        dependent.Enabled = false;
        Assert.False(target.ActiveSelf);
        dependent.Enabled = true;
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void The_premium_follower_switches_its_objects_in_the_frame_after_premium_changes()
    {
        var badge = new GameObject("PremiumBadge");
        var follower = new GameObject("Follower").AddComponent<PremiumFollower>();
        follower.dependingObjects = new[] { badge };
        // Premium is false at first, so this frame hides the badge that was created active.
        Host.Step();
        Assert.False(badge.ActiveSelf);
        // Setting the field raises no event. The follower notices the new value when the next
        // frame runs, which is why the badge is still hidden on the line below.
        follower.Premium = true;
        Assert.False(badge.ActiveSelf);
        Host.Step();
        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void The_backdrop_starts_in_the_menu_colour_and_follows_later_state_changes()
    {
        var state = new GameObject("Menu").AddComponent<MainMenuUiState>();
        // The state is entered before the backdrop exists, so the backdrop has to read the current
        // state when it is enabled; waiting for a change would leave it in the wrong colour.
        state.ChangeState(UserInterfaceState.Settings);
        var go = RectTransform.Create("Backdrop", null, Vector2.Zero, Vector2.One).GameObject;
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        // This is the colour the backdrop returns to outside the menu, so it has to be on the
        // image before the plug is enabled.
        image.Color = new Color(0.1f, 0.1f, 0.3f, 1);
        var plug = go.AddComponent<ABackgroundPlug>();
        plug.mainMenuColor = new Color(0, 0, 0, 0);
        go.SetActive(true);
        Assert.Equal(plug.mainMenuColor, image.Color);
        state.ChangeState(UserInterfaceState.Upgrades);
        Assert.Equal(new Color(0.1f, 0.1f, 0.3f, 1), image.Color);
        // With both states taken off again the menu colour returns, so the plug follows removals
        // as well as additions.
        state.RemoveState(UserInterfaceState.Upgrades);
        state.RemoveState(UserInterfaceState.Settings);
        Assert.Equal(plug.mainMenuColor, image.Color);
        // Calling the method directly with false gives the base colour without any state change.
        plug.ChageColor(false);
        Assert.Equal(plug.baseColor, image.Color);
    }

    [Fact]
    public void An_image_beside_an_empty_text_hides_and_comes_back_when_the_text_fills()
    {
        var go = RectTransform.Create("Badge", null, Vector2.Zero, Vector2.One).GameObject;
        var image = go.AddComponent<Image>();
        var text = new GameObject("Count").AddComponent<Text>();
        // The text has had no value assigned yet, so the first frame finds it empty.
        go.AddComponent<ImageDisablerByEmptyText>().textToCheck = text;
        Host.Step();
        // The Image component is switched off and not its object: the checking component sits on
        // the same object and must keep running to bring the image back.
        Assert.False(image.Enabled);
        text.Value = "3";
        Host.Step();
        Assert.True(image.Enabled);
    }

    [Fact]
    public void A_lifted_element_gets_a_canvas_of_its_own_and_gives_back_what_it_had()
    {
        Canvas root = CanvasBuilder.CreateCanvas(new CanvasSetup());
        var plain = RectTransform.Create("Plain", (RectTransform)root.Transform, Vector2.Zero, Vector2.One).GameObject;
        // The element has no canvas, so lifting it adds one that overrides sorting at 50, and a
        // raycaster along with it. Lowering it must remove both, or the element would stay a
        // separate layer.
        LayoutLayerExtension.MoveUpLayout(plain, 50, true);
        Assert.Equal((true, 50), (plain.GetComponent<Canvas>()!.OverrideSorting, plain.GetComponent<Canvas>()!.SortingOrder));
        Assert.NotNull(plain.GetComponent<GraphicRaycaster>());
        LayoutLayerExtension.MoveDownLayout(plain);
        Assert.Null(plain.GetComponent<Canvas>());
        Assert.Null(plain.GetComponent<GraphicRaycaster>());

        // The second case already owns a canvas. Lifting borrows it, and lowering must put back
        // its order of 5 and its override flag instead of removing the component.
        var own = RectTransform.Create("Own", (RectTransform)root.Transform, Vector2.Zero, Vector2.One).GameObject;
        var canvas = own.AddComponent<Canvas>();
        canvas.SortingOrder = 5;
        LayoutLayerExtension.MoveUpLayout(own, 70, false);
        Assert.Equal(70, canvas.SortingOrder);
        LayoutLayerExtension.MoveDownLayout(own);
        Assert.Same(canvas, own.GetComponent<Canvas>());
        Assert.Equal((5, false), (canvas.SortingOrder, canvas.OverrideSorting));

        var grid = RectTransform.Create("Grid", (RectTransform)root.Transform, Vector2.Zero, Vector2.One).GameObject.AddComponent<VerticalLayoutGroup>();
        var cell = RectTransform.Create("Cell", (RectTransform)grid.Transform, Vector2.Zero, Vector2.One);
        // The call takes the child and acts on the layout group of its parent, so the grid is what
        // changes. While the group is off it does not reposition the cell.
        LayoutAbilitySwitcher.DisableParentLayout(cell);
        Assert.False(grid.Enabled);
        LayoutAbilitySwitcher.EnableParentLayout(cell);
        Assert.True(grid.Enabled);
    }

    /// <summary>
    /// For a panel stretched across its parent, SizeDelta.X is its own width minus the parent's. At
    /// 2400 the limit gives 1920 - 2400 = -480; at 1600 the parent is narrower than the limit, so
    /// the value stays 0.
    /// </summary>
    [Theory]
    [InlineData(1600, 0)]
    [InlineData(2400, -480)]
    public void A_width_limit_keeps_a_stretched_panel_at_most_1920_wide(float parentWidth, float sizeDeltaX)
    {
        var parent = RectTransform.Create("Parent", null, Vector2.Zero, new Vector2(parentWidth, 100));
        var panel = RectTransform.Create("Panel", parent, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(panel);
        panel.GameObject.AddComponent<LimitWidth>();
        Host.Step();
        Assert.Equal(sizeDeltaX, panel.SizeDelta.X);
    }

    [Fact]
    public void Timed_components_show_hide_and_destroy_after_their_delays()
    {
        var target = new GameObject("Banner");
        var timer = new GameObject("Timer").AddComponent<ActivateByTime>();
        timer.ActivateObject = target;
        // False makes the timer hide its target when the time is up, so the target stays visible
        // until then.
        timer.Activate = false;
        timer.TimeToActivate = 1;
        Host.Step(0.1f);
        Assert.True(target.ActiveSelf);
        Host.RunFor(1f, 0.1f);
        Assert.False(target.ActiveSelf);
        // The timer removes its own component once it has fired, while its object stays.
        Assert.Null(timer.GameObject.GetComponent<ActivateByTime>());

        var doomed = new GameObject("Doomed").AddComponent<TimeOutDestroy>();
        doomed._delaytime = 2;
        Host.Step(0.1f);
        // GetProcent is the share of the delay still left, counting down from 1. With a delay of 2
        // s, about 0.1 s used leaves roughly 0.95 and about 1.1 s used leaves roughly 0.45; the
        // ranges allow for the frame in which counting starts.
        Assert.InRange(doomed.GetProcent(), 0.9f, 1f);
        Host.RunFor(1f, 0.1f);
        Assert.InRange(doomed.GetProcent(), 0.4f, 0.5f);
        Host.RunFor(1.2f, 0.1f);
        Assert.False(doomed.IsAlive);

        var listed = new GameObject("Listed");
        // The list is filled after AddComponent but before the first frame, which is early enough
        // because the component acts at its start.
        new GameObject("Disabler").AddComponent<DisableOnStart>()._objectsToDisable.Add(listed);
        Host.Step(0.1f);
        Assert.False(listed.ActiveSelf);
    }

    /// <summary>
    /// The countdown advances only while the component is enabled. Of 2 s, 1 s is used before the
    /// pause, the 3 s switched off cost nothing, and 0.5 s more leaves 0.5 / 2 = 0.25. The last 0.7
    /// s then exceeds what is left.
    /// </summary>
    [Fact]
    public void The_destroy_timer_pauses_while_switched_off_and_reads_full_until_it_starts()
    {
        var paused = new GameObject("Paused").AddComponent<TimeOutDestroy>();
        paused._delaytime = 2;
        Host.RunFor(1f, 0.1f);
        paused.Enabled = false;
        Host.RunFor(3f, 0.1f);
        Assert.True(paused.IsAlive);
        paused.Enabled = true;   // a later enable goes on from what was left, it does not restart
        Host.RunFor(0.5f, 0.1f);
        Assert.InRange(paused.GetProcent(), 0.2f, 0.3f);
        Host.RunFor(0.7f, 0.1f);
        Assert.False(paused.IsAlive);

        // A pooled effect's timer is switched off before its first frame: its light flickers at full strength.
        var pooled = new GameObject("Pooled").AddComponent<TimeOutDestroy>();
        pooled._delaytime = 0.5f;
        pooled.Enabled = false;
        Host.RunFor(1f, 0.1f);
        // One second has passed against a delay of half a second, yet the timer never ran a frame,
        // so the share left is still exactly 1.
        Assert.Equal(1f, pooled.GetProcent());
        var longer = new GameObject("Longer").AddComponent<TimeOutDestroy>();
        longer._delaytime = 3;
        // A preset maximum has to be replaced by the real delay at the start. After 0.1 s the
        // share is about 2.9 / 3 = 0.97; measured against this 1 it would be 2.9 and fall outside
        // the range.
        longer._delayTimeMax = 1;
        Host.Step(0.1f);
        Assert.InRange(longer.GetProcent(), 0.9f, 1f);   // measured against the delay it started with
    }

    [Fact]
    public void The_gui_box_makes_its_texture_once_instead_of_on_every_pass()
    {
        var drawer = new GameObject("Box").AddComponent<BoxDrawer>();
        // The drawer asks for the same colour in each pass of these five frames, so one texture
        // must serve them all.
        Host.Frames(5);
        Assert.Same(drawer.Rect, DrawRect.instance);
        Assert.Equal(1, drawer.Rect!.TexturesMade);
        Assert.Contains(EngineSystems.Get<GUISystem>()!.Items, i => i.Text == "Mouse Click");
        // A new colour needs a new texture, but just one for the three frames that follow: the
        // count goes from 1 to 2.
        drawer.Blue = 0.5f;
        Host.Frames(3);
        Assert.Equal(2, drawer.Rect.TexturesMade);
    }

    /// <summary>
    /// Drag and Spin are called directly with a fixed step of 1/60 s, so the speeds do not depend
    /// on the host's frames.
    /// </summary>
    [Fact]
    public void A_flick_spins_the_preview_at_most_1080_degrees_a_second_and_it_stops_without_reversing()
    {
        var preview = new GameObject("Preview").AddComponent<ObjectPreview>();
        var model = new GameObject("Model").Transform;
        preview.AddModel(model);
        Host.Step();
        preview.OnBeginDrag(new PointerEventData(null));
        preview.Drag(new Vector2(100, 0), 1 / 60f);
        // Drag stores the speed unclamped and with the opposite sign to the pointer's movement.
        // The limit is applied in Spin, which is why -1200 becomes -1080 one call later.
        Assert.Equal(-1200, preview.SpeedX, 2);
        preview.Spin(1 / 60f);
        Assert.Equal(-1080, preview.SpeedX, 2);
        preview.OnEndDrag(new PointerEventData(null));
        // The bound of 2000 steps ends the loop even if the speed never reaches zero; the check
        // after the loop then fails instead of the test hanging.
        for (int i = 0; i < 2000 && preview.SpeedX != 0; i++)
        {
            preview.Spin(1 / 60f);
            // Slowing down must stop at zero. A step that overshot would turn the speed positive
            // and swing the model back.
            Assert.True(preview.SpeedX <= 0);
        }
        Assert.Equal(0, preview.SpeedX);
        Assert.True(preview.AngleY < 0);
        Assert.Equal(0.82f, ObjectPreview.FieldOfViewFactor(2340, 1080), 2);
    }

    [Fact]
    public void The_preview_slides_between_models_and_zooms_only_when_idle_with_a_close_view_root()
    {
        var preview = new GameObject("Preview").AddComponent<ObjectPreview>();
        var row = new GameObject("Row").Transform;
        // The root is set before the models are added, so that they are laid out as children of
        // this row.
        preview._modelsRoot = row;
        var models = Enumerable.Range(0, 3).Select(i => new GameObject("Model" + i).Transform).ToArray();
        foreach (Transform m in models)
        {
            m.SetParent(row, false);
            preview.AddModel(m);
        }
        // Models are placed 2 units apart in the order they are added: 0, 2 and 4.
        Assert.Equal(new Vector3(4, 0, 0), models[2].LocalPosition);
        Host.Step();
        preview.ShowNext();
        // The index changes at once, while the models take the following frames to slide. Logic
        // that reads CurrentIndex therefore sees the new model before it is centred.
        Assert.Equal(1, preview.CurrentIndex);
        Host.RunFor(1f, 0.05f);
        Assert.Equal(0, models[1].LocalPosition.X, 2);
        // The row moves as a whole: centring the second model shifts all by -2, so the first ends
        // at -2.
        Assert.Equal(-2, models[0].LocalPosition.X, 2);
        preview.ShowIndex(2);
        Host.RunFor(1f, 0.05f);
        preview.ShowNext();                                                 // already the last: it stays in view
        Assert.Equal(2, preview.CurrentIndex);
        Host.RunFor(1f, 0.05f);
        Assert.Equal(0, models[2].LocalPosition.X, 2);

        preview.ToggleZoom();                                               // no close-view root
        Assert.False(preview.IsZoomed);
        var close = new GameObject("Close").Transform;
        // The close-view root now exists, so the drag in progress is the one thing left that
        // blocks the zoom.
        preview._closeViewModelRoot = close;
        preview.OnBeginDrag(new PointerEventData(null));
        preview.ToggleZoom();                                               // while dragging
        Assert.False(preview.IsZoomed);
        preview.OnEndDrag(new PointerEventData(null));
        // Gives the preview time to come to rest after the drag, since zooming is accepted only in
        // the idle state.
        Host.RunFor(1f, 0.05f);
        preview.ToggleZoom();
        Assert.True(preview.IsZoomed);
        // The model changes parent as soon as the zoom begins, while the state stays Zooming until
        // the movement ends. A second toggle in between is ignored.
        Assert.Same(close, models[2].Parent);
        Assert.Equal(ObjectPreview.State.Zooming, preview.CurrentState);
        preview.ToggleZoom();                                               // still zooming
        Assert.True(preview.IsZoomed);
        Host.RunFor(1f, 0.05f);
        Assert.Equal(ObjectPreview.State.Idle, preview.CurrentState);
        preview.ToggleZoom();
        Assert.False(preview.IsZoomed);
        Assert.Same(row, models[2].Parent);
    }

    /// <summary>
    /// Replaces the source of the premium flag with a plain field, so that a test can flip it
    /// without an account or a purchase.
    /// </summary>
    public sealed class PremiumFollower : UIDependingObjectsByPremium
    {
        public bool Premium;

        protected override bool IsPremium => Premium;
    }

    /// <summary>
    /// Counts enable and disable callbacks, which shows redundant switching that the final state
    /// would hide. Adding it to an active object already counts as one enable.
    /// </summary>
    public sealed class EnableCounter : Behaviour
    {
        public int Enables, Disables;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }

    public sealed class BoxDrawer : Behaviour
    {
        public DrawRect? Rect;
        public float Blue = 1;

        /// <summary>
        /// Awake runs as the drawer is added to its active object, so the rectangle exists before
        /// the first OnGUI uses it.
        /// </summary>
        protected override void Awake() => Rect = GameObject.AddComponent<DrawRect>();

        protected override void OnGUI() => Rect!.Render_Colored_Rectangle(10, 10, 40, 30, 0, 0, Blue);
    }
}

/// <summary>Name labels, texture sheets, field re-links, change notices, movers and colour resets.</summary>
public class SmallSceneWidgetTests : UIWorld
{
    /// <summary>
    /// The tag is what makes this the main camera for code that looks it up. It is left at its
    /// default pose, so positive Z is in front of it and negative Z behind.
    /// </summary>
    private static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void A_name_label_shows_only_for_an_object_in_front_of_the_main_camera()
    {
        MainCamera();
        var ahead = new GameObject("Ahead").AddComponent<Projections>();
        ahead.Transform.Position = new Vector3(0, 0, 10);
        var behind = new GameObject("Behind").AddComponent<Projections>();
        behind.Transform.Position = new Vector3(0, 0, -10);
        Host.Step();
        Assert.True(ahead.ShowName);
        Assert.Equal("Ahead", ahead.objectName);
        Assert.False(behind.ShowName);
        // Single checks two things at once: one of the two labels was drawn, and the other was
        // not, since a second match would throw.
        var label = EngineSystems.Get<GUISystem>()!.Items.Single(i => i.Text is "Ahead" or "Behind");
        Assert.Equal("Ahead", label.Text);
        Assert.InRange(label.Rect.X - ahead.LabelPosition.X, 0, 4);        // the label style's padding inside its box
        Assert.InRange(label.Rect.Y - ahead.LabelPosition.Y, 0, 4);
    }

    [Fact]
    public void A_texture_sheet_slides_its_offset_along_the_first_row()
    {
        var go = new GameObject("Sheet");
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Default, Color.White);
        var sheet = go.AddComponent<SpriteSheet1>();
        sheet._uvTieX = 4;
        sheet._fps = 2;
        // Six frames of 0.1 s at 2 cells per second move the sheet by about one cell.
        Host.RunFor(0.6f, 0.1f);
        Material material = renderer.Material!;
        Assert.Equal(new Vector2(0.25f, 1), material.MainTextureScale);
        // Repeats the component's arithmetic from the same clock. At 0.6 s the index is 1.2 and
        // the offset 1.2 × 0.25 = 0.3: the index keeps its fraction, so the picture slides and
        // does not jump from cell to cell.
        float index = Time.TimeSinceSceneLoad * 2 % 4;
        Assert.Equal(index % 4 * 0.25f, material.MainTextureOffset.X, 3);
        Assert.Equal(1, material.MainTextureOffset.Y);

        // Without a renderer there is nothing to slide, and the component switches itself off.
        var bare = new GameObject("Bare").AddComponent<SpriteSheet1>();
        Host.Step();
        Assert.False(bare.Enabled);
    }

    [Fact]
    public void A_field_link_is_restored_by_names_and_a_broken_one_is_reported()
    {
        var from = new GameObject("Owner").AddComponent<Holder>();
        var to = new GameObject("Target").AddComponent<Target>();
        // The link is described purely by text: object names, full type names and a field name.
        // For nested classes FullName contains a plus sign, so the names are taken from typeof and
        // not typed by hand.
        var mod = new PropertyMod
        {
            FromSceneObject = "Owner", FromComponentType = typeof(Holder).FullName!, FromField = nameof(Holder.Link),
            ToSceneObject = "Target", ToComponentType = typeof(Target).FullName!,
        };
        Assert.Equal("Owner:" + typeof(Holder).FullName + ".Link -> Target:" + typeof(Target).FullName, mod.ToString());
        Assert.True(mod.RestoreLink());
        Assert.Same(to, from.Link);
        // A target that is not in the scene makes the call return false and log an error; it does
        // not throw.
        mod.ToSceneObject = "Nobody";
        Assert.False(mod.RestoreLink());
        Assert.Contains(Errors, e => e.StartsWith("Cannot restore the link"));

        var user = new UserRecord();
        UserRecord? heard = null;
        // The handler receives the changed object itself, so one handler can serve several
        // records.
        user.onChanged += u => heard = u;
        user.RiseChanged();
        Assert.Same(user, heard);
    }

    [Fact]
    public void A_mover_eases_between_its_anchors_and_a_tab_reset_recolours_its_images_in_order()
    {
        var hide = RectTransform.Create("Hide", null, new Vector2(0, 0), Vector2.One);
        var show = RectTransform.Create("Show", null, new Vector2(100, 0), Vector2.One);
        var mover = RectTransform.Create("Mover", null, Vector2.Zero, Vector2.One).GameObject.AddComponent<UIPositionMover>();
        mover.hidingTransform = hide;
        mover.showingTransform = show;
        mover.TurnOnShowing();
        Host.Step(0.1f);
        Assert.Equal(50, mover.Transform.Position.X - hide.Position.X, 2);  // speed 5 × 0.1 s: half the way
        // At half the gap per step, twenty more steps leave 50 / 2^20, far below the tolerance of
        // the next check.
        Host.RunFor(2f, 0.1f);
        Assert.Equal(show.Position.X, mover.Transform.Position.X, 1);

        var tabs = RectTransform.Create("Tabs", null, Vector2.Zero, Vector2.One);
        // Inactive until the container knows its parent and the reset has its colours, so that
        // both components are enabled with their fields filled in.
        tabs.GameObject.SetActive(false);
        // Creation order is sibling order, and that order decides which colour of the list an
        // image receives.
        var images = Enumerable.Range(0, 3).Select(i => RectTransform.Create("Tab" + i, tabs, Vector2.Zero, Vector2.One).GameObject.AddComponent<Image>()).ToArray();
        var container = tabs.GameObject.AddComponent<UIImageContainer>();
        container.imagesParentContainer = tabs.GameObject;
        var reset = tabs.GameObject.AddComponent<UIRightTabResetColorEffect>();
        reset.basicColors = new List<Color> { new(1, 0, 0, 1), new(0, 1, 0, 1) };
        tabs.GameObject.SetActive(true);
        Host.Step();
        // Paints over whatever enabling may have set, so the colours checked below can come only
        // from StopEffect.
        foreach (Image image in images)
            image.Color = Color.White;
        reset.StopEffect();
        Assert.Equal(new Color(1, 0, 0, 1), images[0].Color);
        Assert.Equal(new Color(0, 1, 0, 1), images[1].Color);
        Assert.Equal(Color.White, images[2].Color);                         // beyond the list: kept
    }

    public sealed class Holder : Behaviour
    {
        /// <summary>
        /// A public field, found by its name when the link is restored.
        /// </summary>
        public Target? Link;
    }

    public sealed class Target : Behaviour
    {
    }

    /// <summary>
    /// The class passes itself as the type argument, so subscribers get a UserRecord without a
    /// cast.
    /// </summary>
    public sealed class UserRecord : Changable<UserRecord>
    {
    }
}
