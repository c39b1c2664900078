/*
 * Checks vertical and grid layout by building rectangles under a screen canvas, forcing a canvas
 * update and comparing the resulting sizes and edges with sums written out in the assertions.
 * Start supplies the canvas; each test then adds its own tree, so the layout has to be forced
 * after the last child is added and before anything is read. Window y grows upwards, so positions
 * going down a list or grid are subtracted from yMax.
 */
using Udoriz.Engine;
using static Udoriz.Engine.Tests.UI.UiKit;

namespace Udoriz.Engine.Tests.UI;

/// <summary>Layout groups on a 1280 × 720 screen canvas; positions are read back in window pixels.</summary>
public class LayoutTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The builder has run by the time host.Start returns, which is why the captured canvas can be
    /// returned without a step.
    /// </summary>
    Canvas Start()
    {
        Canvas canvas = null!;
        host.Scenes.Register("ui", () => canvas = ScreenCanvas());
        host.Start("ui");
        return canvas;
    }

    [Fact]
    public void A_vertical_list_stacks_its_items_and_the_fitter_grows_it_to_them()
    {
        Canvas canvas = Start();
        RectTransform list = Rect("List", canvas.transform, Vector2.zero, new Vector2(300, 10), typeof(VerticalLayoutGroup), typeof(ContentSizeFitter));
        // With the pivot on the top edge, the list keeps that edge in place and grows downwards
        // from its initial height of 10.
        list.pivot = new Vector2(0.5f, 1f);
        var group = list.gameObject.GetComponent<VerticalLayoutGroup>()!;
        group.padding = new RectOffset(5, 5, 5, 5);
        group.spacing = 10;
        group.childForceExpandHeight = false;
        list.gameObject.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var items = new List<RectTransform>();
        foreach (float h in new[] { 40f, 60f, 20f })
        {
            RectTransform item = Rect("item", list, Vector2.zero, Vector2.zero, typeof(LayoutElement));
            item.gameObject.GetComponent<LayoutElement>()!.preferredHeight = h;
            items.Add(item);
        }
        // An inactive child must take no room: counted, it would add its own height and another
        // spacing to the sum of 150 below.
        Rect("hidden", list, Vector2.zero, new Vector2(10, 500)).gameObject.SetActive(false);

        Canvas.ForceUpdateCanvases();

        Near(5 + 40 + 10 + 60 + 10 + 20 + 5, list.rect.height);
        float top = PixelRect(list).yMax;
        Rect second = PixelRect(items[1]);
        Near(top - 5 - 40 - 10, second.yMax);
        Near(60f, second.height);
        Near(PixelRect(list).xMin + 5, second.xMin);
        // The list is 300 wide and loses 5 of padding on either side. The items start with no
        // width, so 290 comes from the group.
        Near(290f, second.width);
    }

    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, 3, 1, 1)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 4, 1, 1)] // 350 wide holds three cells of 100 with 10 between
    public void A_grid_fills_rows_from_the_upper_left(GridLayoutGroup.Constraint constraint, int count, int item, int column, int row)
    {
        Canvas canvas = Start();
        RectTransform grid = Rect("Grid", canvas.transform, Vector2.zero, new Vector2(350, 400), typeof(GridLayoutGroup));
        var g = grid.gameObject.GetComponent<GridLayoutGroup>()!;
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 20);
        g.padding = new RectOffset(3, 0, 7, 0);
        g.constraint = constraint;
        // The flexible case passes 0, which is raised to 1 here; its column count comes from the
        // width instead.
        g.constraintCount = System.Math.Max(1, count);
        var cells = Enumerable.Range(0, 5).Select(i => Rect($"cell{i}", grid, Vector2.zero, Vector2.zero)).ToList();

        Canvas.ForceUpdateCanvases();

        // Item 3 in two columns and item 4 in three both land in column 1 of row 1, counted from
        // zero, so the two cases share the expected offsets.
        int columns = constraint == GridLayoutGroup.Constraint.FixedColumnCount ? count : 3;
        Rect gridPx = PixelRect(grid), cell = PixelRect(cells[item]);
        Near(gridPx.xMin + 3 + column * 110, cell.xMin);
        Near(gridPx.yMax - 7 - row * 70, cell.yMax);
        Near(100f, cell.width);
        // Five cells need three rows in two columns, 7 + 70 * 3 - 20 = 197, and two rows in three
        // columns, 7 + 70 * 2 - 20 = 127. The 20 comes off because no spacing follows the last
        // row.
        Near(7 + (50 + 20) * MathF.Ceiling(5f / columns) - 20, LayoutUtility.GetPreferredHeight(grid));
    }
}
