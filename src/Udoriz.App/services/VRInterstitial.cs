/*
 * Runs one coroutine from Start that fades both texts out and in together, then changes scene.
 */
using System.Collections;
using Udoriz.App.Scenes;
using Udoriz.Engine;

namespace Udoriz.App.Services;

/// <summary>The notice that asks the user to put the phone into the viewer: two texts blink three times, then "InterstitialScene".</summary>
public sealed class VRInterstitial : Behaviour
{
    public Text? text1;
    public Text? text2;
    public int n;

    protected override void Start() => StartCoroutine(Blink());

    IEnumerator Blink()
    {
        while (true)
        {
            // n counts finished blinks: 0, 1 and 2 each run one, and 3 loads the scene. A blink
            // takes about three seconds: one out, one in, one waiting.
            if (n > 2)
            {
                SceneManager.LoadScene(SceneNames.InterstitialScene);
                yield break;
            }
            float t = 1f;
            while (t > 0f)
            {
                t -= Time.deltaTime;
                Fade(t);
                yield return null;
            }
            while (t < 1f)
            {
                t += Time.deltaTime;
                Fade(t);
                yield return null;
            }
            yield return new WaitForSeconds(1f);
            n++;
        }
    }

    void Fade(float alpha)
    {
        Fade(text1, alpha);
        Fade(text2, alpha);
    }

    static void Fade(Text? text, float alpha)
    {
        if (text is null) return;
        Color c = text.color;
        // The last step of a fade can overshoot, for example 0.01 - 0.02 = -0.01, so alpha is
        // clamped to 0..1.
        c.a = Mathf.Clamp01(alpha);
        text.color = c;
    }
}
