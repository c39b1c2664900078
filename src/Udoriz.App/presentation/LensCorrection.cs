using Udoriz.Engine;

namespace Udoriz.App.Presentation;

/// <summary>
/// Bends an eye camera's finished picture with the radial lens-correction shader, whose two
/// coefficients are "k" and "kcube". The panels set its strength and switch it on and off.
/// </summary>
public class LensCorrection : PostEffectsBase
{
    /// <summary>Written to "k".</summary>
    public float strengthX;
    /// <summary>Written to "kcube".</summary>
    public float strengthY;
    public Shader? LensCorrectionShader;
    public Material? LensCorrectionMaterial;

    public override bool CheckResources()
    {
        CheckSupport(false);
        LensCorrectionMaterial = CheckShaderAndCreateMaterial(LensCorrectionShader, LensCorrectionMaterial);
        if (!isSupported) ReportAutoDisable();
        return isSupported;
    }

    public override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (!CheckResources() || LensCorrectionMaterial is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        LensCorrectionMaterial.SetFloat("k", strengthX);
        LensCorrectionMaterial.SetFloat("kcube", strengthY);
        Graphics.Blit(source, destination, LensCorrectionMaterial);
    }

    public void SetStrength(float s) => strengthX = strengthY = s;

    protected override int DrawState => HashCode.Combine(strengthX, strengthY);

    public void Disable() => enabled = false;
}
