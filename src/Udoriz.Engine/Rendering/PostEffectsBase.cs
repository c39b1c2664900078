namespace Udoriz.Engine;

/// <summary>
/// The usual base of an image effect: it checks that the machine can run effects at all, makes
/// its material from a shader once, and switches itself off where effects cannot run (a run
/// without a window), so the camera then draws its picture untouched.
/// </summary>
public abstract class PostEffectsBase : ImageEffect
{
    protected bool isSupported = true;
    bool reported;

    /// <summary>Checks support and makes the materials; false when the effect cannot run.</summary>
    public abstract bool CheckResources();

    protected internal override void OnEnable() => isSupported = true;

    protected internal override void Start() => CheckResources();

    /// <summary>
    /// The material for the shader: the one given when it already uses that shader, else a new
    /// one. A missing shader switches the effect off.
    /// </summary>
    protected Material? CheckShaderAndCreateMaterial(Shader? shader, Material? existing)
    {
        if (shader is null)
        {
            SayOnce($"Missing shader in {name} ({GetType().Name})");
            NotSupported();
            return null;
        }
        if (existing is not null && !existing.IsDestroyed && existing.shader == shader) return existing;
        return new Material(shader) { name = shader.name + " (" + GetType().Name + ")" };
    }

    /// <summary>Whether image effects can run here; a depth texture is never needed by ours.</summary>
    protected bool CheckSupport(bool needDepth)
    {
        isSupported = true;
        if (!SystemInfo.supportsImageEffects) NotSupported();
        return isSupported;
    }

    protected void NotSupported()
    {
        isSupported = false;
        enabled = false;
    }

    protected void ReportAutoDisable() =>
        SayOnce($"The image effect {GetType().Name} on {name} has been disabled as it's not supported on the current platform.");

    // A panel may switch the effect on again every frame; the log hears the reason once.
    void SayOnce(string warning)
    {
        if (reported) return;
        reported = true;
        Debug.LogWarning(warning);
    }
}
