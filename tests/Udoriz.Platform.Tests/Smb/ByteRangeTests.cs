using System.Net;
using Udoriz.Engines.Smb;

namespace Udoriz.Platform.Tests.Smb;

public sealed class ByteRangeTests
{
    [Theory]
    [InlineData(null, 100, "Whole 0-99")]
    [InlineData("bytes=0-0", 100, "Partial 0-0")]
    [InlineData("bytes=10-", 100, "Partial 10-99")]
    [InlineData("bytes=90-200", 100, "Partial 90-99")]
    [InlineData("bytes=-10", 100, "Partial 90-99")]
    [InlineData("bytes=-1000", 100, "Partial 0-99")]
    [InlineData("BYTES = 5-6", 100, "Whole 0-99")]
    [InlineData("bytes=100-", 100, "Unsatisfiable")]
    [InlineData("bytes=-0", 100, "Unsatisfiable")]
    [InlineData("bytes=0-", 0, "Unsatisfiable")]
    [InlineData("bytes=0-1,5-6", 100, "Whole 0-99")]
    [InlineData("bytes=7-3", 100, "Whole 0-99")]
    [InlineData("bytes=a-b", 100, "Whole 0-99")]
    [InlineData("bytes=+1-2", 100, "Whole 0-99")]
    [InlineData("items=0-1", 100, "Whole 0-99")]
    [InlineData("bytes=99999999999999999999-", 100, "Whole 0-99")]
    public void Reads_a_range_header_against_the_file_size(string? header, long size, string expected)
    {
        ByteRange r = ByteRange.Of(header, size);
        Assert.Equal(expected, r.Answer == RangeAnswer.Unsatisfiable ? "Unsatisfiable" : $"{r.Answer} {r.First}-{r.Last}");
    }

    [Theory]
    [InlineData("0100007F:D431", "127.0.0.1", 54321, true)]
    [InlineData("0100007F:D431", "127.0.0.1", 54322, false)]
    [InlineData("0200007F:D431", "127.0.0.1", 54321, false)]
    [InlineData("0000000000000000FFFF00000100007F:D431", "127.0.0.1", 54321, true)]
    [InlineData("00000000000000000000000001000000:D431", "::1", 54321, true)]
    public void Reads_the_kernel_socket_table_addresses(string field, string address, int port, bool same)
    {
        // The words are written as a little-endian machine prints them.
        Assert.True(BitConverter.IsLittleEndian);
        Assert.Equal(same, PeerProcess.Same(field, new IPEndPoint(IPAddress.Parse(address), port)));
    }
}
