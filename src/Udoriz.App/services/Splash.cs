using System.Collections;
using Udoriz.Engine;

namespace Udoriz.App.Services;

/// <summary>
/// Fades the maker's logo in from transparent black to just below white. The move on to the
/// menu is the ads controller's.
/// </summary>
public sealed class Splash : Behaviour
{
    /// <summary>The logo; texts and pictures under it fade with it, as parts of the one logo.</summary>
    public Image? logo;

    protected override void Start()
    {
        if (logo is not null) StartCoroutine(FadeIn(logo));
    }

    static IEnumerator FadeIn(Image logo)
    {
        Graphic[] parts = logo.GetComponentsInChildren<Graphic>(true);
        float t = 0f;
        while (t < 1f)
        {
            float c = Mathf.Clamp01(t);
            foreach (Graphic part in parts) part.color = new Color(c, c, c, c);
            t += Time.deltaTime;
            yield return null;
        }
    }
}
