using System.Collections;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Config;
using Udoriz.Platform.Launcher;
using Udoriz.Platform.Smb;

namespace Udoriz.App.Playback;

/// <summary>
/// The lite playing mode's player ("Max performance, no codecs, no subtitles"): plays
/// "SelectedFile" through the lite plug-in, which draws into a texture this component makes,
/// follows the plug-in's status every frame, tells the panels of ready, end and errors, walks
/// the play list of the file's folder and acts on the end of a file by loop mode. Created
/// disabled; the mode selector calls <see cref="Init"/> once the panel listens, then enables it.
/// </summary>
public partial class MediaPlayerCtrl : Behaviour
{
    /// <summary>The texture formats by "VideoMode" ("FORMAT:YUV" … "FORMAT:RGBA32").</summary>
    public static readonly TextureFormat[] TextureFormats =
        { TextureFormat.RGBA4444, TextureFormat.RGB565, TextureFormat.RGB24, TextureFormat.RGBA32 };

    public List<GameObject> pantallas = new();
    public string m_strFileName = "";
    /// <summary>Objects whose mesh material or raw image receives the video texture; none set: this object (whose material the eye screens share).</summary>
    public GameObject[]? m_TargetMaterial;
    public Texture2D? m_VideoTexture, m_VideoTextureDummy;
    /// <summary>The last status seen: <see cref="MEDIAPLAYER_STATE"/>.</summary>
    public int m_CurrentState = MEDIAPLAYER_STATE.NOT_READY;
    /// <summary>Position in milliseconds, refreshed every frame while playing or paused.</summary>
    public int m_iCurrentSeekPosition;
    public float m_fVolume = 1f;
    public int width, height;
    public bool m_bSupportRockchip;
    public event Action? OnReady, OnEnd;
    /// <summary>Raised once, at the first picture drawn; its subscribers are dropped then.</summary>
    public event Action? OnVideoFirstFrameReady;
    public event Action<int, int>? OnVideoError;
    public event Action<int>? OnVideoErrorLite;
    public int m_iAndroidMgrID;
    public bool m_bIsFirstFrameReady, m_bFirst, m_bInit, m_bCheckFBO, m_bPause;
    public bool m_bLoop;
    public bool m_bAutoPlay = true;
    public Material? material;
    public int videoMode = VideoMode.Rgb16;
    public TextureFormat textureFormat = TextureFormat.RGB565;
    public string pathDirectory = "";
    public List<string> pathFiles = new();
    public int currentIndex;
    public string path = "";
    public bool network;
    public IQuibSmb? smb;
    public string? smbPath;
    /// <summary>What the end of a file leads to: <see cref="LoopMode"/>.</summary>
    public int loopMode;
    public GameObject[] subtitulosGO = Array.Empty<GameObject>();
    public INativePlayer? javaObj;
    /// <summary>Where the rockchip branch fetches a file named without "://".</summary>
    public string streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    protected override void Awake()
    {
        m_bSupportRockchip = AppConfig.Current.Get<DeviceProfile>().Model.Contains("rockchip", StringComparison.Ordinal);
        m_TargetMaterial ??= new[] { gameObject };
    }

    /// <summary>Opens "SelectedFile" and fills the play list. Called once by the mode selector.</summary>
    public void Init()
    {
        pantallas.Clear();
        AddScreen("PantallaR");
        AddScreen("PantallaL");
        subtitulosGO = GameObject.FindGameObjectsWithTag("Subtitulos");
        foreach (GameObject s in subtitulosGO) s.SetActive(false);

        m_strFileName = Keys.SelectedFile.Read();
        network = IsAddress(m_strFileName);
        // What the log shows of it: a password in the address is masked before the rewrite.
        string logged = HandOverMessage.ForLog(m_strFileName);
        if (network)
        {
            smb = Plugins.Current.Share?.Invoke();
            if (SmbAddress.IsSmb(m_strFileName))
            {
                if (!ThroughProxy()) return;
                // The proxy's address holds no login.
                logged = m_strFileName;
            }
            else
            {
                m_strFileName = NetworkAddress(m_strFileName);
                logged = NetworkAddress(logged);
            }
        }

        material = pantallas.Count > 0 ? pantallas[0].GetComponent<MeshRenderer>()?.sharedMaterial : null;
        videoMode = Keys.VideoMode.Read();
        textureFormat = videoMode >= 0 && videoMode < TextureFormats.Length ? TextureFormats[videoMode] : TextureFormat.RGB565;

        javaObj ??= Plugins.Current.CreateLite();
        m_iAndroidMgrID = javaObj.InitNative(javaObj);
        javaObj.SetUnityActivity(PlayerActivity.currentActivity);
        javaObj.InitJniManager();
        string dataPath = AppContext.BaseDirectory;
        if (dataPath.Contains(".obb", StringComparison.Ordinal)) javaObj.SetSplitOBB(true, dataPath);
        else javaObj.SetSplitOBB(false, null);
        m_bInit = true;

        if (m_strFileName.Length == 0) return;
        Debug.Log("m_strFileName " + logged);
        if (!m_bFirst)
        {
            string name = m_strFileName.Trim();
            Debug.Log("strName " + logged.Trim());
            if (m_bSupportRockchip)
            {
                javaObj.SetRockchip(true);
                if (!name.Contains("://", StringComparison.Ordinal)) StartCoroutine(CopyStreamingAssetVideoAndLoad(name));
                else Load(name);
            }
            else Load(name);
            width = javaObj.GetVideoWidth();
            height = javaObj.GetVideoHeight();
            javaObj.SetLooping(m_bLoop);
            m_bFirst = true;
        }
        BuildPlayList();
        loopMode = Keys.LoopMode.Read();
    }

    void AddScreen(string tag)
    {
        if (GameObject.FindWithTag(tag) is { } screen) pantallas.Add(screen);
    }

    static bool IsAddress(string name) =>
        name.StartsWith("http:", StringComparison.OrdinalIgnoreCase) || name.StartsWith("smb:", StringComparison.OrdinalIgnoreCase)
        || name.StartsWith("https:", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A share's file plays as the share plug-in's proxy address ("http://127.0.0.1:59777/smb/"
    /// with the host and path after "smb://", each segment escaped, the login kept by the
    /// plug-in); without a proxy the error is reported and nothing loads.
    /// </summary>
    bool ThroughProxy()
    {
        try
        {
            m_strFileName = ShareFiles.ProxyAddress(m_strFileName);
            return true;
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            Debug.LogError($"Cannot play {SmbAddress.Redact(m_strFileName)}: {e.Message}");
            ReportError(MEDIAPLAYER_ERROR.MEDIA_ERROR_UNKNOWN, MEDIAPLAYER_ERROR.MEDIA_ERROR_IO);
            return false;
        }
    }

    /// <summary>What the plug-in is given for an http(s) selection: the address escaped, its reserved characters too.</summary>
    public static string NetworkAddress(string address)
    {
        string escaped = MediaLocation.EscapeUri(address);
        foreach ((string c, string code) in Reserved) escaped = escaped.Replace(c, code, StringComparison.Ordinal);
        return escaped;
    }

    static readonly (string, string)[] Reserved =
    {
        ("#", "%23"), ("$", "%24"), ("&", "%26"), ("+", "%2B"), (",", "%2C"), (";", "%3B"), ("=", "%3D"), ("@", "%40"),
    };

    /// <summary>Hands the address to the plug-in; a refused load is reported at once.</summary>
    void Load(string name)
    {
        if (javaObj is null) return;
        javaObj.NDK_SetFileName(name);
        if (!javaObj.Load()) ReportError(javaObj.GetError(), javaObj.GetErrorExtra());
    }

    /// <summary>Fetches a file named without "://" from the streaming assets into the data folder, once, then loads it.</summary>
    public IEnumerator CopyStreamingAssetVideoAndLoad(string strURL)
    {
        strURL = strURL.Trim();
        string write = Application.persistentDataPath + "/" + strURL;
        if (File.Exists(write))
        {
            Load("file://" + write);
            yield break;
        }
        Debug.Log("CopyStreamingAssetVideoAndLoad : " + strURL);
        using WebRequest www = WebRequest.Get("file://" + streamingAssetsPath + "/" + strURL);
        yield return www.SendWebRequest();
        if (www.result != WebRequestResult.Success || www.data is null)
        {
            Debug.Log(www.error);
            yield break;
        }
        Debug.Log(write);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(write)!);
            File.WriteAllBytes(write, www.data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot keep {strURL}: {e.Message}");
            yield break;
        }
        Load("file://" + write);
    }

    protected override void Update()
    {
        if (javaObj is null || !m_bInit) return;
        if (m_CurrentState is MEDIAPLAYER_STATE.PLAYING or MEDIAPLAYER_STATE.PAUSED)
        {
            if (!m_bCheckFBO)
            {
                // Until the plug-in knows the size there is nothing to make, and this frame's work ends.
                if (javaObj.GetVideoWidth() <= 0 || javaObj.GetVideoHeight() <= 0) return;
                MakeTexture();
            }
            if (javaObj.IsUpdateFrame())
            {
                if (m_VideoTextureDummy is not null)
                {
                    Destroy(m_VideoTextureDummy);
                    m_VideoTextureDummy = null;
                }
                ShowOnTargets();
                javaObj.UpdateVideoTexture();
                if (!m_bIsFirstFrameReady)
                {
                    m_bIsFirstFrameReady = true;
                    OnVideoFirstFrameReady?.Invoke();
                    OnVideoFirstFrameReady = null;
                }
            }
            m_iCurrentSeekPosition = (int)javaObj.GetSeekPosition();
        }
        int status = javaObj.GetStatus();
        if (status != m_CurrentState)
        {
            m_CurrentState = status;
            switch (status)
            {
                case MEDIAPLAYER_STATE.ERROR:
                    ReportError(javaObj.GetError(), javaObj.GetErrorExtra());
                    break;
                case MEDIAPLAYER_STATE.END:
                    OnEnd?.Invoke();
                    switch (loopMode)
                    {
                        case LoopMode.Stop:
                            Screen.sleepTimeout = 5;
                            break;
                        case LoopMode.Repeat:
                            javaObj.Play(0);
                            Screen.sleepTimeout = SleepTimeout.NeverSleep;
                            break;
                        case LoopMode.Next:
                            NextFile();
                            Screen.sleepTimeout = SleepTimeout.NeverSleep;
                            break;
                    }
                    break;
                case MEDIAPLAYER_STATE.READY:
                    OnReady?.Invoke();
                    if (m_bAutoPlay) javaObj.Play(0);
                    javaObj.SetVolume(m_fVolume);
                    break;
            }
        }
    }

    /// <summary>The texture at the video's size in the "VideoMode" format; the one before stays until the next picture.</summary>
    void MakeTexture()
    {
        Resize();
        if (m_VideoTextureDummy is not null) Destroy(m_VideoTextureDummy);
        m_VideoTextureDummy = m_VideoTexture;
        // Its pixels are the plug-in's picture on the GPU: none are kept on this side.
        m_VideoTexture = Texture2D.CreateExternalTexture(javaObj!.GetVideoWidth(), javaObj.GetVideoHeight(), textureFormat, false, false, IntPtr.Zero);
        m_VideoTexture.name = "lite video";
        m_VideoTexture.filterMode = FilterMode.Bilinear;
        m_VideoTexture.wrapMode = TextureWrapMode.Clamp;
        javaObj.SetUnityTexture(m_VideoTexture);
        javaObj.SetWindowSize();
        m_bCheckFBO = true;
    }

    void ShowOnTargets()
    {
        foreach (GameObject? target in m_TargetMaterial ?? Array.Empty<GameObject>())
        {
            if (target is null) continue;
            if (target.GetComponent<MeshRenderer>()?.sharedMaterial is { } shown && shown.mainTexture != m_VideoTexture) shown.mainTexture = m_VideoTexture;
            if (target.GetComponent<RawImage>() is { } image && image.texture != m_VideoTexture) image.texture = m_VideoTexture;
        }
    }

    protected override void LateUpdate()
    {
        if (m_CurrentState is MEDIAPLAYER_STATE.PLAYING or MEDIAPLAYER_STATE.PAUSED && material is not null && m_VideoTexture is not null)
            material.mainTexture = m_VideoTexture;
    }

    /// <summary>Gives the flat screens the video's aspect.</summary>
    public void Resize()
    {
        if (javaObj is not null) ScreenFit.Resize(pantallas, javaObj.GetVideoWidth(), javaObj.GetVideoHeight());
    }

    /// <summary>Tells the panels and the log what failed; the lite player does not retry.</summary>
    void ReportError(int code, int extra)
    {
        errorExtra = extra;
        string line = ErrorLine(code, extra);
        OnVideoErrorLite?.Invoke(code);
        Debug.LogError(line);
        OnVideoError?.Invoke(code, extra);
    }

    /// <summary>The extra code of the last error reported, 0 before one.</summary>
    public int errorExtra;

    /// <summary>Why a file failed, in a user's words, by the error's extra code.</summary>
    public static string Reason(int extra) => extra switch
    {
        MEDIAPLAYER_ERROR.MEDIA_ERROR_IO => "it cannot be read",
        MEDIAPLAYER_ERROR.MEDIA_ERROR_MALFORMED => "it is damaged or not a video",
        MEDIAPLAYER_ERROR.MEDIA_ERROR_UNSUPPORTED => "the lite player cannot decode it",
        MEDIAPLAYER_ERROR.MEDIA_ERROR_TIMED_OUT => "reading it took too long",
        _ => "it cannot be played",
    };

    /// <summary>The error report's line: the code's name, a space, the extra code's name.</summary>
    public static string ErrorLine(int code, int extra)
    {
        string line = code switch
        {
            MEDIAPLAYER_ERROR.MEDIA_ERROR_UNKNOWN => "MEDIA_ERROR_UNKNOWN",
            MEDIAPLAYER_ERROR.MEDIA_ERROR_SERVER_DIED => "MEDIA_ERROR_SERVER_DIED",
            MEDIAPLAYER_ERROR.MEDIA_ERROR_NOT_VALID_FOR_PROGRESSIVE_PLAYBACK => "MEDIA_ERROR_NOT_VALID_FOR_PROGRESSIVE_PLAYBACK",
            _ => "Unknown error " + ErrorName(code),
        };
        line += " ";
        return extra switch
        {
            MEDIAPLAYER_ERROR.MEDIA_ERROR_IO => line + "MEDIA_ERROR_IO",
            MEDIAPLAYER_ERROR.MEDIA_ERROR_MALFORMED => line + "MEDIA_ERROR_MALFORMED",
            MEDIAPLAYER_ERROR.MEDIA_ERROR_UNSUPPORTED => line + "MEDIA_ERROR_UNSUPPORTED",
            MEDIAPLAYER_ERROR.MEDIA_ERROR_TIMED_OUT => line + "MEDIA_ERROR_TIMED_OUT",
            _ => "Unknown error " + ErrorName(code),
        };
    }

    /// <summary>A code by its name among the error codes, else its number.</summary>
    static string ErrorName(int code) => code switch
    {
        MEDIAPLAYER_ERROR.MEDIA_ERROR_UNKNOWN => "MEDIA_ERROR_UNKNOWN",
        MEDIAPLAYER_ERROR.MEDIA_ERROR_SERVER_DIED => "MEDIA_ERROR_SERVER_DIED",
        MEDIAPLAYER_ERROR.MEDIA_ERROR_NOT_VALID_FOR_PROGRESSIVE_PLAYBACK => "MEDIA_ERROR_NOT_VALID_FOR_PROGRESSIVE_PLAYBACK",
        MEDIAPLAYER_ERROR.MEDIA_ERROR_IO => "MEDIA_ERROR_IO",
        MEDIAPLAYER_ERROR.MEDIA_ERROR_MALFORMED => "MEDIA_ERROR_MALFORMED",
        MEDIAPLAYER_ERROR.MEDIA_ERROR_UNSUPPORTED => "MEDIA_ERROR_UNSUPPORTED",
        MEDIAPLAYER_ERROR.MEDIA_ERROR_TIMED_OUT => "MEDIA_ERROR_TIMED_OUT",
        _ => code.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    // ---- operations ----

    bool Open => m_CurrentState is >= MEDIAPLAYER_STATE.READY and <= MEDIAPLAYER_STATE.STOPPED;

    public void Play()
    {
        if (javaObj is null) return;
        switch (m_CurrentState)
        {
            case MEDIAPLAYER_STATE.READY or MEDIAPLAYER_STATE.END or MEDIAPLAYER_STATE.STOPPED:
                javaObj.Play(0);
                break;
            case MEDIAPLAYER_STATE.PAUSED:
                javaObj.RePlay();
                break;
        }
    }

    /// <summary>Tells the plug-in only while playing; the state is paused in every case, until the next status poll says otherwise.</summary>
    public void Pause()
    {
        if (m_CurrentState == MEDIAPLAYER_STATE.PLAYING) javaObj?.Pause();
        m_CurrentState = MEDIAPLAYER_STATE.PAUSED;
    }

    public void UnLoad()
    {
        m_bCheckFBO = false;
        javaObj?.UnLoad();
        m_CurrentState = MEDIAPLAYER_STATE.NOT_READY;
    }

    public void SeekTo(int iSeek)
    {
        if (Open) javaObj?.SetSeekPosition(iSeek);
    }

    public int GetDuration() => Open && javaObj is not null ? javaObj.GetDuration() : 0;

    public void SetVolume(float fVolume)
    {
        if (!Open || javaObj is null) return;
        m_fVolume = fVolume;
        javaObj.SetVolume(fVolume);
    }

    public float GetVolume() => javaObj?.GetVolume() ?? 0f;

    public void SetRate(float rate)
    {
        if (m_CurrentState is MEDIAPLAYER_STATE.READY or MEDIAPLAYER_STATE.PLAYING or MEDIAPLAYER_STATE.PAUSED) javaObj?.SetRate(rate);
    }

    public int GetVideoWidth() => javaObj?.GetVideoWidth() ?? 0;

    public int GetVideoHeight() => javaObj?.GetVideoHeight() ?? 0;

    // ---- the app's and the component's life ----

    protected override void OnApplicationPause(bool paused)
    {
        Debug.Log("ApplicationPause : " + (paused ? "True" : "False"));
        if (javaObj is null) return;
        if (paused)
        {
            m_bPause = m_CurrentState == MEDIAPLAYER_STATE.PAUSED;
            javaObj.Pause();
        }
        else
        {
            javaObj.RePlay();
            if (m_bPause) javaObj.Pause();
        }
    }

    protected override void OnDisable()
    {
        if (m_CurrentState != MEDIAPLAYER_STATE.PLAYING) return;
        javaObj?.Pause();
        m_CurrentState = MEDIAPLAYER_STATE.PAUSED;
    }

    protected override void OnEnable()
    {
        if (m_CurrentState == MEDIAPLAYER_STATE.PAUSED) Play();
    }

    protected override void OnApplicationQuit()
    {
        string data = Application.persistentDataPath + "/Data";
        try
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot delete {data}: {e.Message}");
        }
    }

    protected override void OnDestroy()
    {
        javaObj?.UnLoad();
        if (m_VideoTextureDummy is not null) Destroy(m_VideoTextureDummy);
        if (m_VideoTexture is not null) Destroy(m_VideoTexture);
        m_VideoTextureDummy = m_VideoTexture = null;
        javaObj?.Destroy();
    }
}
