/*
 * Builds a screen of app tiles that stand in the 3D world, with title, notice and hint on a flat
 * canvas. No app tile is placed here: Build makes one template and gives it to UIMoreGames
 * together with the container and the Place function, which turns an index and a count into a
 * position and a scale. Tiles and the back button share one construction, a box collider on the
 * outer object and a scaled world canvas as its child, so both sizes must agree.
 */
using Udoriz.App.Browsing;
using Udoriz.App.Panels.Layout;
using Udoriz.App.Services;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>
/// The "MoreGames" scene: a camera "Camera" looking at the tile container "CrossPromotion",
/// the tile template "CrossPromotionGame" (a small world canvas with a collider: icon, name,
/// a ring for the keyboard) and a 3D "Back" button, under a title on the screen canvas.
/// </summary>
internal static class MoreGamesScene
{
    const float Distance = 4f, CanvasScale = 0.0025f;
    /// <summary>
    /// In canvas units; times CanvasScale a tile is 0.75 wide and 0.85 high in the world. Place's
    /// steps of 1.05 and 1.15 therefore leave 0.3 between tiles at full scale, and must grow if
    /// these do.
    /// </summary>
    const float TileWidth = 300f, TileHeight = 340f;
    static readonly Color TileFace = new(0.15f, 0.16f, 0.2f);

    public static void Build()
    {
        var cameraObject = new GameObject("Camera") { tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = ScreenUi.Background;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.fieldOfView = 60f;

        RectTransform screen = ScreenUi.Screen("More apps");
        Text notice = ScreenUi.Label(screen, "Notice", "", 20, new Vector2(0f, -300f), new Vector2(1100f, 60f), Theme.Muted);
        ScreenUi.Label(screen, "Hint", "Click an app to open its store page · arrows and Enter · Esc: back", 15,
            new Vector2(0f, -334f), new Vector2(900f, 24f), Theme.Muted);

        var container = new GameObject("CrossPromotion");
        container.transform.position = new Vector3(0f, -0.15f, Distance);
        var holder = new GameObject("Templates");
        // Tile is handed over as the factory that builds the template under the holder, apart from
        // the container.
        GameObject template = ItemTemplate.Create(holder.transform, "CrossPromotionGame", Tile);

        BackButton();

        UIMoreGames screenLogic = new GameObject("MoreGames").AddComponent<UIMoreGames>();
        screenLogic.notice = notice;
        screenLogic.crossPromotionGame = template;
        screenLogic.crossPromotion = container.transform;
        screenLogic.place = Place;
    }

    /// <summary>A grid that fits every tile in the view, centred, rows from the top.</summary>
    static (Vector3, float) Place(int index, int count)
    {
        // The factor 1.8 makes the grid wider than it is tall: 12 tiles give √21.6 ≈ 4.65, so 5
        // columns and 3 rows. The lower bound of 1 keeps the divisions below from dividing by zero
        // when count is 0. From 28 tiles on the columns stay at 8 and only rows are added.
        int columns = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(count * 1.8f)), 1, 8);
        int rows = (count + columns - 1) / columns;
        // Shrinks the grid to fit 6.6 by 3.3 but never enlarges it. For 5 columns and 3 rows the
        // height decides: 3.3 / 3.45 ≈ 0.957.
        float scale = Math.Min(1f, Math.Min(6.6f / (columns * 1.05f), 3.3f / (rows * 1.15f)));
        int row = index / columns, column = index % columns;
        // A short last row is centred by its own length: with 12 tiles it holds 2, at x ≈ ±0.5.
        int inRow = row == rows - 1 ? count - row * columns : columns;
        float x = (column - (inRow - 1) / 2f) * 1.05f * scale;
        float y = ((rows - 1) / 2f - row) * 1.15f * scale;
        return (new Vector3(x, y, 0f), scale);
    }

    static GameObject Tile(Transform parent)
    {
        var tile = new GameObject("CrossPromotionGame");
        tile.transform.SetParent(parent, false);
        BoxCollider collider = tile.AddComponent<BoxCollider>();
        // The collider sits on the unscaled outer object, so the canvas size is converted to world
        // units here.
        collider.size = new Vector3(TileWidth * CanvasScale, TileHeight * CanvasScale, 0.02f);
        CrossPromotionTile parts = tile.AddComponent<CrossPromotionTile>();

        RectTransform canvas = WorldCanvas(tile.transform, "Face", new Vector2(TileWidth, TileHeight));
        ScreenUi.Face(canvas, "Card", TileFace).rectTransform.Fill();
        Image ring = ScreenUi.Face(canvas, "Ring", Theme.AccentText);
        ring.rectTransform.Fill(left: -8f, right: -8f, top: -8f, bottom: -8f);
        // Siblings draw in order, so the ring must come first to lie behind the card; only the 8
        // units it reaches past each edge show.
        ring.rectTransform.SetAsFirstSibling();
        ring.gameObject.SetActive(false);
        parts.ring = ring.gameObject;

        var iconObject = new GameObject("Icon", typeof(RectTransform), typeof(RawImage));
        iconObject.transform.SetParent(canvas, false);
        parts.icon = iconObject.GetComponent<RawImage>()!;
        parts.icon.color = new Color(0.22f, 0.24f, 0.3f);
        parts.icon.rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(200f, 200f), new Vector2(0.5f, 1f));
        parts.label = Ui.Text(canvas, "Name", "", 22, Theme.TextColor);
        parts.label.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(TileWidth - 24f, 80f), new Vector2(0.5f, 0f));
        return tile;
    }

    /// <summary>"Back" at the top left of the view, a 3D button like the tiles.</summary>
    static void BackButton()
    {
        var back = new GameObject("Back");
        // The button's lower edge is at 1.6 − 0.1 = 1.5, just where a full-height grid ends: −0.15
        // + 3.3 / 2.
        back.transform.position = new Vector3(-3.55f, 1.6f, Distance);
        back.AddComponent<BoxCollider>().size = new Vector3(240f * CanvasScale, 80f * CanvasScale, 0.02f);
        RectTransform canvas = WorldCanvas(back.transform, "Face", new Vector2(240f, 80f));
        ScreenUi.Face(canvas, "Card", TileFace).rectTransform.Fill();
        Image arrow = Ui.Picture(canvas, "Icon", Theme.AccentText, Shapes.ChevronLeft);
        arrow.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(36f, 36f), new Vector2(0f, 0.5f));
        Ui.Text(canvas, "Label", "Back", 30, Theme.TextColor, bold: true).rectTransform.Fill(left: 60f);
    }

    static RectTransform WorldCanvas(Transform parent, string name, Vector2 size)
    {
        var canvasObject = new GameObject(name, typeof(RectTransform), typeof(Canvas));
        canvasObject.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        var canvas = (RectTransform)canvasObject.transform;
        canvas.SetParent(parent, false);
        canvas.sizeDelta = size;
        // Lets the children be laid out in whole canvas units; only the canvas is scaled, not its
        // parent.
        canvas.localScale = new Vector3(CanvasScale, CanvasScale, CanvasScale);
        return canvas;
    }
}
