using Udoriz.App.Browsing;
using Udoriz.App.Memory;
using Udoriz.App.Playback;
using Udoriz.App.Scenes;
using Udoriz.Engine;

namespace Udoriz.App.Shell;

/// <summary>
/// The source screen's recent files: the last dozen opened, newest first, each with its thumbnail,
/// its name and the mode it was watched in (and where it was left). A press opens it straight
/// into that mode at its place; a file no longer there is greyed, cannot be opened, and, like any
/// row, goes from the list with its "×". The memory is read on a worker, so no frame waits for it.
/// </summary>
public sealed class RecentFiles : Behaviour
{
    public const int Shown = 12;
    public const string MissingText = "Missing";

    /// <summary>The rows, built hidden: "Recent0" … "Recent11", each with its "Remove" button.</summary>
    public Button[] rows = [];
    /// <summary>"Files you open show here", while there are none.</summary>
    public GameObject? empty;

    /// <summary>The files the rows show, with whether each is still there.</summary>
    public IReadOnlyList<(FileRecord record, bool present)> Listed => listed;

    (FileRecord record, bool present)[] listed = [];
    Task<(FileRecord, bool)[]>? reading;

    protected override void Start()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            int index = i;
            rows[i].onClick.AddListener(() => Open(index));
            if (rows[i].transform.Find("Remove")?.GetComponent<Button>() is { } remove) remove.onClick.AddListener(() => Remove(index));
        }
        Lazy<FileMemory> memory = FileMemory.Opening(World.Current);
        reading = World.Current.Frames.WakeWhenDone(Task.Run(() => Read(memory.Value)));
        Fill();
    }

    static (FileRecord, bool)[] Read(FileMemory memory) =>
        memory.Recent(Shown).Select(r => (r, Present(r.Location))).ToArray();

    /// <summary>A network address counts as there; a local file must be a plain file still.</summary>
    static bool Present(string location) => !MediaLocation.IsLocalFile(location) || File.Exists(MediaLocation.ToLocalPath(location));

    protected override void Update()
    {
        if (reading is { IsCompleted: true } done)
        {
            reading = null;
            if (done.IsCompletedSuccessfully)
            {
                listed = done.Result;
                Fill();
            }
            else Debug.LogError("Recent files: " + done.Exception?.GetBaseException().Message);
        }
        PollThumbnails();
    }

    void Fill()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            Button row = rows[i];
            bool used = i < listed.Length;
            row.gameObject.SetActive(used);
            if (!used) continue;
            (FileRecord record, bool present) = listed[i];
            SetText(row, "Name", UISelectMode.ShownName(record.Location));
            string mode = SceneNames.IsPlayback(record.Mode) ? ModeCaption.Of(record.Mode) : "";
            if (record.Resume is { } at) mode += (mode.Length > 0 ? " · " : "") + "at " + ResumeRule.Clock(at);
            SetText(row, "Mode", present ? mode : MissingText);
            row.interactable = present;
            if (row.GetComponent<CanvasGroup>() is { } group) group.alpha = present ? 1f : 0.45f;
            if (row.transform.Find("Thumb")?.GetComponent<Image>() is { } thumb)
            {
                thumb.sprite = null;
                thumb.color = new Color(1f, 1f, 1f, 0.08f);
            }
        }
        empty?.SetActive(listed.Length == 0 && reading is null);
    }

    static void SetText(Button row, string name, string text)
    {
        if (row.transform.Find(name)?.GetComponent<Text>() is { } label) label.text = text;
    }

    /// <summary>Asked for every frame while shown, as the browsers do, so the bounded set of textures keeps them.</summary>
    void PollThumbnails()
    {
        if (listed.Length == 0) return;
        Thumbnails thumbnails = Thumbnails.Current;
        for (int i = 0; i < listed.Length && i < rows.Length; i++)
        {
            (FileRecord record, bool present) = listed[i];
            if (!present || !MediaLocation.IsLocalFile(record.Location)) continue;
            if (rows[i].transform.Find("Thumb")?.GetComponent<Image>() is not { } thumb) continue;
            if (thumbnails.Get(MediaLocation.ToLocalPath(record.Location)) is not { } picture || ReferenceEquals(thumb.sprite, picture)) continue;
            thumb.sprite = picture;
            thumb.color = Color.white;
            thumb.preserveAspect = true;
        }
    }

    /// <summary>Straight into the mode it was watched in, at its place, with its subtitle file.</summary>
    public void Open(int index)
    {
        if (index >= listed.Length || !listed[index].present) return;
        FileRecord record = listed[index].record;
        Keys.SelectedFile.Write(record.Location);
        Keys.FileName.Write(LaunchHandOver.LastElement(record.Location));
        Keys.BrowserMode.Write("Gallery");
        Keys.SelectedSubtitle.Write(null);
        Reopen.Subtitles(record);
        if (!SceneNames.IsPlayback(record.Mode))
        {
            SceneManager.LoadScene(SceneNames.SelectMode);
            return;
        }
        Keys.ResumeAt.Write(record.Resume is { } at ? (int)at.TotalMilliseconds : 0);
        SceneManager.LoadScene(record.Mode);
    }

    public void Remove(int index)
    {
        if (index >= listed.Length) return;
        FileMemory memory = FileMemory.Current;
        memory.Forget(listed[index].record.Location);
        memory.Save();
        listed = listed.Where((_, i) => i != index).ToArray();
        // What comes up from below the dozen is read again with the rest.
        reading = World.Current.Frames.WakeWhenDone(Task.Run(() => Read(memory)));
        Fill();
        // The keyboard stays in the list: on the row that took the removed one's place, else the one above.
        int next = Math.Min(index, listed.Length - 1);
        if (next >= 0) rows[next].Select();
    }
}
