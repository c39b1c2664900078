using Udoriz.Engine;

namespace Udoriz.Engine.Tests.UI;

/// <summary>A painter that keeps every quad it is handed, with the clip in force.</summary>
sealed class RecordingPainter : IUIPainter
{
    public readonly List<(Vector3 bl, Vector3 tr, Rect uv, Color color, Rect? clip)> quads = new();
    Rect? clip;

    public void DrawQuad(in Vector3 bl, in Vector3 tl, in Vector3 tr, in Vector3 br, Texture? texture, Rect uv, Color color) =>
        quads.Add((bl, tr, uv, color, clip));

    public void SetClip(Rect? pixels) => clip = pixels;
}
