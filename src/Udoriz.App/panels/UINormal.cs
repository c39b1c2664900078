using Udoriz.App.Scenes;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>
/// The normal mode's touch panel on "Canvas": the flat panel reduced to what the alternate
/// player offers. It listens to the player from its creation and sets itself up when the scene
/// starts; the mode selector does not start it. Its main page fades as the flat panel's does,
/// and comes back at the next touch wherever it lands.
/// </summary>
public class UINormal : UI
{
    protected override void Awake()
    {
        base.Awake();
        player = FindPlayer();
        player?.Listen(VideoReady, VideoError);
    }

    protected override void Start() => Init();

    /// <summary>Listening began at creation.</summary>
    protected override void ListenToPlayer() { }

    /// <summary>The viewer panel decides about its own canvas; this one only drops what it lacks.</summary>
    protected override void HideAtInit() => HideNormalUnused();

    /// <summary>Only the scene without a viewer (not its effects variant) has no reset, eye distance or lens.</summary>
    protected override void HideForScene()
    {
        if (!mode.NoVR || mode.Effects) return;
        Show(reset, false);
        Show(distance, false);
        Show(lensCorrection, false);
        EnableLens(false);
    }

    protected override void ChooseSubtitleObjects() => NormalSubtitleObjects();

    protected override void SetSliders() => NormalSliders();

    protected override void AttachListeners()
    {
        NormalListeners();
        posicion.gameObject.AddComponent<PointerDownRelay>().pressed = DragPosicion;
    }

    protected override IEnumerable<Button?> Buttons() => NormalButtons();

    protected override void AfterListeners() { }

    protected override void ScalePanel() { }

    public override void Click(GameObject go) => NormalClick(go);

    /// <summary>The main page goes invisible but keeps taking touches; a touch brings it back.</summary>
    protected override void NormalSettingsOpened() => controles.alpha = 0f;

    public override void CambiarFOV(float value) => NormalFov(value);
    public override void CambiarLensCorrection(float value) => NormalLensCorrection(value);
    public override void CambiarDistancia(float value) => NormalDistance(value);
    public override void CambiarResolucion(float value) { }
    public override void SBC(float ignored) => NormalSBC();
    protected override void NextScale() => NormalNextScale();
    public override void VideoReady() => NormalReady();
    public override void VideoError() => NormalError();

    protected override bool ReappliesDistanceAtReset => false;
    protected override bool TimesWaitForReady => false;
    protected override void OrientationChanged() { }

    /// <summary>A touch brings the main page back wherever it lands, the settings page too.</summary>
    protected override bool PagesHoldTouches => false;
}
