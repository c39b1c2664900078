namespace Udoriz.Platform.Tests;

public sealed class NameOrderTests
{
    static int Sign(int c) => Math.Sign(c);

    [Theory]
    // Numbers by value, however long or zero-padded.
    [InlineData("a2", "a10", -1)]
    [InlineData("a9.mp4", "a10.mp4", -1)]
    [InlineData("x007y2", "x7y10", -1)]
    [InlineData("a99999999999999999999999999", "a100000000000000000000000000", -1)]
    [InlineData("a0000000000000000000000000000001", "a2", -1)]
    [InlineData("2024-01-05", "2024-1-10", -1)]
    // Letters without regard to case; accents next to their letter.
    [InlineData("apple", "Banana", -1)]
    [InlineData("Éclair", "zebra", -1)]
    [InlineData("eclair", "Éclair", -1)]
    [InlineData("Episode 2", "episode 10", -1)]
    // At the same place a dot, then digits, then anything else; a prefix first.
    [InlineData("1 intro.mp4", "a.mp4", -1)]
    [InlineData("#1 intro.mp4", "1 intro.mp4", 1)]
    [InlineData(".hidden", "1", -1)]
    [InlineData("a", "a1", -1)]
    [InlineData("clip", "clip.mp4", -1)]
    [InlineData("clip.mp4", "clip 2.mp4", -1)]
    [InlineData("clip.mp4", "clip1.mp4", -1)]
    [InlineData("event.h", "eventlog.c", -1)]
    [InlineData("v1.5.mkv", "v1.10.mkv", -1)]
    // Names equal so far are ordered by their characters, so the order is total.
    [InlineData("A.mp4", "a.mp4", -1)]
    [InlineData("file01", "file1", -1)]
    [InlineData("same", "same", 0)]
    [InlineData("", "a", -1)]
    [InlineData(null, "", -1)]
    public void Compares_pairs(string? x, string? y, int expected)
    {
        Assert.Equal(expected, Sign(NameOrder.Instance.Compare(x, y)));
        Assert.Equal(-expected, Sign(NameOrder.Instance.Compare(y, x)));
    }

    [Fact]
    public void Sorts_a_folder_as_a_file_manager_shows_it()
    {
        string[] names = ["v10.mkv", "V2.mkv", "v1.mkv", "v01.mkv", "Intro.mp4", "intro 2.mp4", "outro.MP4", "2.mp4", "10.mp4"];
        Array.Sort(names, NameOrder.Instance);
        Assert.Equal(["2.mp4", "10.mp4", "Intro.mp4", "intro 2.mp4", "outro.MP4", "v01.mkv", "v1.mkv", "V2.mkv", "v10.mkv"], names);
    }

    [Fact]
    public void The_order_is_consistent_over_every_triple_of_tricky_names()
    {
        // A comparer that is not transitive sorts differently depending on the input's order.
        string[] names =
        [
            "a", "A", "a1", "a01", "a001b", "a1b", "a10", "a2", "a 2", "a-2", "a.2", "a_2", "ab", "aB", "Ab1", "é", "e", "f",
            "0", "00", "000", "1", "01", "9", "10", "x9y", "x09y", "x10y", "#1", ".1", "日本", "z", "Z9", "z09",
        ];
        var order = NameOrder.Instance;
        foreach (string x in names)
            foreach (string y in names)
                foreach (string z in names)
                    if (order.Compare(x, y) <= 0 && order.Compare(y, z) <= 0)
                        Assert.True(order.Compare(x, z) <= 0, $"\"{x}\" ≤ \"{y}\" ≤ \"{z}\" but not \"{x}\" ≤ \"{z}\"");
        Assert.All(names, x => Assert.All(names, y => Assert.Equal(x == y, order.Compare(x, y) == 0)));
    }
}
