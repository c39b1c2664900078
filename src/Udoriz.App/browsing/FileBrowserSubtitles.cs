using System.Collections;
using System.Text;
using Udoriz.App.Browsing.Subtitles;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Browsing;

/// <summary>
/// The "BrowserSubtitles" scene's browser, in two phases: one SRT file is picked from the folders,
/// then its character set, the detected one chosen and marked in the list of all of them. The
/// results are "SelectedSubtitle" and "SelectedEncoding".
/// </summary>
public sealed class FileBrowserSubtitles : FolderBrowser
{
    public const string SelectEncoding = "SELECT ENCODING";

    public Button? back;
    public GameObject? panelSubtitulos, panelEncodings;
    /// <summary>The character-set items' grid, with their toggle group; its parent is the list that scrolls.</summary>
    public Transform? encodings;
    /// <summary>One character-set item: a toggle whose second child is its label.</summary>
    public Template? encoding;
    public Template? autodetected;
    /// <summary>The notice blinked (through its canvas group) when no character set was detected.</summary>
    public GameObject? notdetected;
    /// <summary>The chosen file's name and the detected character set's, on the second phase's card; optional.</summary>
    public Text? chosenFile, detectedName;
    /// <summary>The chosen file's first lines, decoded in the character set switched on; optional.</summary>
    public Text? preview;
    /// <summary>The language the list puts the usual character sets of first.</summary>
    public string language = SubtitleCharset.UserLanguage;
    byte[] head = [];

    /// <summary>The character set used for the chosen file; null until a file is chosen.</summary>
    public Encoding? detectedEncoding;
    public bool notDetected;

    readonly BackKeyRelease backKey = new();
    FileKind[]? kinds;
    Toggle? inUse;

    protected override bool ParentItemAtRoot => false;

    protected override IReadOnlyList<FileKind> FileKinds =>
        archivo is null ? Array.Empty<FileKind>() : kinds ??= new[] { new FileKind(IsSubtitle, archivo) };

    public static bool IsSubtitle(string path) => path.EndsWith(".srt", StringComparison.OrdinalIgnoreCase);

    protected override void Start()
    {
        if (back is not null) back.onClick.AddListener(() => Click(back.gameObject));
        base.Start();
    }

    protected override void Update()
    {
        base.Update();
        if (backKey.Released()) SceneManager.LoadScene(SceneNames.SelectMode);
    }

    /// <summary>True from a file's click until its character set is known.</summary>
    public bool Detecting { get; private set; }

    protected override void FileClicked(fileClass item)
    {
        if (item.path is not { } path || Detecting || detectedEncoding is not null) return;
        Keys.SelectedSubtitle.Write(path);
        // Until this file's character set is known, the player detects it itself, not by the last file's.
        Keys.SelectedEncoding.Write("");
        panelSubtitulos?.SetActive(false);
        StartCoroutine(Detect(path, item.label?.text ?? Path.GetFileName(path)));
    }

    /// <summary>
    /// Detection reads the whole file, a few hundred milliseconds for a long one in a single-byte
    /// character set: it runs on a worker behind the loading veil, so the window keeps drawing.
    /// </summary>
    IEnumerator Detect(string path, string shownName)
    {
        Detecting = true;
        loading?.SetActive(true);
        Task<Encoding> detection = Task.Run(() => SubtitleCharset.Detect(path));
        Task<byte[]> reading = Task.Run(() => SubtitleCharset.Head(path));
        while (!detection.IsCompleted || !reading.IsCompleted) yield return null;
        head = reading.IsCompletedSuccessfully ? reading.Result : [];
        loading?.SetActive(false);
        Detecting = false;

        Encoding chosen;
        if (detection.IsCompletedSuccessfully) chosen = detection.Result;
        else
        {
            // Whatever went wrong, the user still gets the list and UTF-8 meanwhile.
            Exception? e = detection.Exception?.InnerException;
            Debug.Log($"No character set detected for \"{path}\": {e?.Message}");
            if (notdetected is not null) StartCoroutine(BlinkNotDetected(notdetected));
            chosen = Encoding.UTF8;
            notDetected = true;
        }
        detectedEncoding = chosen;
        if (chosenFile is not null) chosenFile.text = shownName;
        if (detectedName is not null)
        {
            detectedName.text = notDetected ? "" : chosen.EncodingName;
            // The notice takes the detected name's place.
            detectedName.transform.parent?.Find("DetectedCaption")?.gameObject.SetActive(!notDetected);
        }
        Keys.SelectedEncoding.Write(SubtitleCharset.StoredName(chosen));
        ListEncodings();
        panelEncodings?.SetActive(true);
        // The keyboard goes on from the character set in use, not from the file list just hidden.
        inUse?.Select();
        if (directorioActual is not null) directorioActual.text = SelectEncoding;
    }

    protected override void BackClicked()
    {
        if (detectedEncoding is not null && encodings is not null)
        {
            for (int i = 0; i < encodings.childCount; i++)
            {
                Transform child = encodings.GetChild(i);
                if (child.gameObject.GetComponent<Toggle>() is not { isOn: true }) continue;
                if (child.gameObject.GetComponent<encodingClass>()?.encoding is { } picked) Keys.SelectedEncoding.Write(SubtitleCharset.StoredName(picked));
                break;
            }
        }
        SceneManager.LoadScene(SceneNames.SelectMode);
    }

    /// <summary>
    /// One toggle per character set, the detected one first, switched on and badged, and the
    /// list at its top.
    /// </summary>
    public void ListEncodings()
    {
        if (encodings is null || encoding is null) return;
        for (int i = 0; i < encodings.childCount; i++) Destroy(encodings.GetChild(i).gameObject);
        ToggleGroup? group = encodings.gameObject.GetComponent<ToggleGroup>();
        Encoding? detected = notDetected ? null : detectedEncoding;
        // Nothing is chosen for an undetected file until the user picks one; from then on one always is.
        if (group is not null) group.allowSwitchOff = detected is null;

        IReadOnlyList<Encoding> all = SubtitleCharset.Ordered(detected, language);
        int chosenAt = -1;
        inUse = null;
        for (int i = 0; i < all.Count; i++)
        {
            Encoding e = all[i];
            GameObject item = encoding.Instantiate(encodings);
            item.name = e.WebName;
            if (item.transform.childCount > 1 && item.transform.GetChild(1).gameObject.GetComponent<Text>() is { } label) label.text = e.EncodingName;
            (item.GetComponent<encodingClass>() ?? item.AddComponent<encodingClass>()).encoding = e;
            if (item.GetComponent<Toggle>() is not { } toggle) continue;
            if (inUse is null && e.CodePage == Encoding.UTF8.CodePage) inUse = toggle;
            toggle.SetIsOnWithoutNotify(false);
            toggle.group = group;
            toggle.onValueChanged.AddListener(on =>
            {
                if (!on) return;
                if (group is not null) group.allowSwitchOff = false;
                ShowPreview(e);
            });
            if (chosenAt >= 0 || detected is null || e.EncodingName != detected.EncodingName) continue;
            chosenAt = i;
            inUse = toggle;
            toggle.SetIsOnWithoutNotify(true);
            if (autodetected is not null)
            {
                Transform badge = autodetected.Instantiate(item.transform).transform;
                badge.localScale = Vector3.one;
            }
        }

        ShowPreview(detected ?? Encoding.UTF8);

        float step = ItemStep();
        if (encodings.parent is RectTransform list)
        {
            // The chosen set, or UTF-8 for an undetected file, is among the first rows.
            list.anchoredPosition = Vector2.zero;
            list.sizeDelta = new Vector2(list.sizeDelta.x, step * all.Count);
        }
    }

    void ShowPreview(Encoding e)
    {
        if (preview is not null) preview.text = head.Length == 0 ? "" : SubtitleCharset.Preview(head, e);
    }

    float ItemStep() => encodings?.gameObject.GetComponent<GridLayoutGroup>() is { } grid ? grid.cellSize.y + grid.spacing.y : 0f;

    /// <summary>Rises from clear by the frame time, holds a second, falls back, and again, while the scene lasts.</summary>
    IEnumerator BlinkNotDetected(GameObject notice)
    {
        notice.SetActive(true);
        CanvasGroup group = notice.GetComponent<CanvasGroup>() ?? notice.AddComponent<CanvasGroup>();
        while (true)
        {
            group.alpha = 0f;
            while (group.alpha < 1f)
            {
                yield return null;
                group.alpha += Time.deltaTime;
            }
            yield return new WaitForSeconds(1f);
            while (group.alpha > 0f)
            {
                yield return null;
                group.alpha -= Time.deltaTime;
            }
        }
    }
}
