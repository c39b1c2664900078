using System.Text;

namespace Udoriz.Engine;

/// <summary>
/// A text file handed to a component: its bytes as read and their text. Text made from bytes
/// is UTF-8 unless a byte-order mark says otherwise.
/// </summary>
public sealed class TextAsset : EngineObject
{
    public string text { get; }
    public byte[] bytes { get; }

    public TextAsset(string text)
    {
        this.text = text ?? "";
        bytes = Encoding.UTF8.GetBytes(this.text);
    }

    public TextAsset(byte[] bytes)
    {
        this.bytes = bytes ?? Array.Empty<byte>();
        using var reader = new StreamReader(new MemoryStream(this.bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
    }

    public override string ToString() => text;

    internal override void DestroyNow() => destroyed = true;
}
