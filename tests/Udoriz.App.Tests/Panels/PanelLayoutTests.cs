/*
 * Checks how the two control panel canvases of a playback scene are built: paths and components,
 * starting state, layers and cameras, sizes, icons, and which input clicks the viewer panel. Each
 * test calls Load, which stores preferences that either keep both panels from starting or start
 * the viewer's, and then looks objects up. Resolve also finds hidden objects while GameObject.Find
 * passes over them, and the tests rely on that difference. The two tests that hold panel corners
 * to a limit first step a frame and force a canvas update, so that the layout is current. xUnit
 * builds a new instance for each test case, so objects hidden in one case do not reach the next.
 */
using Udoriz.App.Panels;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Panels;

/// <summary>The panel canvases of a real playback scene, as the panels find them.</summary>
public sealed class PanelLayoutTests : IDisposable
{
    readonly PlayerHarness h = new(appScenes: true);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Loads a playback scene. Left alone, the mode selector starts nothing (a playing mode of
    /// neither player), so the canvases stay as built; with the viewer's panel started, as a user
    /// with "VRControl" set has it.
    /// </summary>
    void Load(string scene, bool viewerPanel = false) => h.Load(scene, () =>
    {
        Keys.PlayingMode.Write(viewerPanel ? 1 : 2);
        Keys.VRControl.Write(viewerPanel ? 1 : 0);
    }, file: null);

    /// <summary>
    /// Splits the path at its first slash: "Canvas/PanelControles/Play" gives the root name
    /// "Canvas" and the rest "PanelControles/Play" for Transform.Find. Whether an object is active
    /// is not considered, so a hidden canvas is still found. The first live parentless object with
    /// the root's name decides the result; if it lacks the rest of the path the answer is null, and
    /// no later root of that name is tried.
    /// </summary>
    static Transform? Resolve(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (GameObject go in World.Current.Objects)
            if (!go.IsDestroyed && go.transform.parent is null && go.name == rootName)
                return slash < 0 ? go.transform : go.transform.Find(path[(slash + 1)..]);
        return null;
    }

    /// <summary>
    /// Returns null when the object is as required and a message otherwise, so a caller can gather
    /// the faults of a whole table and report them together.
    /// </summary>
    static string? Check(string path, Type kind)
    {
        if (Resolve(path) is not { } t) return $"{path}: missing";
        GameObject go = t.gameObject;
        // A plain GameObject need only exist. A button also needs an Image, and a slider's fill
        // and handle references must be the very children at the fixed paths. The separate null
        // checks matter: if both the reference and the child were absent, null == null would pass
        // the comparison.
        bool ok = kind == typeof(GameObject)
            || (kind == typeof(Button) ? go.GetComponent<Button>() is not null && go.GetComponent<Image>() is not null
            : kind == typeof(Slider) ? go.GetComponent<Slider>() is { } s && s.fillRect == t.Find("Fill Area/Fill") && s.handleRect == t.Find("Handle Slide Area/Handle")
                && t.Find("Background")?.gameObject.GetComponent<Image>() is not null && s.fillRect is not null && s.handleRect is not null
            : go.GetComponent(kind) is not null);
        return ok ? null : $"{path}: not a {kind.Name}";
    }

    /// <summary>
    /// Both panels' tables are checked in each scene, whichever panel a user would get there,
    /// because the scene holds both canvases.
    /// </summary>
    [Theory]
    [InlineData("VRHorizontal")]
    [InlineData("VRVertical360")]
    [InlineData("Normal")]
    [InlineData("NormalNoVREffects")]
    public void Every_object_the_panels_look_up_is_there_with_its_component(string scene)
    {
        Load(scene);
        ViewingMode mode = ViewingMode.Of(scene);
        // The faults are collected before anything is asserted, so one run names each missing or
        // incomplete path and not just the first.
        var faults = PanelPaths.Viewer(mode).All.Concat(PanelPaths.Flat(mode).All).Select(e => Check(e.path, e.component)).Where(f => f is not null).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The paths other components rely on, as the table has them.
        foreach (string path in new[] { "CanvasVR/PanelControles/Distance", "Canvas/PanelControles/Distance", "CanvasVR/PanelControles/Pausa/+10s",
                     "Canvas/PanelControles/ParentPosicion/Pausa/NextFile", "Canvas/PanelControles/ParentPosicion/Posicion", "CanvasVR/PanelControles/Posicion/FileName" })
            Assert.NotNull(Resolve(path));
        // The flat canvas must lack these two rows in the other three scenes. For the excepted
        // scene nothing is asserted here about them.
        if (scene != "NormalNoVREffects")
        {
            Assert.Null(Resolve("Canvas/PanelControles/TimeStep"));
            Assert.Null(Resolve("Canvas/PanelControles/Rayas"));
        }
        // The flat canvas has nothing of the viewer.
        Assert.Null(Resolve("Canvas/PanelControles/VRControlSettings"));
        Assert.Null(Resolve("Canvas/VRControl"));
        Assert.Null(Resolve("Canvas/PanelControles/ParentPosicion/NextFile"));
    }

    /// <summary>
    /// Neither panel is started, so what is read here is the scene as built, before a panel's
    /// set-up hides anything. The second argument is the curved-screen flag, which both panels must
    /// agree on.
    /// </summary>
    [Theory]
    [InlineData("VRHorizontal", false)]
    [InlineData("VRHorizontal180", true)]
    public void The_canvases_start_as_the_panels_expect_them(string scene, bool curved)
    {
        Load(scene);

        UIVR viewer = GameObject.Find("CanvasVR")!.GetComponent<UIVR>()!;
        UI flat = GameObject.Find("Canvas")!.GetComponent<UI>()!;
        Assert.False(viewer.enabled);
        Assert.False(flat.enabled);
        Assert.Equal(curved, viewer.pantallaCurva);
        Assert.Equal(curved, flat.pantallaCurva);
        Assert.False(GameObject.Find("VR_Camera")!.GetComponent<ViewerCanvasController>()!.enabled);
        GameObject events = GameObject.Find("EventSystem")!;
        Assert.True(events.GetComponent<StandaloneInputModule>()!.enabled);
        GazeInputModule gaze = events.GetComponent<GazeInputModule>()!;
        Assert.False(gaze.enabled);
        // The comparison is of sequences, so the order counts as well: the right camera comes
        // first.
        Assert.Equal(new[] { "RCameraVR", "LCameraVR" }, gaze.cameras.Select(c => c.name));

        // The video starts playing: pause is shown, play hidden; the rest is shown until the panels hide it.
        foreach (string root in new[] { "CanvasVR", "Canvas" })
        {
            // The flat panel keeps its transport buttons one level deeper, under ParentPosicion.
            string transport = root == "Canvas" ? "Canvas/PanelControles/ParentPosicion" : "CanvasVR/PanelControles";
            Assert.False(Resolve(transport + "/Play")!.gameObject.activeSelf);
            // activeInHierarchy also requires the parents to be active, so pause is really on
            // show; for play, its own flag being off is enough to hide it.
            Assert.True(Resolve(transport + "/Pausa")!.gameObject.activeInHierarchy);
            foreach (string page in new[] { "PanelControles", "PanelAjustes", "PanelSubtitulos", "ResetViewCounter", "Buffering" })
                Assert.True(Resolve(root + "/" + page)!.gameObject.activeSelf, root + "/" + page);
            Assert.NotEmpty(Resolve(root + "/Buffering")!.gameObject.GetComponentsInChildren<Text>());
            Assert.Single(Resolve(root + "/ResetViewCounter")!.gameObject.GetComponentsInChildren<Text>());
        }

        // Status texts are found by name: with one canvas hidden, as each panel leaves it, the other canvas's.
        GameObject.Find("Canvas")!.SetActive(false);
        Assert.Equal(Resolve("CanvasVR/PanelControles/SwitchView/SwitchViewStatus")!.gameObject, GameObject.Find("SwitchViewStatus"));
        Assert.Equal(Resolve("CanvasVR/PanelControles/VRControlSettings/VRControlSettingsStatus")!.gameObject, GameObject.Find("VRControlSettingsStatus"));
        // The canvas is inactive at this point, so GameObject.Find would not return it and Resolve
        // has to. It must be shown again before the other canvas is hidden, or neither status text
        // could be found.
        Resolve("Canvas")!.gameObject.SetActive(true);
        GameObject.Find("CanvasVR")!.SetActive(false);
        Assert.Equal(Resolve("Canvas/PanelControles/SwitchView/SwitchViewStatus")!.gameObject, GameObject.Find("SwitchViewStatus"));
        // The flat canvas has no text of this name, so with the viewer canvas hidden the search
        // must come back empty.
        Assert.Null(GameObject.Find("VRControlSettingsStatus"));
    }

    [Fact]
    public void The_viewer_canvas_lives_on_the_UI_layer_where_only_the_canvas_cameras_draw_it()
    {
        Load("VRHorizontal");
        GameObject canvasVR = GameObject.Find("CanvasVR")!;
        Canvas canvas = canvasVR.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.WorldSpace, canvas.renderMode);
        Assert.Equal(new Vector3(0f, 0f, 0.76f), canvasVR.transform.position);
        Assert.Equal(Quaternion.identity, canvasVR.transform.rotation);
        // At this scale a page of 480 × 400 units measures 0.96 × 0.8 in the world. Changing the
        // scale or the distance above alters how much of an eye's view the panel fills, which the
        // fitting test below limits.
        Assert.Equal(Vector3.one * 0.002f, canvasVR.transform.localScale);

        // Inactive children are included, so a hidden page with a wrong layer is caught before
        // anyone opens it. Names are gathered so that a failure shows which objects to move.
        var wrongLayer = canvasVR.GetComponentsInChildren<Transform>(includeInactive: true)
            .Where(t => t.gameObject.layer != SceneLayers.UI).Select(t => t.name).ToList();
        Assert.Empty(wrongLayer);
        foreach (string pointer in new[] { "Pointer1", "Pointer2" })
            Assert.All(GameObject.Find(pointer)!.GetComponentsInChildren<Transform>(true), t => Assert.Equal(SceneLayers.UI, t.gameObject.layer));

        // The two halves belong together: the eye cameras must leave the panel layer out, and the
        // canvas cameras must draw that layer and nothing else, hence an exact mask comparison.
        foreach (Camera eye in new[] { "LCamera", "RCamera" }.Select(n => GameObject.Find(n)!.GetComponent<Camera>()!))
            Assert.False(eye.Sees(SceneLayers.UI), eye.name + " draws the panel layer");
        foreach (string path in new[] { PanelLayout.LeftCanvasCamera, PanelLayout.RightCanvasCamera })
            Assert.Equal(SceneLayers.UIMask, GameObject.Find(path)!.GetComponent<Camera>()!.cullingMask);

        Canvas screen = GameObject.Find("Canvas")!.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.ScreenSpaceOverlay, screen.renderMode);
        Assert.Equal(new Vector2(1280f, 720f), screen.gameObject.GetComponent<CanvasScaler>()!.referenceResolution);
    }

    /// <summary>
    /// The viewer panel must sit well inside one eye's view (half the window, 80° high) at its
    /// distance: each page at most 480 × 400 canvas units, seen from the head inside the middle of
    /// the view, and clear of the panel toggle that stays shown when the pages are hidden.
    /// </summary>
    [Theory]
    [InlineData("PanelControles")]
    [InlineData("PanelAjustes")]
    [InlineData("PanelSubtitulos")]
    [InlineData("VRControl")]
    [InlineData("Buffering")]
    public void The_viewer_panel_fits_well_inside_an_eye(string part)
    {
        Load("VRHorizontal");
        // The frame and the forced update bring the rectangles up to date before they are
        // measured.
        h.Host.Step();
        Canvas.ForceUpdateCanvases();
        Camera eye = GameObject.Find(PanelLayout.LeftCanvasCamera)!.GetComponent<Camera>()!;
        var rect = (RectTransform)Resolve("CanvasVR/" + part)!;
        // The lower bound of 1 rejects a page that has collapsed to nothing, which would otherwise
        // pass the upper limit and the corner checks.
        Assert.InRange(rect.rect.width, 1f, 480f);
        Assert.InRange(rect.rect.height, 1f, 400f);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        foreach (Vector3 corner in corners)
        {
            // Viewport coordinates run from 0 to 1 across the camera's view, so each corner must
            // keep 6% clear of the edges. For an eye straight in front at 0.76, 80° gives a view
            // about 1.28 high and, at half a 16:9 window, 1.13 wide; a centred page 0.96 wide then
            // leaves nearly 8% on either side.
            Vector3 v = eye.WorldToViewportPoint(corner);
            Assert.InRange(v.x, 0.06f, 0.94f);
            Assert.InRange(v.y, 0.06f, 0.94f);
        }
        if (part != "VRControl")
        {
            var toggle = new Vector3[4];
            ((RectTransform)Resolve("CanvasVR/VRControl")!).GetWorldCorners(toggle);
            // Corners run from bottom left to top left, top right and bottom right, so index 0
            // gives the bottom edge and 1 the top. The toggle must lie wholly below or wholly
            // above the page; standing beside it does not count as clear.
            Assert.True(toggle[1].y < corners[0].y || toggle[0].y > corners[1].y, $"{part} overlaps the panel toggle");
        }
    }

    // Two eyes side by side in a 16:9 window each show a 16:9 picture across the eye's width and
    // a quarter of the window's height free above it: the flat panel's geometry rows keep to that
    // band, split between the two top corners, and leave the picture clear.
    [Theory]
    [InlineData("VRVertical")]
    [InlineData("NormalNoVREffects")]
    public void The_flat_panels_viewer_rows_keep_above_the_picture(string scene)
    {
        Load(scene);
        h.Host.Step();
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        string[] rows = { "FOV", "LensCorrection", "Distance", "DistanceVertical", "RectSize", "TimeStep", "Rayas" };
        foreach (string row in rows)
        {
            // A row the scene does not have resolves to null and is passed over, so one list
            // serves both scenes.
            if (Resolve("Canvas/PanelControles/" + row) is not RectTransform rect) continue;
            rect.GetWorldCorners(corners);
            // In a 1280 × 720 window each eye is 640 wide and its picture 360 high, filling
            // heights 180 to 540. Screen heights count from the bottom, so a row's lower edge must
            // be at 545 or more: the picture's top plus 5 of clearance.
            Assert.True(corners[0].y - 5f >= Engine.Screen.height * 0.75f, $"{row} reaches down to {corners[0].y - 5f} of {Engine.Screen.height}");
        }
    }

    /// <summary>
    /// Texts on inactive objects are checked too, and a failure lists each offender with its size.
    /// </summary>
    [Fact]
    public void Every_text_of_the_viewer_panel_is_legible()
    {
        Load("VRHorizontal");
        var small = GameObject.Find("CanvasVR")!.GetComponentsInChildren<Text>(includeInactive: true)
            .Where(t => t.fontSize < 14).Select(t => $"{t.name} {t.fontSize}").ToList();
        Assert.Empty(small);
    }

    /// <summary>
    /// The handle has to grow for a long value and shrink back for a short one. Its width is read a
    /// frame after each change of text, once the running scene has had the chance to adjust it.
    /// </summary>
    [Fact]
    public void A_value_handle_is_always_wide_enough_for_its_value()
    {
        const string shown = "21.79944";   // a dragged field of view in the default number format
        Load("VRHorizontal", viewerPanel: true);
        h.Host.Step();
        Text value = Resolve("CanvasVR/PanelControles/FOV/Handle Slide Area/Handle/FOVValue")!.gameObject.GetComponent<Text>()!;
        var handle = (RectTransform)value.transform.parent!;
        float resting = handle.rect.width;
        value.text = shown;
        h.Host.Step();
        Assert.True(handle.rect.width >= value.preferredWidth + 8f, $"{shown} spills out of a handle {handle.rect.width} wide");
        value.text = "80";
        h.Host.Step();
        // Exact equality with the first width means that a handle which grew and stayed wide would
        // fail.
        Assert.Equal(resting, handle.rect.width);
    }

    /// <summary>Mean alpha of a part of a picture, in fractions from its bottom left.</summary>
    static float Coverage(Texture2D picture, float x0, float x1, float y0, float y1)
    {
        // Bounds are cut to whole pixels and the upper one is left out, so two neighbouring halves
        // share no column. In a picture 64 high, 0.6 to 0.7 covers rows 38 to 43. A region with no
        // pixels gives 0 / 0, which is NaN, and any greater-than check on it fails.
        float sum = 0f;
        int n = 0;
        for (int y = (int)(y0 * picture.height); y < (int)(y1 * picture.height); y++)
            for (int x = (int)(x0 * picture.width); x < (int)(x1 * picture.width); x++, n++)
                sum += picture.GetPixel32(x, y).a / 255f;
        return sum / n;
    }

    [Fact]
    public void The_transport_icons_are_smooth_and_point_their_ways()
    {
        Load("VRHorizontal");
        Texture2D IconOf(string button) => Resolve("CanvasVR/PanelControles/" + button + "/Icon")!.gameObject.GetComponent<Image>()!.sprite!;
        foreach (string button in new[] { "Play", "Pausa", "PreviousFile", "NextFile", "PreviousFile/-10s", "Pausa/+10s" })
        {
            Texture2D icon = IconOf(button);
            // The running index is unrolled row by row: the remainder by the width is the column
            // and the quotient the row.
            var alphas = Enumerable.Range(0, icon.width * icon.height).Select(i => icon.GetPixel32(i % icon.width, i / icon.width).a).ToList();
            // Partly transparent pixels are what make an edge smooth. More of them than the icon
            // is wide are required, and values near 0 or 255 are not counted.
            Assert.True(alphas.Count(a => a is > 20 and < 235) > icon.width, $"{button}: hard edges");
            // A clear corner shows that the icon has a transparent ground, and clamping keeps
            // sampling at one border from picking up the opposite one.
            Assert.Equal(0, icon.GetPixel32(0, 0).a);
            Assert.Equal(TextureWrapMode.Clamp, icon.wrapMode);
            Assert.True(icon.mipChain, $"{button}: no mipmaps for the panel seen small");
        }
        // Play points right, so do next's triangle and its tip; previous points left. Above the
        // middle, a triangle is wide at its base and thin at its tip.
        Assert.True(Coverage(IconOf("Play"), 0f, 0.5f, 0.6f, 0.7f) > 1.5f * Coverage(IconOf("Play"), 0.5f, 1f, 0.6f, 0.7f));
        // The band sits off the middle because a triangle's centre row spans both halves alike.
        // For an ideal one filling the picture and pointing right, height 0.65 is covered up to
        // 0.7 of the width: the left half full, the right half 0.4, a ratio of 2.5 against the 1.5
        // asked for.
        Assert.True(Coverage(IconOf("NextFile"), 0f, 0.5f, 0.6f, 0.7f) > 1.5f * Coverage(IconOf("NextFile"), 0.5f, 1f, 0.6f, 0.7f));
        Assert.True(Coverage(IconOf("PreviousFile"), 0.5f, 1f, 0.6f, 0.7f) > 1.5f * Coverage(IconOf("PreviousFile"), 0f, 0.5f, 0.6f, 0.7f));
        // Back turns anticlockwise (its arrowhead at the top left), forward clockwise.
        Assert.True(Coverage(IconOf("PreviousFile/-10s"), 0.2f, 0.5f, 0.8f, 1f) > Coverage(IconOf("PreviousFile/-10s"), 0.5f, 0.8f, 0.8f, 1f));
        Assert.True(Coverage(IconOf("Pausa/+10s"), 0.5f, 0.8f, 0.8f, 1f) > Coverage(IconOf("Pausa/+10s"), 0.2f, 0.5f, 0.8f, 1f));
    }

    /// <summary>
    /// The midpoint of two opposite corners, in world space, after bringing the layout up to date.
    /// A path that does not resolve throws here.
    /// </summary>
    static Vector3 Centre(string path)
    {
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        ((RectTransform)Resolve(path)!).GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    [Fact]
    public void With_the_viewers_controller_on_the_gaze_clicks_the_viewer_panel_and_the_mouse_no_longer()
    {
        Load("VRHorizontal", viewerPanel: true);
        // As the viewer panel's set-up leaves the scene: its main page alone.
        foreach (string page in new[] { "PanelAjustes", "PanelSubtitulos", "ResetViewCounter" }) Resolve("CanvasVR/" + page)!.gameObject.SetActive(false);
        Resolve("Canvas")!.gameObject.SetActive(false);
        h.Host.Step();
        var clicks = new List<string>();
        const string swap = "CanvasVR/PanelControles/SwitchView", rate = "CanvasVR/PanelControles/Pausa/RateButton";
        // The listeners record the last part of the path, so the list shows which button was
        // clicked, in order and with any repeats.
        foreach (string path in new[] { swap, rate })
            Resolve(path)!.gameObject.GetComponent<Button>()!.onClick.AddListener(() => clicks.Add(path[(path.LastIndexOf('/') + 1)..]));
        var controller = GameObject.Find("VR_Camera")!.GetComponent<ViewerCanvasController>()!;
        GazeInputModule gaze = GameObject.Find("EventSystem")!.GetComponent<GazeInputModule>()!;
        Camera right = GameObject.Find(PanelLayout.RightCanvasCamera)!.GetComponent<Camera>()!;

        controller.enabled = true;
        // Checked without a step in between: switching the controller on must enable the gaze
        // module at once.
        Assert.True(gaze.enabled);
        // The aim has to outlast the next 8 steps: one here, two for the key, two for the mouse
        // button and three inside Click. Added steps count against these 30 frames.
        gaze.AimAt(Centre(swap), frames: 30);   // the head looks at the swap button meanwhile
        h.Host.Step();
        Assert.Equal("SwitchView", gaze.gazedObject?.name);
        Assert.Equal(Selectable.SelectionState.Highlighted, Resolve(swap)!.gameObject.GetComponent<Button>()!.currentSelectionState);
        Key(KeyCode.Return);
        h.Host.World.Input.QueuePointerButton(0, true, new Vector2(5f, 5f));   // the mouse button is the viewer's button
        h.Host.Step();
        h.Host.World.Input.QueuePointerButton(0, false, new Vector2(5f, 5f));
        h.Host.Step();
        Click(right, rate);   // it presses where the gaze is, not where the mouse is
        // One entry for each press: the Return key, the mouse button in the corner and the click
        // over the rate button. A lost, doubled or misdirected click changes the list.
        Assert.Equal(new[] { "SwitchView", "SwitchView", "SwitchView" }, clicks);

        controller.enabled = false;
        Assert.False(gaze.enabled);
        // Emptied so that the next comparison sees just the click made after the gaze was switched
        // off.
        clicks.Clear();
        Click(right, rate);
        Assert.Equal(new[] { "RateButton" }, clicks);
        // The swap button must also lose its highlight, or it would go on looking gazed at with
        // the gaze off.
        Assert.NotEqual(Selectable.SelectionState.Highlighted, Resolve(swap)!.gameObject.GetComponent<Button>()!.currentSelectionState);
    }

    /// <summary>
    /// Press and release go in separate frames, so that the scene sees the key held for one frame
    /// before it goes up.
    /// </summary>
    void Key(KeyCode key)
    {
        h.Host.World.Input.QueueKey(key, true);
        h.Host.Step();
        h.Host.World.Input.QueueKey(key, false);
        h.Host.Step();
    }

    /// <summary>
    /// Projects the control's centre through the given camera, because the viewer canvas stands in
    /// the world and not on the screen. The pointer is moved a frame ahead of the press so that it
    /// already rests on the control when the button goes down.
    /// </summary>
    void Click(Camera camera, string path)
    {
        Vector3 p = camera.WorldToScreenPoint(Centre(path));
        var at = new Vector2(p.x, p.y);
        h.Host.World.Input.QueuePointerMove(at);
        h.Host.Step();
        h.Host.World.Input.QueuePointerButton(0, true, at);
        h.Host.Step();
        h.Host.World.Input.QueuePointerButton(0, false, at);
        h.Host.Step();
    }
}
