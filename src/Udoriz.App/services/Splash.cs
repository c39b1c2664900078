using System.Collections;
using Udoriz.Engine;

namespace Udoriz.App.Services;

/// <summary>
/// Fades the maker's logo in from transparent black to just below white and holds it a moment.
/// The move on to the menu is the ads controller's, once the splash has been seen whole.
/// </summary>
public sealed class Splash : Behaviour
{
    /// <summary>How long the logo stays after its fade before the splash may go.</summary>
    public const float HoldSeconds = 0.5f;

    /// <summary>The logo; texts and pictures under it fade with it, as parts of the one logo.</summary>
    public Image? logo;

    /// <summary>The logo has faded in and been held.</summary>
    public bool Finished { get; private set; }

    /// <summary>A splash of this scene is still being shown: the menu and the consent dialog wait for it.</summary>
    public static bool Showing => GameObject.Find("Splash")?.GetComponent<Splash>() is { Finished: false };

    protected override void Start()
    {
        if (logo is not null) StartCoroutine(FadeIn(logo));
        else Finished = true;
    }

    IEnumerator FadeIn(Image logo)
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
        yield return new WaitForSeconds(HoldSeconds);
        Finished = true;
    }
}
