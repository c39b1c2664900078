using System.Globalization;
using System.Text;
using Udoriz.Engine;

namespace Udoriz.Platform.Sensors;

/// <summary>
/// One reading of a phone's rotation vector, as a line of text: "q X Y Z W" with an optional
/// sequence number after it ("q X Y Z W 1234"), numbers with a point, parts split by spaces or
/// tabs; a datagram holds one or more lines. X, Y, Z, W are Android's rotation vector (the sensor event's
/// values 0..3, or getQuaternionFromVector's 1, 2, 3, 0): the turn from the phone's frame (x to
/// the right of the screen held upright, y to its top, z out of the screen) into the world's
/// east-north-up frame.
/// </summary>
public static class PhoneSensorMessage
{
    /// <summary>Parses one line; false when it is not one reading of a unit quaternion.</summary>
    public static bool TryParse(ReadOnlySpan<byte> line, out Quaternion rotationVector, out long? sequence)
    {
        rotationVector = default;
        sequence = null;
        Span<float> q = stackalloc float[4];
        long? seq = null;
        int part = 0;
        int i = 0;
        while (true)
        {
            while (i < line.Length && IsSpace(line[i])) i++;
            if (i == line.Length) break;
            int start = i;
            while (i < line.Length && !IsSpace(line[i])) i++;
            ReadOnlySpan<byte> word = line[start..i];
            switch (part)
            {
                case 0:
                    if (!word.SequenceEqual("q"u8)) return false;
                    break;
                case <= 4:
                    if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)) return false;
                    q[part - 1] = v;
                    break;
                case 5:
                    if (!long.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out long n)) return false;
                    seq = n;
                    break;
                default:
                    return false;
            }
            part++;
        }
        if (part < 5) return false;
        float norm = MathF.Sqrt(q[0] * q[0] + q[1] * q[1] + q[2] * q[2] + q[3] * q[3]);
        // A rotation vector is a unit quaternion; a sender's rounding is forgiven, garbage is not.
        if (MathF.Abs(norm - 1f) > 0.05f) return false;
        rotationVector = new Quaternion(q[0] / norm, q[1] / norm, q[2] / norm, q[3] / norm);
        sequence = seq;
        return true;
    }

    static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n';

    /// <summary>
    /// The head's attitude for a phone in a viewer: held in landscape with its top to the left,
    /// screen toward the eyes, so the head looks out of the back of the phone, its up is the
    /// phone's right edge, and the scene's x, y, z are east, up and north.
    /// </summary>
    public static Quaternion ToScene(Quaternion rotationVector)
    {
        // The quaternion is Android's, but the turn it applies to a vector is the same arithmetic.
        Vector3 forward = rotationVector * new Vector3(0f, 0f, -1f);
        Vector3 up = rotationVector * new Vector3(1f, 0f, 0f);
        return Quaternion.LookRotation(FromEastNorthUp(forward), FromEastNorthUp(up));
    }

    static Vector3 FromEastNorthUp(Vector3 enu) => new(enu.x, enu.z, enu.y);

    /// <summary>A short printable form of a line for the log.</summary>
    internal static string Describe(ReadOnlySpan<byte> line)
    {
        const int Max = 60;
        string text = Encoding.UTF8.GetString(line[..Math.Min(line.Length, Max)]);
        var sb = new StringBuilder(text.Length + 3);
        foreach (char c in text) sb.Append(char.IsControl(c) ? '?' : c);
        if (line.Length > Max) sb.Append("...");
        return sb.ToString();
    }
}
