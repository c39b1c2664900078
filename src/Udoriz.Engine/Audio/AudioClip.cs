namespace Udoriz.Engine;

/// <summary>A sound of a known length. There is no sound backend: a clip is only its length.</summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Length in seconds.</summary>
    public float length { get; }

    public AudioClip(string name, float length)
    {
        if (!(length >= 0f)) throw new ArgumentOutOfRangeException(nameof(length), "a clip cannot be shorter than nothing");
        this.name = name;
        this.length = length;
    }

    internal override void DestroyNow() => destroyed = true;
}
