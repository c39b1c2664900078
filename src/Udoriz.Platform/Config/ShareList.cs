using System.Text.Json;
using System.Text.Json.Serialization;
using Udoriz.Platform.Smb;

namespace Udoriz.Platform.Config;

/// <summary>
/// The network shares the file browser offers under "Network": "shares": ["smb://host/share", …],
/// a login allowed in an address ("smb://user:password@host/share"). An entry that is not a share
/// address is kept, and the browser says so, rather than dropping the whole list.
/// </summary>
[JsonConverter(typeof(ShareListConverter))]
public sealed record ShareList : IConfigSection<ShareList>
{
    public static string SectionName => "shares";
    public static bool IsList => true;

    public IReadOnlyList<string> Addresses { get; init; } = [];

    public string? Problem() => null;

    /// <summary>The entries that are share addresses, and for each of the others why not (without its login).</summary>
    public (List<SmbAddress> shares, List<string> problems) Read()
    {
        var shares = new List<SmbAddress>();
        var problems = new List<string>();
        foreach (string text in Addresses)
        {
            try { shares.Add(SmbAddress.Parse(text)); }
            catch (ArgumentException e) { problems.Add($"\"{SmbAddress.Redact(text)}\": {e.Message}"); }
        }
        return (shares, problems);
    }
}

/// <summary>Reads the list from a JSON array of strings.</summary>
sealed class ShareListConverter : JsonConverter<ShareList>
{
    public override ShareList Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("is not a list of \"smb://host/share\" addresses");
        var addresses = new List<string>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("holds something other than an address");
            addresses.Add(reader.GetString()!);
        }
        return new ShareList { Addresses = addresses };
    }

    public override void Write(Utf8JsonWriter writer, ShareList value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (string a in value.Addresses) writer.WriteStringValue(a);
        writer.WriteEndArray();
    }
}
