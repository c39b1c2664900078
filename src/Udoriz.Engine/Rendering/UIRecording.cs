namespace Udoriz.Engine;

/// <summary>
/// A painter that keeps what it is given: the UI of a step is laid out and walked once into
/// this, summed up in the frame's digest, and replayed into the real painter by every pass that
/// draws it. Its arrays are kept between steps, so a steady UI allocates nothing.
/// </summary>
internal sealed class UIRecording : IUIPainter
{
    internal struct Op
    {
        public Vector3 bl, tl, tr, br;
        public Rect uv;
        public Color color;
        // A clip change instead of a quad: HasClip false lifts it.
        public bool IsClip, HasClip;
        public Rect clip;
    }

    Op[] ops = new Op[256];
    Texture?[] textures = new Texture?[256];

    public int Count { get; private set; }

    public void Clear()
    {
        Array.Clear(textures, 0, Count);
        Count = 0;
    }

    public void DrawQuad(in Vector3 bl, in Vector3 tl, in Vector3 tr, in Vector3 br, Texture? texture, Rect uv, Color color)
    {
        ref Op op = ref Next(texture);
        op.bl = bl; op.tl = tl; op.tr = tr; op.br = br;
        op.uv = uv;
        op.color = color;
        op.IsClip = false;
    }

    public void SetClip(Rect? pixels)
    {
        ref Op op = ref Next(null);
        op.IsClip = true;
        op.HasClip = pixels.HasValue;
        op.clip = pixels ?? default;
    }

    ref Op Next(Texture? texture)
    {
        if (Count == ops.Length)
        {
            Array.Resize(ref ops, ops.Length * 2);
            Array.Resize(ref textures, textures.Length * 2);
        }
        textures[Count] = texture;
        return ref ops[Count++];
    }

    public ref readonly Op this[int index] => ref ops[index];
    public Texture? TextureAt(int index) => textures[index];

    /// <summary>Paints the ops from <paramref name="start"/> up to <paramref name="end"/> into the painter.</summary>
    public void Replay(int start, int end, IUIPainter painter)
    {
        for (int i = start; i < end; i++)
        {
            ref Op op = ref ops[i];
            if (op.IsClip) painter.SetClip(op.HasClip ? op.clip : null);
            else painter.DrawQuad(op.bl, op.tl, op.tr, op.br, textures[i], op.uv, op.color);
        }
    }

    /// <summary>Sums up the ops from <paramref name="start"/> up to <paramref name="end"/>, textures by identity and version.</summary>
    public void AddTo(ref DrawDigest digest, int start, int end, IRenderBackend? backend)
    {
        for (int i = start; i < end; i++)
        {
            ref Op op = ref ops[i];
            if (op.IsClip)
            {
                digest.Add(op.HasClip ? 1u : 2u);
                digest.Add(op.clip);
                continue;
            }
            digest.Add(op.bl); digest.Add(op.tl); digest.Add(op.tr); digest.Add(op.br);
            digest.Add(op.uv);
            digest.Add(op.color);
            digest.Add(textures[i], backend);
        }
    }
}
