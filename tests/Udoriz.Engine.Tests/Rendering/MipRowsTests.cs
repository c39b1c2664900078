using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Rendering;

/// <summary>A picture's mip chain, made level by level behind a decoder that writes from the top.</summary>
public sealed class MipRowsTests
{
    [Theory]
    [InlineData(8, 4)]
    [InlineData(5, 3)]   // odd sides: the last row and column are used twice
    [InlineData(1, 6)]
    public void Each_level_is_the_average_of_the_one_above_and_follows_the_rows_as_they_come(int width, int height)
    {
        var rows = new MipRows(width, height);
        var random = new Random(width * 31 + height);
        random.NextBytes(rows.Level(0));
        // Half the picture from the top: a level below has only the rows made from finished ones.
        rows.TopRowsDone(height / 2);
        rows.Cascade();
        Assert.Equal(System.Math.Min(rows.LevelHeight(1), height / 2 / 2), rows.RowsDone(1));
        rows.TopRowsDone(height);
        while (!rows.Complete) rows.Cascade();

        Assert.Equal(1 + (int)System.Math.Floor(System.Math.Log2(System.Math.Max(width, height))), rows.LevelCount);
        for (int k = 1; k < rows.LevelCount; k++)
            for (int y = 0; y < rows.LevelHeight(k); y++)
                for (int x = 0; x < rows.LevelWidth(k); x++)
                    for (int c = 0; c < 4; c++)
                    {
                        double mean = new[] { (2 * x, 2 * y), (2 * x + 1, 2 * y), (2 * x, 2 * y + 1), (2 * x + 1, 2 * y + 1) }
                            .Average(p => (double)At(rows, k - 1, System.Math.Min(p.Item1, rows.LevelWidth(k - 1) - 1), System.Math.Min(p.Item2, rows.LevelHeight(k - 1) - 1), c));
                        Assert.InRange(At(rows, k, x, y, c), mean - 1.01, mean + 1.01);
                    }
    }

    /// <summary>A channel of a pixel counted from the top left (the rows are stored bottom-up).</summary>
    static byte At(MipRows rows, int level, int x, int yFromTop, int channel) =>
        rows.Level(level)[((rows.LevelHeight(level) - 1 - yFromTop) * rows.LevelWidth(level) + x) * 4 + channel];
}
