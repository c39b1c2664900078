namespace Udoriz.Engine;

/// <summary>Any texture (a video frame, a thumbnail) through a window of its coordinates.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture { get; set; }
    /// <summary>The part of the texture shown, in texture coordinates from the bottom left.</summary>
    public Rect uvRect { get; set; } = UIQuad.FullUV;

    public override Texture? mainTexture => texture;

    internal override void Populate(List<UIQuad> quads, Rect rect) =>
        quads.Add(new UIQuad(rect, uvRect, EffectiveColor(color), texture));
}
