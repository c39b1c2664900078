/*
 * Plays mouse and keyboard input against controls on screen canvases and checks who receives it
 * and which callbacks fire. Each test passes a builder to Run, which starts the scene and steps
 * one frame, and then sends input with the Press, Move, Release, Click and Key helpers. Listeners
 * append to local lists, so an assertion on a list covers the order and number of calls as well as
 * their values. Positions are window pixels with y growing upwards, hence offsets from Centre
 * match the children's canvas coordinates.
 */
using Udoriz.Engine;
using static Udoriz.Engine.Tests.UI.UiKit;

namespace Udoriz.Engine.Tests.UI;

/// <summary>The mouse on a screen canvas of 1280 × 720 (one canvas unit per pixel, origin of children at the window's centre).</summary>
public class PointerTests : IDisposable
{
    static readonly Vector2 Centre = new(640f, 360f);
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The builder fills the caller's captured locals during the start, and the extra step gives
    /// the new scene one frame before input arrives.
    /// </summary>
    void Run(Action build)
    {
        host.Scenes.Register("ui", build);
        host.Start("ui");
        host.Step();
    }

    [Theory]
    [InlineData(true, true, false, "front")]
    [InlineData(true, false, false, "")]      // a non-interactable group still catches the pointer
    [InlineData(false, true, false, "back")]  // a group that does not block lets it through
    [InlineData(false, true, true, "front")]  // a group that ignores its parents blocks again
    [InlineData(true, false, true, "front")]  // ... and may act though its parent may not
    public void A_click_goes_where_the_canvas_groups_allow(bool groupBlocks, bool groupInteractable, bool innerIgnoresParents, string clicked)
    {
        var clicks = new List<string>();
        Run(() =>
        {
            Canvas canvas = ScreenCanvas();
            EventSystem();
            Button("back", canvas.transform, Vector2.zero, new Vector2(200, 100), clicks);
            RectTransform panel = Stretch("panel", canvas.transform, typeof(CanvasGroup));
            CanvasGroup group = panel.gameObject.GetComponent<CanvasGroup>()!;
            group.blocksRaycasts = groupBlocks;
            group.interactable = groupInteractable;
            // Front is made after back and has the same rectangle, so it lies on top and back is
            // reached only if front lets the pointer through.
            Button front = Button("front", panel, Vector2.zero, new Vector2(200, 100), clicks);
            // The added group keeps its default settings, and these apply in place of the panel's.
            if (innerIgnoresParents) front.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        });

        // The buttons reach 100 sideways and 50 up from the centre, so this point is on both of
        // them.
        Click(host, Centre + new Vector2(90, 40));
        Click(host, Centre + new Vector2(150, 0)); // outside both buttons

        Assert.Equal(clicked, string.Join(",", clicks));
        // The last click left the pointer at 150 to the right. The panel covers that point, but it
        // has a CanvasGroup and no graphic, so it does not count as being under the pointer.
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void Of_two_screen_canvases_the_higher_sort_order_gets_the_click()
    {
        var clicks = new List<string>();
        Run(() =>
        {
            // Made first, so creation order alone would put it below.
            Canvas top = ScreenCanvas("top");
            top.sortingOrder = 5;
            Button("top", top.transform, Vector2.zero, new Vector2(200, 100), clicks);
            Button("bottom", ScreenCanvas("bottom").transform, Vector2.zero, new Vector2(200, 100), clicks);
            EventSystem();
        });

        Click(host, Centre);
        Assert.Equal("top", string.Join(",", clicks));
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_button()
    {
        var clicks = new List<string>();
        Run(() =>
        {
            Canvas canvas = ScreenCanvas();
            EventSystem();
            Button("left", canvas.transform, new Vector2(-150, 0), new Vector2(100, 50), clicks);
            Button("right", canvas.transform, new Vector2(150, 0), new Vector2(100, 50), clicks);
        });

        // Pressing one button and releasing over the other must click neither. The full click that
        // follows accounts for the single "right" in the list.
        Press(host, Centre + new Vector2(-150, 0));
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        Release(host, Centre + new Vector2(150, 0));
        Click(host, Centre + new Vector2(150, 0));

        Assert.Equal("right", string.Join(",", clicks));
    }

    [Fact]
    public void A_slider_follows_the_pointer_from_the_press_and_rounds_to_whole_numbers()
    {
        Slider slider = null!;
        RectTransform handle = null!, fill = null!;
        var changes = new List<float>();
        Run(() =>
        {
            Canvas canvas = ScreenCanvas();
            EventSystem();
            // 200 wide around the centre: its value runs from x = 540 to x = 740.
            RectTransform root = Rect("Slider", canvas.transform, Vector2.zero, new Vector2(200, 20), typeof(Image), typeof(Slider));
            fill = Stretch("Fill", Stretch("Fill Area", root), typeof(Image));
            handle = Rect("Handle", Stretch("Handle Slide Area", root), Vector2.zero, new Vector2(20, 0), typeof(Image));
            slider = root.gameObject.GetComponent<Slider>()!;
            slider.fillRect = fill;
            slider.handleRect = handle;
            slider.maxValue = 10;
            slider.wholeNumbers = true;
            slider.onValueChanged.AddListener(changes.Add);
        });

        // The value is (x - 540) / 200 * 10, rounded: 600 gives 3, 603 gives 3.15 and so 3 again,
        // 700 gives 8, and 900 is clamped to 10. Listeners hear changes of the rounded value, not
        // pointer moves.
        Press(host, new Vector2(600, 360));   // 30 %
        Move(host, new Vector2(603, 365));    // still 3: no call
        Move(host, new Vector2(700, 380));    // 80 %, and off the slider vertically: the drag holds
        Move(host, new Vector2(900, 360));    // past the end
        Release(host, new Vector2(900, 360));
        Move(host, new Vector2(560, 360));    // moving without a press changes nothing

        Assert.Equal(new[] { 3f, 8f, 10f }, changes);
        Assert.Equal(10f, slider.value);
        // The slider shows its value through anchors: at the maximum the handle's anchor and the
        // fill's right anchor both reach 1.
        Assert.Equal(1f, handle.anchorMin.x);
        Assert.Equal(1f, fill.anchorMax.x);

        // 4.4 is rounded to 4 without a call, so the assignment of 4 after it changes nothing.
        // Lowering the maximum to 2 then forces the value from 4 to 2, which adds the one new
        // entry.
        slider.SetValueWithoutNotify(4.4f);
        slider.value = 4f; // the same whole number: no call
        slider.maxValue = 2f; // the range clamps the value, which calls
        Assert.Equal(new[] { 3f, 8f, 10f, 2f }, changes);
        // The value now equals the new maximum, so the handle is back at the right end, x = 740,
        // although the value went down.
        Near(540f + 200f * 1f, PixelRect(handle).center.x);
    }

    [Theory]
    [InlineData(false, "A:off B:on | B:on", true)]
    [InlineData(true, "A:off B:on | B:off", false)]
    public void Toggles_of_a_group_switch_each_other_off(bool allowSwitchOff, string expected, bool bStaysOn)
    {
        Toggle a = null!, b = null!;
        var log = new List<string>();
        Run(() =>
        {
            Canvas canvas = ScreenCanvas();
            EventSystem();
            var group = new GameObject("Group", typeof(RectTransform), typeof(ToggleGroup));
            group.transform.SetParent(canvas.transform, false);
            group.GetComponent<ToggleGroup>()!.allowSwitchOff = allowSwitchOff;
            Toggle Make(string name, float x)
            {
                Toggle t = Rect(name, group.transform, new Vector2(x, 0), new Vector2(40, 40), typeof(Image), typeof(Toggle)).gameObject.GetComponent<Toggle>()!;
                t.graphic = Rect("Checkmark", t.transform, Vector2.zero, new Vector2(20, 20), typeof(Image)).gameObject.GetComponent<Image>();
                // The group is set before the listener is added and before A is switched on, so
                // from then on a change in one toggle can reach the other.
                t.group = group.GetComponent<ToggleGroup>();
                t.onValueChanged.AddListener(on => log.Add($"{name}:{(on ? "on" : "off")}"));
                return t;
            }
            a = Make("A", -100);
            b = Make("B", 100);
            a.isOn = true;
        });
        // Drops what was logged while the scene was being built, such as A being switched on.
        log.Clear();

        // A reports off before B reports on. The second click on B turns it off if the group
        // allows that; otherwise B stays on, and its listener is still called with on.
        Click(host, Centre + new Vector2(100, 0));
        log.Add("|");
        Click(host, Centre + new Vector2(100, 0));

        Assert.Equal(expected, string.Join(" ", log));
        Assert.False(a.isOn);
        Assert.Equal(bStaysOn, b.isOn);
        Assert.Equal(0f, a.graphic!.markAlpha);
        Assert.Equal(bStaysOn ? 1f : 0f, b.graphic!.markAlpha);
    }

    [Fact]
    public void Tab_moves_the_selection_through_interactable_controls_and_keys_act_on_it()
    {
        var clicks = new List<string>();
        Slider slider = null!;
        Button first = null!;
        Run(() =>
        {
            Canvas canvas = ScreenCanvas();
            EventSystem();
            first = Button("first", canvas.transform, new Vector2(0, 100), new Vector2(100, 40), clicks);
            Button("disabled", canvas.transform, new Vector2(0, 50), new Vector2(100, 40), clicks).interactable = false;
            Button("second", canvas.transform, new Vector2(0, 0), new Vector2(100, 40), clicks);
            slider = Rect("slider", canvas.transform, new Vector2(0, -100), new Vector2(200, 20), typeof(Image), typeof(Slider)).gameObject.GetComponent<Slider>()!;
            slider.maxValue = 2f;
        });
        GameObject? Selected() => EventSystem.current!.currentSelectedGameObject;

        // Tab goes first, second, slider, passing over the disabled button. Return and Space each
        // click the button selected at that moment, which gives the two names in order.
        Key(host, KeyCode.Tab);
        Assert.Equal("first", Selected()?.name);
        Assert.Equal(Selectable.SelectionState.Selected, first.currentSelectionState);
        Key(host, KeyCode.Return);
        Key(host, KeyCode.Tab);
        Key(host, KeyCode.Space);
        Key(host, KeyCode.Tab);
        Assert.Equal("slider", Selected()?.name);
        Key(host, KeyCode.RightArrow);
        Key(host, KeyCode.RightArrow);
        Key(host, KeyCode.LeftArrow);
        // Shift is queued without a step of its own and is not released, so it is down when the
        // next Tab is handled and the selection moves back from the slider to second.
        host.World.Input.QueueKey(KeyCode.LeftShift, true);
        Key(host, KeyCode.Tab);

        Assert.Equal("first,second", string.Join(",", clicks));
        // One arrow press moves the slider by 0.2, a tenth of its range. Two to the right and one
        // to the left leave 0.2.
        Near(0.2f, slider.value);
        Assert.Equal("second", Selected()?.name);
        Assert.Equal(Selectable.SelectionState.Normal, first.currentSelectionState);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_and_cancels_the_click_on_an_item()
    {
        var clicks = new List<string>();
        ScrollRect scroll = null!;
        RectTransform content = null!;
        Run(() =>
        {
            Canvas canvas = ScreenCanvas();
            EventSystem();
            // A 300 high viewport around the centre showing the top of 1000 high content.
            RectTransform view = Rect("Scroll", canvas.transform, Vector2.zero, new Vector2(200, 300), typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
            content = Rect("Content", view, Vector2.zero, new Vector2(0, 1000));
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            // Anchors and pivot on the top edge make anchoredPosition.y the distance scrolled: 0
            // shows the top, and larger values move the content up.
            content.pivot = new Vector2(0.5f, 1);
            Button item = Button("item", content, new Vector2(0, -100), new Vector2(100, 50), clicks);
            // Anchored to the content's top edge, the position of -100 means 100 below that edge,
            // so the item moves with the content.
            item.GetComponent<RectTransform>()!.anchorMin = item.GetComponent<RectTransform>()!.anchorMax = new Vector2(0.5f, 1);
            Button("below", content, Vector2.zero, new Vector2(100, 50), clicks).GetComponent<RectTransform>()!.anchorMin = new Vector2(0.5f, 0.5f);
            scroll = view.gameObject.GetComponent<ScrollRect>()!;
            scroll.content = content;
            scroll.horizontal = false;
        });
        Assert.Equal(1f, scroll.verticalNormalizedPosition);

        // The item sits 100 below the view's top edge at y = 510.
        Vector2 item = new(640, 410);
        // The pointer ends at y = 610, above the view's top edge at 510, and the content still
        // follows for the full 200. The single "item" at the end comes from the later click, so
        // this press and release must not count as one.
        Press(host, item);
        Move(host, item + new Vector2(0, 30));
        Move(host, item + new Vector2(0, 200));
        Release(host, item + new Vector2(0, 200));
        Near(200f, content.anchoredPosition.y);

        // The wheel acts on what is under the pointer, so the pointer first returns to the view.
        Move(host, item);
        host.World.Input.QueueScroll(100f); // far past the top: clamped
        host.Step(2);
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
        Click(host, item);

        scroll.verticalNormalizedPosition = 0f;
        host.Step();
        // Content of 1000 in a view of 300 leaves 700 to scroll, so a normalized position of 0,
        // the bottom, puts the content 700 up.
        Near(700f, content.anchoredPosition.y);
        Near(0f, scroll.verticalNormalizedPosition);
        Assert.Equal("item", string.Join(",", clicks));
    }
}
