using Udoriz.App.Panels;
using Udoriz.App.Playback;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Presentation;

/// <summary>
/// An eye's screen: the mesh on which that eye sees the video. At creation it picks the screen
/// shader from the scene and the image settings; in the two scenes whose eyes need different
/// texture windows it shows the frame through a material of its own; a curved screen follows
/// the eye-distance slider every frame.
/// </summary>
public class Pantalla : Behaviour
{
    /// <summary>The eye camera that looks at this screen; its object's name tells the side.</summary>
    public GameObject? camara;
    /// <summary>A panorama's curved screen; players and panels leave its scale alone.</summary>
    public bool pantallaCurva;

    public bool derecha;
    public bool VRVertical360, VRVertical3D;
    /// <summary>The lite player is in use: the screen shows its texture.</summary>
    public bool lite;
    public QuibVideoPlayer? quibPlayer;
    public MediaPlayerCtrl? mediaPlayer;
    /// <summary>The normal mode's player, whose texture this screen shows in the two scenes above.</summary>
    public QuibVLCAndroid? alternatePlayer;
    public Material? material;
    public Shader? shader;
    public Slider? distance;

    protected override void Awake()
    {
        ViewingMode mode = ViewingMode.Current;
        shader = Shader.Find(mode.Photo ? "Unlit/HSBCImagenes"
            : Keys.ImageSettings.Read() != 0 ? "Unlit/HSBC"
            : "Cardboard/UnlitTexture");

        derecha = camara is not null && camara.name == "RCamera";
        VRVertical360 = mode.MirroredRightWindow;
        VRVertical3D = mode.HalfWindows;

        MeshRenderer? screen = GetComponent<MeshRenderer>();
        if (VRVertical360 || VRVertical3D)
        {
            int playingMode = Keys.PlayingMode.Read();
            lite = playingMode == PlayingMode.Lite;
            if (playingMode == PlayingMode.Full) quibPlayer = GameObject.Find("Player")?.GetComponent<QuibVideoPlayer>();
            else if (playingMode == PlayingMode.Normal) alternatePlayer = GameObject.Find("Player")?.GetComponent<QuibVLCAndroid>();
            else
            {
                lite = true;
                mediaPlayer = GameObject.Find("Player")?.GetComponent<MediaPlayerCtrl>();
            }

            // The renderer's own copy: this eye's window must not reach the other eye's screen.
            material = screen?.material;
            if (material is not null)
            {
                if (VRVertical360)
                {
                    if (derecha) { material.mainTextureScale = new Vector2(-1f, 1f); material.mainTextureOffset = new Vector2(0.5f, 0f); }
                    else material.mainTextureScale = new Vector2(1f, 1f);
                }
                else
                {
                    material.mainTextureScale = new Vector2(0.5f, 1f);
                    material.mainTextureOffset = new Vector2(derecha ? 0f : 0.5f, 0f);
                }
            }
        }
        else
        {
            material = screen?.sharedMaterial;
            if (material is not null)
            {
                if (shader is not null) material.shader = shader;
                material.mainTextureScale = new Vector2(1f, 1f);
            }
        }

        PanelPaths panel = Keys.VRControl.Read() == 1 ? PanelPaths.Viewer(mode) : PanelPaths.Flat(mode);
        string slider = panel.FullPath(panel.Distance);
        distance = GameObject.Find(slider)?.GetComponent<Slider>();
        // Without it a curved screen stays where it is rather than failing every frame.
        if (distance is null && pantallaCurva) Debug.LogWarning($"Pantalla {name}: no eye-distance slider at \"{slider}\"");
    }

    protected override void LateUpdate()
    {
        if (pantallaCurva && distance is not null && camara is not null)
        {
            float d = derecha ? distance.value : -distance.value;
            transform.position = camara.transform.right * d;
        }
        // Before the first frame the screen keeps what the scene gave it.
        if (!(VRVertical360 || VRVertical3D) || material is null) return;
        if ((lite ? mediaPlayer?.m_VideoTexture : quibPlayer?.m_Texture ?? alternatePlayer?.texture) is { } frame) material.mainTexture = frame;
    }
}
