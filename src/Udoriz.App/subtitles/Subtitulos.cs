using System.Collections;
using System.Text;
using Udoriz.App.Browsing.Subtitles;
using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Subtitles;

namespace Udoriz.App.Subtitles;

/// <summary>One entry of the SRT track: milliseconds from the start of the video, both ends shown, and its text lines.</summary>
public sealed record SubtitleItem(int StartTime, int EndTime, IReadOnlyList<string> Lines);

/// <summary>
/// The normal mode's SRT track: the subtitle file chosen, or the one beside the video, in its
/// own character set, kept as UTF-8 in the data folder, parsed, and its entries written into
/// both eyes' labels while the alternate player's position lies within them. When anything of
/// that fails the subtitle objects go and the video plays without them.
/// </summary>
public sealed class Subtitulos : Behaviour
{
    /// <summary>The working copy in the data folder, always UTF-8 without a byte-order mark.</summary>
    public const string WorkingFile = "subtitles.srt";

    public QuibVLCAndroid? player;
    public string path = "";
    /// <summary>The entries in file order; null until the file was read.</summary>
    public List<SubtitleItem>? items;
    public int currentIndex;
    public SubtitleItem? currentItem;
    /// <summary>End of the entry before <see cref="currentIndex"/>, 0 for the first.</summary>
    public int previousSubTime;
    public bool showingSubtitle;
    /// <summary>The right-eye and left-eye labels.</summary>
    public Text? subtitulosTextoD, subtitulosTextoI;
    /// <summary>The eyes' subtitle holders, hidden when there are no subtitles.</summary>
    public GameObject? subtitlesGOVR, subtitlesGO;

    Coroutine? search;
    readonly StringBuilder shown = new();

    protected override void Awake() => FindObjects();

    /// <summary>Also when the player hangs the labels first: it starts before this component awakes.</summary>
    void FindObjects()
    {
        if (subtitlesGOVR is not null) return;
        player = World.Current.FindComponentOfType(typeof(QuibVLCAndroid)) as QuibVLCAndroid;
        subtitulosTextoD = GameObject.FindWithTag("SubtituloR")?.GetComponent<Text>();
        subtitulosTextoI = GameObject.FindWithTag("SubtituloL")?.GetComponent<Text>();
        subtitlesGOVR = GameObject.Find("SubtitulosD");
        subtitlesGO = GameObject.Find("SubtitulosI");
        // The holders' quads show the full plug-in's subtitle picture, which this mode has not.
        subtitlesGOVR?.transform.Find("PantallaSubD")?.gameObject.SetActive(false);
        subtitlesGO?.transform.Find("PantallaSubI")?.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        path = Keys.SelectedSubtitle.Read();
        if (path.Length == 0) path = Beside(Keys.SelectedFile.Read()) ?? "";
        string working = Path.Combine(Application.persistentDataPath, WorkingFile);
        Task<List<SubtitleItem>?> reading = Task.Run(() => Read(path, working));
        World.Current.Background.Track("reading the subtitles " + path, reading);
        StartCoroutine(Take(reading));
    }

    /// <summary>
    /// The subtitle file of the same name as the video: the location without its first five
    /// characters (a file URI's "file:") and its last three (the extension), then "srt".
    /// </summary>
    public static string? Beside(string selectedFile) =>
        selectedFile.Length >= 8 ? selectedFile[5..^3] + "srt" : null;

    /// <summary>Rewrites the file as UTF-8 into the working file and parses that; null when there is nothing to show. Runs on a worker.</summary>
    static List<SubtitleItem>? Read(string path, string working)
    {
        try { File.Delete(working); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            byte[] bytes = SubtitleFileReader.ReadBytes(path);
            Encoding encoding = SubtitleCharset.Detect(bytes);
            string text = SubtitleText.Decode(bytes, SubtitleCharset.StoredName(encoding), out _);
            AtomicFile.Write(working, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            // No working file is made; the parse below finds none.
        }
        try
        {
            List<SubtitleItem> parsed = SrtFormat.Parse(Encoding.UTF8.GetString(SubtitleFileReader.ReadBytes(working)))
                .Select(e => new SubtitleItem(Milliseconds(e.StartMs), Milliseconds(e.EndMs), e.Text.Split('\n')))
                .ToList();
            return parsed.Count > 0 ? parsed : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    static int Milliseconds(long ms) => (int)Math.Clamp(ms, 0, int.MaxValue);

    IEnumerator Take(Task<List<SubtitleItem>?> reading)
    {
        while (!reading.IsCompleted) yield return null;
        items = reading.IsCompletedSuccessfully ? reading.Result : null;
        if (items is null)
        {
            Debug.Log($"Subtitulos: no subtitles from \"{path}\"");
            subtitlesGOVR?.SetActive(false);
            subtitlesGO?.SetActive(false);
            subtitulosTextoI?.gameObject.SetActive(false);
            gameObject.SetActive(false);
            yield break;
        }
        currentIndex = 0;
        currentItem = items[0];
        previousSubTime = 0;
        Debug.Log($"Subtitulos: {items.Count} subtitles from \"{path}\"");
    }

    protected override void FixedUpdate()
    {
        if (items is null || player is not { ready: true }) return;
        currentItem = items[currentIndex];
        int t = player.m_iCurrentSeekPosition;
        if (t < currentItem.StartTime || t > currentItem.EndTime)
        {
            if (showingSubtitle) Write("");
            showingSubtitle = false;
            // One search at a time, so the index walks one entry a frame; none where it would not move.
            if (search is null && MustMove(t)) search = StartCoroutine(Search());
            return;
        }
        if (showingSubtitle) return;
        showingSubtitle = true;
        shown.Clear();
        foreach (string line in currentItem.Lines) shown.Append(line).Append('\n');
        Write(shown.ToString());
    }

    void Write(string text)
    {
        if (subtitulosTextoD is not null) subtitulosTextoD.text = text;
        if (subtitulosTextoI is not null) subtitulosTextoI.text = text;
    }

    /// <summary>Walks the index, an entry a frame, to the first entry that does not end before the position (never past the last).</summary>
    IEnumerator Search()
    {
        List<SubtitleItem> list = items!;
        previousSubTime = PreviousEnd();
        while (Position() < previousSubTime && currentIndex > 0)
        {
            currentIndex--;
            currentItem = list[currentIndex];
            previousSubTime = PreviousEnd();
            yield return null;
        }
        while (list[currentIndex].EndTime < Position() && currentIndex < list.Count - 1)
        {
            currentIndex++;
            currentItem = list[currentIndex];
            yield return null;
        }
        search = null;
    }

    bool MustMove(int t) =>
        (t < PreviousEnd() && currentIndex > 0) || (items![currentIndex].EndTime < t && currentIndex < items.Count - 1);

    int PreviousEnd() => currentIndex > 0 ? items![currentIndex - 1].EndTime : 0;

    int Position() => player?.m_iCurrentSeekPosition ?? 0;

    /// <summary>Hangs each eye's label holder on that eye's screen (or in front of its camera for a curved one), where the text subtitles sit by default.</summary>
    public void Hang(List<GameObject> screens)
    {
        FindObjects();
        foreach (GameObject screen in screens)
        {
            bool left = screen.CompareTag("PantallaL");
            // The label's own canvas, as the full player's text subtitles are placed.
            GameObject? holder = (left ? subtitulosTextoI : subtitulosTextoD)?.transform.parent?.gameObject;
            GameObject? eye = GameObject.FindWithTag(left ? "CamaraL" : "CamaraR");
            if (holder is null || eye is null) continue;
            bool curved = screen.GetComponent<Presentation.Pantalla>() is { pantallaCurva: true };
            SubtitleHolders.Place(holder, Keys.SubtitleTextoPosition.Default * SubtitleHolders.ViewScale(Scenes.ViewingMode.Current), curved, eye.transform,
                screen.transform);
        }
    }
}
