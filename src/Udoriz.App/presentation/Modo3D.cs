using Udoriz.App.Panels;
using Udoriz.Engine;

namespace Udoriz.App.Presentation;

/// <summary>
/// An experimental stereo mode: the right screen shows only on every other fixed step
/// (frame-sequential 3D at a rate set on a slider), and two stripe overlays repeat their
/// stripes as often as the other slider says (interlaced 3D masks).
/// </summary>
public class Modo3D : Behaviour
{
    public const string TimeStepPath = PanelNames.FlatCanvas + "/" + PanelNames.MainPage + "/" + PanelNames.TimeStep;
    public const string RayasPath = PanelNames.FlatCanvas + "/" + PanelNames.MainPage + "/" + PanelNames.Rayas;

    public GameObject? pantallaL, pantallaR;
    public GameObject? rayasL, rayasR;
    public Material? materialL, materialR;
    public Slider? timeStep, rayas;
    public bool pR;

    protected override void Awake()
    {
        timeStep = GameObject.Find(TimeStepPath)?.GetComponent<Slider>();
        rayas = GameObject.Find(RayasPath)?.GetComponent<Slider>();
        if (timeStep is null || rayas is null)
            Debug.LogWarning($"Modo3D: no slider at \"{(timeStep is null ? TimeStepPath : RayasPath)}\"");
        timeStep?.onValueChanged.AddListener(CambiarTimeStep);
        rayas?.onValueChanged.AddListener(CambiarRayas);
        materialL = rayasL?.GetComponent<MeshRenderer>()?.material;
        materialR = rayasR?.GetComponent<MeshRenderer>()?.material;
    }

    protected override void Start() => Time.fixedDeltaTime = 0.24f;

    protected override void FixedUpdate()
    {
        pR = !pR;
        pantallaR?.SetActive(pR);
    }

    /// <summary>The slider is in milliseconds; reads the slider, not the argument.</summary>
    public void CambiarTimeStep(float _)
    {
        if (timeStep is not null) Time.fixedDeltaTime = timeStep.value * 0.001f;
    }

    /// <summary>The stripes repeat this many times across each overlay; reads the slider, not the argument.</summary>
    public void CambiarRayas(float _)
    {
        if (rayas is null) return;
        var scale = new Vector2(rayas.value, 1f);
        if (materialL is not null) materialL.mainTextureScale = scale;
        if (materialR is not null) materialR.mainTextureScale = scale;
    }
}
