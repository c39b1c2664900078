using System.Collections;
using Udoriz.App.Browsing;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Config;

namespace Udoriz.App.Services;

/// <summary>
/// The "MoreGames" screen: the maker's other apps from the site's list, one 3D tile each, hit by
/// a ray from the camera; a tile opens the app's store page. Every tile is made with its name as
/// soon as the list is in, and the icons come in together as they arrive, so a slow server or a
/// missing icon leaves a named tile and never holds the screen. Without a site there is only a
/// notice and Back.
/// </summary>
public sealed class UIMoreGames : Behaviour
{
    public const string ListFile = "/gp/cross.txt";
    public const string NoSite = "No site is set: the config file's \"web\" section has no site, so there is no list of apps to show.";
    /// <summary>How long the list and each icon may take.</summary>
    public int seconds = 10;

    public Camera? camera;
    public int layer = Physics.DefaultRaycastLayers;
    public RaycastHit hit;
    public Ray ray;
    public GameObject? go;
    public AudioSource? sonidoClick;
    public GameObject? api;
    public string thisGame = StoreLinks.BundleId;
    public GameObject? crossPromotionGame;
    public Transform? crossPromotion;
    public string[] games = [];
    /// <summary>What the screen says of the list (loading, none, a failure); optional.</summary>
    public Text? notice;
    /// <summary>Places the tiles once their number is known: (index, count) to a local position and scale.</summary>
    public Func<int, int, (Vector3 at, float scale)>? place;

    /// <summary>The tiles made, in list order, for the keyboard.</summary>
    public readonly List<GameObject> tiles = new();
    int selected = -1;

    protected override void Start()
    {
        camera = GameObject.Find("Camera")?.GetComponent<Camera>();
        api = GameObject.Find(ApiObject.Name);
        if (api?.GetComponent<GoogleAnalytics>() is { } analytics) thisGame = analytics.bundleID;
        crossPromotionGame = GameObject.Find("CrossPromotionGame") ?? crossPromotionGame;
        crossPromotion = GameObject.Find("CrossPromotion")?.transform ?? crossPromotion;
        string? list = AppConfig.Current.Get<WebAddresses>().OnSite(ListFile);
        if (list is null) Say(NoSite);
        else StartCoroutine(Download(list));
    }

    IEnumerator Download(string address)
    {
        Say("Loading the list of apps…");
        using WebRequest request = WebRequest.Get(address);
        request.timeout = seconds;
        yield return request.SendWebRequest();
        if (request.result != WebRequestResult.Success)
        {
            Debug.LogWarning($"MoreGames: {address}: {request.error}");
            Say("The list of apps could not be loaded: " + request.error);
            yield break;
        }
        games = CrossPromotionList.Entries(request.text);
        List<PromotedApp> apps = CrossPromotionList.Parse(request.text, thisGame);
        Say(apps.Count == 0 ? "The list names no other apps." : null);
        var icons = new List<(GameObject tile, WebRequest icon)>();
        for (int i = 0; i < apps.Count; i++)
        {
            GameObject? tile = MakeTile(apps[i], i, apps.Count);
            if (tile is null || apps[i].Icon is not { } icon) continue;
            WebRequest get = WebRequest.Get(icon);
            get.timeout = seconds;
            icons.Add((tile, get.SendWebRequest()));
        }
        if (crossPromotionGame is not null) Destroy(crossPromotionGame);
        while (icons.Count > 0)
        {
            yield return null;
            foreach ((GameObject tile, WebRequest icon) in icons.Where(i => i.icon.isDone).ToList())
            {
                icons.Remove((tile, icon));
                ShowIcon(tile, icon);
                icon.Dispose();
            }
        }
    }

    GameObject? MakeTile(PromotedApp app, int index, int count)
    {
        if (crossPromotionGame is null || crossPromotion is null) return null;
        GameObject tile = ItemTemplate.Make(crossPromotionGame, crossPromotion);
        tile.name = app.Package;
        tile.SetActive(true);
        if (place is not null)
        {
            (Vector3 at, float scale) = place(index, count);
            tile.transform.localPosition = at;
            tile.transform.localScale = new Vector3(scale, scale, scale);
        }
        if (tile.GetComponent<CrossPromotionTile>() is { label: { } label }) label.text = app.Package;
        tiles.Add(tile);
        return tile;
    }

    /// <summary>The icon's 128 × 128 square at its origin (all of a smaller one) on the tile; a failed one leaves the name alone.</summary>
    static void ShowIcon(GameObject tile, WebRequest icon)
    {
        if (tile == null || tile.GetComponent<CrossPromotionTile>() is not { icon: { } image }) return;
        var texture = new Texture2D(2, 2);
        if (icon.result != WebRequestResult.Success || !icon.LoadImageInto(texture))
        {
            Debug.Log($"MoreGames: no icon for {tile.name} ({icon.error ?? "not a picture"})");
            return;
        }
        image.texture = texture;
        image.uvRect = new Rect(0f, 0f, Math.Min(1f, 128f / texture.width), Math.Min(1f, 128f / texture.height));
        image.color = Color.white;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            SceneManager.LoadScene(SceneNames.MainMenu);
            return;
        }
        Keyboard();
        if (!Input.GetMouseButtonDown(0) || camera is null) return;
        ray = camera.ScreenPointToRay(Input.mousePosition);
        if (!Physics.Raycast(ray, out hit, 1000f, layer)) return;
        go = hit.collider.gameObject;
        Click();
        sonidoClick?.Play();
    }

    /// <summary>Arrows move along the tiles, Return opens the lit one; Back is reached with Escape.</summary>
    void Keyboard()
    {
        int step = Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.Tab) ? 1
            : Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.UpArrow) ? -1 : 0;
        tiles.RemoveAll(t => t == null);
        if (step != 0 && tiles.Count > 0)
        {
            if (selected >= 0 && selected < tiles.Count) Light(tiles[selected], false);
            selected = selected < 0 ? 0 : (selected + step + tiles.Count) % tiles.Count;
            Light(tiles[selected], true);
        }
        if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && selected >= 0 && selected < tiles.Count)
        {
            go = tiles[selected];
            Click();
        }
    }

    static void Light(GameObject tile, bool on)
    {
        if (tile.GetComponent<CrossPromotionTile>() is { ring: { } ring }) ring.SetActive(on);
    }

    public void Click()
    {
        if (go is null) return;
        if (go.name == "Back") SceneManager.LoadScene(SceneNames.MainMenu);
        else if (go.name == "Facebook") Debug.Log("MoreGames: no social page is set");
        else if (crossPromotion is not null && go.transform.parent == crossPromotion)
        {
            if (!StoreLinks.Open("market://details?id=" + go.name)) Say("This app has no store page to open.");
        }
    }

    void Say(string? text)
    {
        if (notice is null) return;
        notice.text = text ?? "";
        notice.gameObject.SetActive(text is not null);
    }
}

/// <summary>The parts of a tile its screen fills in: the icon, the name, the ring that lights it for the keyboard.</summary>
public sealed class CrossPromotionTile : Behaviour
{
    public RawImage? icon;
    public Text? label;
    public GameObject? ring;
}
