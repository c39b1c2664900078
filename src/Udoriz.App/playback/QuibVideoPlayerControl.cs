using System.Collections;
using Udoriz.App.Presentation;
using Udoriz.Engine;

namespace Udoriz.App.Playback;

/// <summary>
/// Drives the full player on its own object where no mode selector and panel do: opens the
/// file, polls the player for pictures, puts them and the subtitle picture on its own
/// materials, and keeps its subtitle objects hidden until the plug-in has subtitles.
/// The scene gives it its screens, subtitle objects and subtitle material.
/// </summary>
public sealed class QuibVideoPlayerControl : Behaviour
{
    public QuibVideoPlayer? mediaPlayer;
    /// <summary>Screens to give the video's aspect.</summary>
    public List<GameObject> pantallas = new();
    /// <summary>Shown once the plug-in has subtitles.</summary>
    public GameObject[] subtitulosGO = [];
    /// <summary>Receives the player's subtitle picture.</summary>
    public Material? subtitulos;
    /// <summary>The own mesh's material, which receives the video.</summary>
    public Material? material;

    bool started;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        material = GetComponent<MeshRenderer>()?.sharedMaterial;
        mediaPlayer = GetComponent<QuibVideoPlayer>();
        if (mediaPlayer is null)
        {
            Debug.LogError($"QuibVideoPlayerControl: no full player on \"{name}\"");
            return;
        }
        mediaPlayer.ready = false;
        mediaPlayer.Init();
        foreach (GameObject o in subtitulosGO) o.SetActive(false);
        StartCoroutine(SubtitlesReady());
    }

    IEnumerator SubtitlesReady()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            if (mediaPlayer!.SubtitlesReady()) break;
        }
        foreach (GameObject o in subtitulosGO) o.SetActive(true);
    }

    protected override void Update()
    {
        if (mediaPlayer is { ready: true }) mediaPlayer.Render();
    }

    protected override void LateUpdate()
    {
        if (mediaPlayer is not { renderFrame: true }) return;
        if (material is not null) material.mainTexture = mediaPlayer.m_Texture;
        if (subtitulos is not null) subtitulos.mainTexture = mediaPlayer.m_SubtitleTexture;
    }

    /// <summary>Gives the flat screens the video's aspect and lowers the subtitle holders to the picture's foot; an unknown size changes nothing.</summary>
    public void Resize()
    {
        if (mediaPlayer is not { width: >= 1, height: >= 1 }) return;
        float ratio = (float)mediaPlayer.height / mediaPlayer.width;
        foreach (GameObject screen in pantallas)
        {
            if (screen.GetComponent<Pantalla>() is { pantallaCurva: true }) continue;
            Vector3 s = screen.transform.localScale;
            screen.transform.localScale = new Vector3(s.x, ratio * s.x, s.z);
        }
        foreach (string holder in new[] { "SubtitulosD", "SubtitulosI" })
            if (GameObject.Find(holder) is { } o) o.transform.localPosition = new Vector3(0f, 1f - 200f * ratio - 25f, -1f);
    }
}
