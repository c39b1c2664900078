using Udoriz.Engine;

namespace Udoriz.App.Panels.Layout;

/// <summary>
/// Keeps a page's rows closed up: columns of lines laid top-down, each line's items side by
/// side, hidden items and empty lines skipped, and the page as tall as its longest column.
/// The panels hide controls the scene or the player has no use for (a slider on a curved
/// screen, the track buttons without tracks); the rest moves up instead of leaving holes.
/// Items stay where the page put them; only their place on the page moves.
/// </summary>
internal sealed class Stack : Behaviour
{
    internal sealed class Line
    {
        public readonly List<RectTransform> items = new();
        public float height;
        public float gap = 8f;
        /// <summary>Further in than the column (labels hanging left of a slider's track).</summary>
        public float indent;
        /// <summary>Extra room above, when the line is shown and is not the first (a new group of rows).</summary>
        public float before;
    }

    internal sealed class Column
    {
        public readonly List<Line> lines = new();
        /// <summary>From the page's left edge, or its right edge when <see cref="fromRight"/> (then lines end there).</summary>
        public float x;
        public bool fromRight;
        public float top;
        public float spacing = 6f;

        public Line Add(float height, params RectTransform[] items)
        {
            var line = new Line { height = height };
            line.items.AddRange(items);
            lines.Add(line);
            return line;
        }
    }

    public readonly List<Column> columns = new();
    /// <summary>Room below the longest column when the page's height follows its rows; negative leaves the height alone.</summary>
    public float fitBottom = -1f;

    public Column AddColumn(float x, float top, float spacing = 6f, bool fromRight = false)
    {
        var column = new Column { x = x, top = top, spacing = spacing, fromRight = fromRight };
        columns.Add(column);
        return column;
    }

    protected override void OnEnable() => Arrange();
    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var page = (RectTransform)transform;
        float width = page.rect.width;
        float bottom = 0f;
        foreach (Column column in columns)
        {
            float y = column.top;
            bool first = true;
            foreach (Line line in column.lines)
            {
                if (!AnyShown(line)) continue;
                if (!first) y += column.spacing + line.before;
                first = false;
                float lineWidth = LineWidth(line);
                float x = column.fromRight ? width - column.x - lineWidth : column.x + line.indent;
                foreach (RectTransform item in line.items)
                {
                    if (!item.gameObject.activeSelf) continue;
                    Vector2 size = item.sizeDelta;
                    item.anchorMin = item.anchorMax = new Vector2(0f, 1f);
                    item.pivot = new Vector2(0f, 1f);
                    item.anchoredPosition = new Vector2(x, -(y + (line.height - size.y) * 0.5f));
                    x += size.x + line.gap;
                }
                y += line.height;
            }
            bottom = Math.Max(bottom, y);
        }
        if (fitBottom >= 0f) page.sizeDelta = new Vector2(page.sizeDelta.x, bottom + fitBottom);
    }

    static bool AnyShown(Line line)
    {
        foreach (RectTransform item in line.items)
            if (item.gameObject.activeSelf) return true;
        return false;
    }

    static float LineWidth(Line line)
    {
        float w = 0f;
        int shown = 0;
        foreach (RectTransform item in line.items)
        {
            if (!item.gameObject.activeSelf) continue;
            w += item.sizeDelta.x;
            shown++;
        }
        return w + Math.Max(0, shown - 1) * line.gap;
    }
}
