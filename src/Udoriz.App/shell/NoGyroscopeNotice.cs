using System.Collections;
using Udoriz.Engine;

namespace Udoriz.App.Shell;

/// <summary>
/// The notice shown while the device has no gyroscope: it fades in by the frame time, holds a
/// second, fades out, and starts again for as long as its screen lives.
/// </summary>
public static class NoGyroscopeNotice
{
    public static IEnumerator Cycle(CanvasGroup notice)
    {
        while (true)
        {
            float t = 0f;
            notice.alpha = 0f;
            while (t < 1f)
            {
                t += Time.deltaTime;
                notice.alpha = Mathf.Clamp01(t);
                yield return null;
            }
            yield return new WaitForSeconds(1f);
            while (t > 0f)
            {
                t -= Time.deltaTime;
                notice.alpha = Mathf.Clamp01(t);
                yield return null;
            }
        }
    }
}
