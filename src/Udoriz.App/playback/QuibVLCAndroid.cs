using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Subtitles;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Smb;

namespace Udoriz.App.Playback;

/// <summary>
/// The normal playing mode's player: plays "SelectedFile" through the alternate plug-in, handing
/// it a texture to draw into every frame. No play list, no loop, no subtitles of its own (the
/// SRT track reads its position) and no recovery: <see cref="Unload"/> leaves it ready, and the
/// scene change that follows ends it. Switched on by the scene itself in the normal mode.
/// </summary>
public partial class QuibVLCAndroid : Behaviour, IAlternatePlayer
{
    /// <summary>The size of the texture handed to the plug-in; it draws the picture whole into it.</summary>
    public const int TextureSize = 1024;

    /// <summary>What "SetOptions" sends by "VideoMode", and the texture format it means; "VideoMode" 3 sends nothing.</summary>
    public static readonly TextureFormat[] Options = [TextureFormat.RGB24, TextureFormat.RGB565, TextureFormat.YUY2];

    public IEasyMovieTexture? javaVLC;
    /// <summary>The texture handed over this frame, and the one of the frame before.</summary>
    public Texture2D? texture, textureDummy;
    public string path = "";
    public bool ready;
    public int m_iAndroidMgrID;
    public int width, height;
    public int audioTracks;
    public int[] audioTracksIds = [];
    public string[] audioTracksDescription = [];
    /// <summary>Always 0: the video's own subtitle tracks are not offered.</summary>
    public int subtitleTracks;
    public int[] subtitleTracksIds = [];
    public string[] subtitleTracksDescription = [];
    public string subtitlePath = "";
    public event Action? OnReady;
    /// <summary>Raised only when the start sequence gives up (a failed open or the time-out).</summary>
    public event Action? OnError;
    /// <summary>Playback position in milliseconds, refreshed every frame while playing or paused.</summary>
    public int m_iCurrentSeekPosition;
    /// <summary>Duration in milliseconds, as last read.</summary>
    public int duracion;
    public List<GameObject> pantallas = new();
    public int hwAcceleration = 1;
    public int videoMode = VideoMode.Rgb16;
    /// <summary>The format "SetOptions" chose; unset for "VideoMode" 3.</summary>
    public TextureFormat? textureFormat;
    public bool network;
    public Material? material;
    public int currentState;
    public int oldSeekPosition, bufferCheck;
    public bool buffering;

    /// <summary>How long the start sequence waits for a state before the panel is told it failed.</summary>
    public float startTimeoutSeconds = 30f;

    // Two textures taken in turn stand for a new one each frame: the one from two frames back
    // is drawn into again instead of being destroyed and made anew.
    readonly Texture2D?[] ring = new Texture2D?[2];
    int ringIndex;
    bool started, failed;

    /// <summary>Why the open failed and whether the scene tries again; null while nothing failed.</summary>
    public PlayFailure? failure;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        javaVLC = Plugins.Current.CreateAlternate();
        // The engine draws on the main thread: the plug-in is set up directly, with no render events.
        javaVLC.SetUnityActivity(PlayerActivity.currentActivity);
        javaVLC.InitJniManager();
        hwAcceleration = Keys.HardwareAcceleration.Read();
        videoMode = Keys.VideoMode.Read();
        path = Keys.SelectedFile.Read();
        PlayRetries.Current.Opening(path);
        if (SmbAddress.IsSmb(path)) path = ThroughProxy(path);
        network = !path.StartsWith("file:", StringComparison.OrdinalIgnoreCase);
        if (!network)
        {
            path = MediaLocation.ToLocalPath(path);
            Open();
            javaVLC.ParseMedia();
        }
        else
        {
            Open();
            javaVLC.ParseMediaNetwork();
        }
        pantallas.Clear();
        AddScreen("PantallaR");
        AddScreen("PantallaL");
        material = pantallas.FirstOrDefault()?.GetComponent<MeshRenderer>()?.sharedMaterial;
        width = Call_GetVideoWidth();
        height = Call_GetVideoHeight();
        Resize();
        StartCoroutine(Empezar());
    }

    /// <summary>A share file plays as the share proxy's address; without a proxy it is logged and tried as it is.</summary>
    static string ThroughProxy(string address)
    {
        try { return ShareFiles.ProxyAddress(address); }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            Debug.LogError($"Cannot play {SmbAddress.Redact(address)} through the share proxy: {e.Message}");
            return address;
        }
    }

    void AddScreen(string tag)
    {
        if (GameObject.FindWithTag(tag) is { } screen) pantallas.Add(screen);
    }

    void Open()
    {
        javaVLC!.SetNetworkCache(Mathf.RoundToInt(Keys.NetworkCaching.Read()) * 1000);
        SetOptions(videoMode);
        javaVLC.NDK_SetFileName(path);
        javaVLC.CreateMediaPlayer(path);
        javaVLC.SetHWAcceleration(hwAcceleration);
    }

    public void SetOptions(int mode)
    {
        if (mode < 0 || mode >= Options.Length) return;
        textureFormat = Options[mode];
        javaVLC?.SetOptions(mode);
    }

    protected override void Update()
    {
        if (!ready || javaVLC is null) return;
        currentState = javaVLC.GetState();
        if (currentState is PlayerState.Playing or PlayerState.Paused)
        {
            m_iCurrentSeekPosition = Mathf.RoundToInt(javaVLC.GetSeekPosition() * duracion);
            RenewTexture();
        }
        if (currentState == PlayerState.Opening || (currentState == PlayerState.Playing && network))
            Stall.Step(m_iCurrentSeekPosition, ref oldSeekPosition, ref bufferCheck, ref buffering);
    }

    /// <summary>Hands the plug-in the next texture of the ring, and has it drawn into when it lacks the newest picture.</summary>
    void RenewTexture()
    {
        textureDummy = texture;
        ringIndex ^= 1;
        texture = ring[ringIndex] ??= new Texture2D(TextureSize, TextureSize, TextureFormat.RGB24)
        {
            name = "alternate video " + ringIndex,
            filterMode = FilterMode.Point,
            wrapMode = TextureWrapMode.Clamp,
        };
        javaVLC!.SetUnityTexture(texture);
        javaVLC.SetWindowSize();
        if (javaVLC.IsUpdateFrame()) javaVLC.UpdateTexture();
    }

    protected override void LateUpdate()
    {
        if (ready && material is not null && texture is not null) material.mainTexture = texture;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (javaVLC is null) return;
        int state = javaVLC.GetState();
        if (hasFocus && state == PlayerState.Paused) javaVLC.Play();
        else if (!hasFocus && state == PlayerState.Playing) javaVLC.Pause();
    }

    protected override void OnDestroy()
    {
        // A scene change that did not go through Back must not leave a decoder running.
        javaVLC?.UnLoad();
        foreach (Texture2D? t in ring) DestroyImmediate(t);
    }

    /// <summary>
    /// Gives the flat screens the video's aspect (where each eye has half the frame, of its
    /// half) and hangs the SRT track's labels on the screens. An unknown size leaves the screens.
    /// </summary>
    public void Resize()
    {
        float ratio = VideoRatio(width, height, ViewingMode.Current);
        if (ratio > 0f)
        {
            foreach (GameObject screen in pantallas)
            {
                if (screen.GetComponent<Presentation.Pantalla>() is { pantallaCurva: true }) continue;
                Vector3 s = screen.transform.localScale;
                screen.transform.localScale = new Vector3(s.x, ratio * s.x, s.z);
            }
        }
        material = pantallas.FirstOrDefault()?.GetComponent<MeshRenderer>()?.sharedMaterial ?? material;
        if (World.Current.FindComponentOfType(typeof(Subtitulos)) is Subtitulos { isActiveAndEnabled: true } track) track.Hang(pantallas);
    }

    /// <summary>Height over width of what one eye sees of a frame of this size; 0 when the size is unknown.</summary>
    public static float VideoRatio(int width, int height, ViewingMode mode)
    {
        if (mode.Horizontal) height /= 2;
        else if (mode.Vertical) width /= 2;
        return width >= 1 && height >= 1 ? (float)height / width : 0f;
    }

    // ---- forwards to the plug-in ----

    public void Play() => javaVLC?.Play();
    public void Pause() => javaVLC?.Pause();

    public int GetDuration()
    {
        duracion = javaVLC?.GetDuration() ?? 0;
        return duracion;
    }

    public void SetSeekPosition(int position)
    {
        float f = (float)position / duracion;
        if (!(f > 0f)) f = 0.000001f;
        javaVLC?.SetSeekPosition(f);
    }

    public float GetVolume() => javaVLC?.GetVolume() ?? 0f;
    public void SetVolume(float volume) => javaVLC?.SetVolume(volume);
    public bool SetAudioTrack(int track) => javaVLC?.SetAudioTrack(track) ?? false;
    public int Call_GetVideoWidth() => javaVLC?.GetVideoWidth() ?? 0;
    public int Call_GetVideoHeight() => javaVLC?.GetVideoHeight() ?? 0;

    /// <summary>"UnLoad" only: <see cref="ready"/> stays set, and the per-frame work goes on against the unloaded plug-in until the scene changes.</summary>
    public void Unload() => javaVLC?.UnLoad();
}
