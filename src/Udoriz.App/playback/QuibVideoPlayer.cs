using Udoriz.App.Panels;
using Udoriz.App.Presentation;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Subtitles;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Smb;

namespace Udoriz.App.Playback;

/// <summary>
/// The full playing mode's player: opens "SelectedFile" in the full plug-in, keeps the play list
/// of its folder, follows the plug-in's state and shows its pictures on the eye screens.
/// Created disabled; the mode selector enables it once the panel listens to its events.
/// </summary>
public partial class QuibVideoPlayer : Behaviour
{
    /// <summary>Colour formats by "VideoMode": the chroma the plug-in decodes into and the texture that wraps it.</summary>
    public static readonly (string label, string chroma, TextureFormat format)[] VideoModes =
    {
        ("FORMAT:YUV", "YUY2", TextureFormat.YUY2),
        ("FORMAT:RGB16", "RV16", TextureFormat.RGB565),
        ("FORMAT:RGB24", "RV24", TextureFormat.RGB24),
        ("FORMAT:RGBA32", "RV32", TextureFormat.RGBA32),
    };

    public List<GameObject> pantallas = new();
    public static object? s_ActivityContext;
    public IVideoPlayer? m_Video;
    public IQuibSmb? smb;
    public Texture2D? m_Texture, m_SubtitleTexture;
    public int m_TextureHandle, m_subtitleTextureHandle;
    public int m_Width, m_Height;
    public string path = "";
    public string? smbPath;
    public int hwAcceleration = 1;
    public int videoMode = VideoMode.Rgb16;
    public TextureFormat textureFormat = TextureFormat.RGB565;
    public bool network;
    public int width, height;
    /// <summary>Duration in milliseconds, as last read.</summary>
    public int duracion;
    public int audioTracks;
    public int[] audioTracksIds = Array.Empty<int>();
    public string[] audioTracksDescription = Array.Empty<string>();
    public int subtitleTracks;
    public int[] subtitleTracksIds = Array.Empty<int>();
    public string[] subtitleTracksDescription = new string[2];
    public string subtitlePath = "";
    public event Action? OnReadyFull;
    public event Action? OnErrorFull;
    /// <summary>Subtitles offered after the ready (a network sidecar that came late).</summary>
    public event Action? OnSubtitlesOffered;
    /// <summary>Playback position in milliseconds, refreshed every frame while playing or paused.</summary>
    public int m_iCurrentSeekPosition;
    public bool ready;
    public Material? material;
    public Material? subtitulos;
    public string pathDirectory = "";
    public List<string> pathFiles = new();
    public int currentIndex;
    /// <summary>What the end of a file leads to: <see cref="LoopMode"/>.</summary>
    public int loopMode;
    public SubtitlePlayer? subtitlesPlayer;
    public GameObject? subTextoI, subTextoD, subTrackI, subTrackD;
    public int intentos;
    public bool error;
    /// <summary>Why the last open failed and whether it is tried again; null while nothing failed.</summary>
    public PlayFailure? failure;
    public bool renderFrame;
    public int currentState;
    public int oldSeekPosition, bufferCheck;
    public bool buffering;

    /// <summary>How long a sidecar download may take (the video plays meanwhile).</summary>
    public int sidecarTimeoutSeconds = 20;

    bool started;

    protected override void Awake()
    {
        subtitlesPlayer = GameObject.Find("Player")?.GetComponent<SubtitlePlayer>();
        if (subtitlesPlayer is not null)
        {
            subtitlesPlayer.textSD = GameObject.FindWithTag("SubtituloR")?.GetComponent<Text>() ?? subtitlesPlayer.textSD;
            subtitlesPlayer.textSI = GameObject.FindWithTag("SubtituloL")?.GetComponent<Text>() ?? subtitlesPlayer.textSI;
        }
        subTextoI = GameObject.Find("SubtitulosI/CSI");
        subTextoD = GameObject.Find("SubtitulosD/CSD");
        subTrackI = GameObject.Find("SubtitulosI/PantallaSubI");
        subTrackD = GameObject.Find("SubtitulosD/PantallaSubD");
    }

    protected override void OnEnable()
    {
        // Only the first enabling opens the file; the mode selector enables the player once.
        if (started) return;
        started = true;
        Init();
        StartCoroutine(StartSubtitles());
    }

    /// <summary>Opens "SelectedFile" from scratch and starts the start sequence.</summary>
    public void Init()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        material = GetComponent<MeshRenderer>()?.sharedMaterial;
        pantallas.Clear();
        AddScreen("PantallaR");
        AddScreen("PantallaL");
        s_ActivityContext ??= PlayerActivity.currentActivity;
        m_Video = Plugins.Current.CreateFull();
        m_TextureHandle = m_subtitleTextureHandle = 0;
        hwAcceleration = Keys.HardwareAcceleration.Read();
        if (Keys.ResampleAudio.Read() == 1) ResampleAudio(true);
        videoMode = Keys.VideoMode.Read();
        path = Keys.SelectedFile.Read();
        PlayRetries.Current.Opening(path);
        error = false;
        failure = null;
        if (SmbAddress.IsSmb(path) && !ThroughProxy()) return;
        network = MediaLocation.IsNetwork(path);
        smb = network ? Plugins.Current.Share?.Invoke() : null;
        SetNetworkCache(Keys.NetworkCaching.Read());
        SetEncoding(Keys.SelectedEncoding.Read());
        SetOptions(videoMode);
        m_Video.Initialise(s_ActivityContext);
        if (!network) path = MediaLocation.ToLocalPath(path);
        CreateMediaPlayer(path);
        SetHWAcceleration(hwAcceleration);
        if (!BuildPlayList()) return;
        loopMode = Keys.LoopMode.Read();
        StartCoroutine(Empezar());
    }

    /// <summary>A share file plays as the share proxy's address; without a proxy the panel shows the error.</summary>
    bool ThroughProxy()
    {
        try
        {
            path = ShareFiles.ProxyAddress(path);
            return true;
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            Debug.LogError($"Cannot play {SmbAddress.Redact(path)}: {e.Message}");
            failure = new PlayFailure("the share cannot be opened", RetryIn: null);
            Unload();
            OnErrorFull?.Invoke();
            return false;
        }
    }

    void AddScreen(string tag)
    {
        GameObject? screen = GameObject.FindWithTag(tag);
        if (screen is not null) pantallas.Add(screen);
    }

    /// <summary>
    /// Fills the play list; a share is listed on a worker and the start sequence waits for it,
    /// so a slow server never stalls a frame. A folder that cannot be listed or an address
    /// that is not a URI stops the open: the panel shows its error and nothing plays.
    /// </summary>
    bool BuildPlayList()
    {
        pathFiles = new List<string>();
        currentIndex = -1;
        shareListing = null;
        try
        {
            if (!network)
            {
                (pathFiles, currentIndex) = PlayList.Local(path, out pathDirectory);
                return true;
            }
            smbPath = PlayList.ShareFolderOf(path);
            if (smbPath is not null && smb is not null)
            {
                IQuibSmb lister = smb;
                string folder = smbPath;
                shareListing = Task.Run(() => lister.ListFiles(folder));
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or ArgumentException or NotSupportedException)
        {
            FailPlayList(e);
            return false;
        }
    }

    Task<string[]>? shareListing;

    void FailPlayList(Exception e)
    {
        Debug.LogError($"Cannot build the play list of {path}: {e.Message}");
        failure = new PlayFailure(network ? "the share's folder cannot be listed" : "its folder cannot be listed", RetryIn: null);
        pathFiles = new List<string>();
        currentIndex = -1;
        Unload();
        OnErrorFull?.Invoke();
    }

    protected override void Update()
    {
        if (!ready || m_Video is null) return;
        currentState = m_Video.GetState();
        if (currentState == PlayerState.Ended)
        {
            switch (loopMode)
            {
                case LoopMode.Stop:
                    StopAllCoroutines();
                    Unload();
                    Screen.sleepTimeout = 5;
                    break;
                case LoopMode.Repeat:
                    Reopen();
                    break;
                case LoopMode.Next:
                    StopAllCoroutines();
                    NextFile();
                    break;
            }
        }
        if (currentState is PlayerState.Playing or PlayerState.Paused) m_iCurrentSeekPosition = GetSeekPosition();
        if (currentState == PlayerState.Opening || (currentState == PlayerState.Playing && network))
            Stall.Step(m_iCurrentSeekPosition, ref oldSeekPosition, ref bufferCheck, ref buffering);
        Render();
    }

    protected override void LateUpdate()
    {
        if (!renderFrame) return;
        if (material is not null) material.mainTexture = m_Texture;
        if (subtitulos is not null) subtitulos.mainTexture = m_SubtitleTexture;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || currentState != PlayerState.Playing) return;
        Pause();
        ViewingMode mode = ViewingMode.Current;
        PanelPaths panel = Keys.VRControl.Read() == 1 ? PanelPaths.Viewer(mode) : PanelPaths.Flat(mode);
        Transform? canvas = GameObject.Find(panel.Root)?.transform;
        ControlPanel.ShowPlaying(canvas?.Find(panel.Play.Path)?.gameObject, canvas?.Find(panel.Pause.Path)?.gameObject, playing: false);
    }

    protected override void OnDestroy()
    {
        // A scene change that did not go through Back must not leave a decoder running.
        m_Video?.UnLoad();
    }

    /// <summary>Polls the plug-in for a new picture and wraps its textures when their GL names change.</summary>
    public void Render()
    {
        if (m_Video is null) return;
        // The engine keeps no GL state across calls, so there is nothing to invalidate around the plug-in's drawing.
        renderFrame = m_Video.Render();
        int handle = m_Video.GetTextureHandle();
        if (handle >= 1 && handle != m_TextureHandle)
        {
            m_TextureHandle = handle;
            m_Width = m_Video.GetVideoWidth();
            m_Height = m_Video.GetVideoHeight();
            m_Texture = Texture2D.CreateExternalTexture(Math.Max(1, m_Width), Math.Max(1, m_Height), textureFormat, false, false, handle);
            m_Texture.filterMode = FilterMode.Point;
            m_Texture.wrapMode = TextureWrapMode.Clamp;
        }
        int subtitleHandle = m_Video.GetSubtitleTextureHandle();
        if (subtitleHandle >= 1 && subtitleHandle != m_subtitleTextureHandle)
        {
            m_subtitleTextureHandle = subtitleHandle;
            m_SubtitleTexture = Texture2D.CreateExternalTexture(1, 1, TextureFormat.RGBA32, false, false, subtitleHandle);
        }
    }

    /// <summary>Gives the flat screens the video's aspect.</summary>
    public void Resize()
    {
        if (m_Video is not null) ScreenFit.Resize(pantallas, m_Video.GetVideoWidth(), m_Video.GetVideoHeight());
    }

    public void NextFile()
    {
        if (pathFiles.Count == 0) return;
        currentIndex = PlayList.Next(currentIndex, pathFiles.Count);
        OpenListed();
    }

    public void PreviousFile()
    {
        if (pathFiles.Count == 0) return;
        currentIndex = PlayList.Previous(currentIndex, pathFiles.Count);
        OpenListed();
    }

    void OpenListed()
    {
        // Stored as listed: local entries are plain paths behind "file:///" and share entries proxy
        // addresses with escaped names; unescaped, a name holding "%", "#" or "?" would name another file.
        Keys.SelectedFile.Write(pathFiles[currentIndex]);
        Reopen();
    }

    /// <summary>Stops the start sequence and opens "SelectedFile" again from scratch, subtitles and all.</summary>
    void Reopen()
    {
        StopAllCoroutines();
        if (!Unload()) return;
        Init();
        StartCoroutine(StartSubtitles());
    }

    public bool Unload()
    {
        ready = false;
        return m_Video?.UnLoad() ?? false;
    }

    public int GetSeekPosition()
    {
        if (m_Video is null) return 0;
        float position = m_Video.GetSeekPosition() * duracion;
        if (position > 2147483648f) return 0;
        return Mathf.RoundToInt(position);
    }

    public void SetSeekPosition(int position)
    {
        float f = (float)position / duracion;
        if (!(f > 0f)) f = 0.000001f;
        m_Video?.SetSeekPosition(f);
    }

    public int GetDuration()
    {
        duracion = m_Video?.GetDuration() ?? 0;
        return duracion;
    }

    public void SetOptions(int mode)
    {
        // An out-of-range stored value falls back to the default format rather than failing the open.
        if (mode < 0 || mode >= VideoModes.Length) mode = VideoMode.Rgb16;
        textureFormat = VideoModes[mode].format;
        m_Video?.SetOptions(VideoModes[mode].chroma);
    }

    public void SetNetworkCache(float cache) => m_Video?.SetNetworkCache(Mathf.RoundToInt(cache) * 1000);
    public void Play() => m_Video?.Play();
    public void Pause() => m_Video?.Pause();
    public void SetRate(float rate) => m_Video?.SetRate(rate);
    public float GetVolume() => m_Video?.GetVolume() ?? 0f;
    public void SetVolume(float volume) => m_Video?.SetVolume(volume);
    public void SetQualityReduction(float imageResolution) => m_Video?.SetQualityReduction(imageResolution);
    public int GetState() => m_Video?.GetState() ?? PlayerState.Idle;
    public int Call_GetVideoWidth() => m_Video?.GetVideoWidth() ?? 0;
    public int Call_GetVideoHeight() => m_Video?.GetVideoHeight() ?? 0;
    public bool SetAudioTrack(int track) => m_Video?.SetAudioTrack(track) ?? false;
    public bool SetSubtitleTrack(int track) => m_Video?.SetSubtitleTrack(track) ?? false;
    public bool SubtitlesReady() => m_Video?.SubtitlesReady() ?? false;
    public bool SetSubtitleFile(string file) => m_Video?.SetSubtitleFile(file) ?? false;
    public int GetAudioTracks() => m_Video?.GetAudioTracks() ?? 0;
    public bool CheckTracksIds() => m_Video?.CheckTracksIds() ?? false;
    public int[] GetTracksIds() => m_Video?.GetTracksIds() ?? Array.Empty<int>();
    public string[] GetTracksDescription() => m_Video?.GetTracksDescription() ?? Array.Empty<string>();
    public int GetSubtitleTracks() => m_Video?.GetSubtitleTracks() ?? 0;
    public int[] GetSubtitleTracksIds() => m_Video?.GetSubtitleTracksIds() ?? Array.Empty<int>();
    public string[] GetSubtitleTracksDescription() => m_Video?.GetSubtitleTracksDescription() ?? Array.Empty<string>();
    public void ParseMedia() => m_Video?.ParseMedia();
    public bool ParseMediaNetwork() => m_Video?.ParseMediaNetwork() ?? false;
    public bool IsParsed() => m_Video?.IsParsed() ?? false;
    public void SetDefaultResolution() => m_Video?.SetDefaultResolution();
    public bool SetEncoding(string encoding) => m_Video?.SetEncoding(encoding) ?? false;
    public void ResampleAudio(bool resample) => m_Video?.ResampleAudio(resample);
    public void SetHWAcceleration(int mode) => m_Video?.SetHWAcceleration(mode);
    public void CreateMediaPlayer(string file) => m_Video?.CreateMediaPlayer(file);
    public string[] ListFiles(string folder) => smb?.ListFiles(folder) ?? Array.Empty<string>();
}
