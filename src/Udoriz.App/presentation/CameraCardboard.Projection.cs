using Udoriz.Engine;

namespace Udoriz.App.Presentation;

// The six projections: which screen pair shows the photo, what each eye's material shows of
// it, the screens' shape and the border bars of the panoramas.
//   0 "3D\nPANORAMA"  stereo panorama: left eye the photo, right eye its right-eye picture
//   1 "2D\nPANORAMA"  panorama, one picture to both eyes
//   2 "3D\n360º"      side-by-side 360° picture on the curved pair
//   3 "2D\n360º"      360° picture, the same to both eyes
//   4 "3D\nFLAT"      flat screens in 3D: a stereo photo's two pictures, or a side-by-side picture's halves
//   5 "2D\nFLAT"      flat screen, one picture
public partial class CameraCardboard
{
    /// <summary>How far the top bar's height above the eye is from 1.5 / <see cref="escala"/>: it covers the picture's very edge.</summary>
    const float BorderOverlap = 0.003f;

    public bool HasBorders => projection is 0 or 1;

    /// <summary>Chooses the projection from the photo's shape, only while none is chosen (the first photo, and after a stereo one).</summary>
    public void DetectProjection()
    {
        if (projection != 0 || imageHeight <= 0) return;
        ratio = (float)imageWidth / imageHeight;
        if (ratio > 3f) projection = is3D ? 0 : 1;
        if (ratio < 3f) projection = 3;
        Debug.Log($"CameraCardboard: projection {projection}");
    }

    /// <summary>Applies <see cref="projection"/> (the caller sets it first): the pair it shows on, the panel's screens, the textures.</summary>
    public void ChangeProjection()
    {
        if (projection >= 6) projection = 0;
        GameObject left, right;
        switch (projection)
        {
            case 0 when !is3D:
                // A plain photo has no right eye of its own to show.
                projection = 1;
                ChangeProjection();
                return;
            case 0 or 1 or 3:
                (left, right) = (pantallaL3603D, pantallaR3603D);
                break;
            case 2:
                (left, right) = (pantallaSBSCurvaL, pantallaSBSCurvaR);
                break;
            case 4:
                (left, right) = is3D ? (pantallaL2D, pantallaR2D) : (pantallaL3D, pantallaR3D);
                break;
            default:
                (left, right) = (pantallaL2D, pantallaR2D);
                break;
        }
        pantallaL.SetActive(false);
        pantallaR.SetActive(false);
        pantallaL = left;
        pantallaR = right;
        if (Panel() is { } panel)
        {
            panel.pantallaL = left;
            panel.pantallaR = right;
        }
        left.SetActive(true);
        right.SetActive(true);
        SetTextures();
        if (projection <= 3 && projectionText is not null) projectionText.text = projectionStatus[projection];
    }

    /// <summary>The right eye's texture, both eyes' texture windows, the current pair's shape and the border bars, for <see cref="projection"/>.</summary>
    public void SetTextures()
    {
        int code = projection;
        float w = imageWidth, h = imageHeight;
        bool known = w > 0f && h > 0f;
        if (code <= 3 && known) escala = w / h;
        // Before the first photo the eyes keep their dark texel.
        if ((code == 0 || (code == 4 && is3D) ? textura3D : texturaNo3D) is { } right) materialR.mainTexture = right;

        Vector2 whole = new(1f, 1f);
        if (code <= 1)
        {
            // The picture fills a band around the eye; the bars cover the sphere above and below it.
            var scale = new Vector2(1f, escala);
            var offset = new Vector2(0f, (3f - escala) * 0.5f);
            Window(materialL, scale, offset);
            Window(materialR, scale, offset);
        }
        else if (code == 2)
        {
            Window(materialL, whole, Vector2.zero);
            Window(materialR, new Vector2(-1f, 1f), new Vector2(0.5f, 0f));
        }
        else
        {
            Window(materialL, whole, Vector2.zero);
            Window(materialR, whole, Vector2.zero);
        }

        float? factor = code switch
        {
            <= 1 => 2f,
            <= 3 => 1f,
            _ when !known => null,
            4 when !is3D => h / (w * 0.5f),
            _ => h / w,
        };
        if (factor is { } f)
        {
            if (code >= 4) ratio = f;
            foreach (GameObject screen in new[] { pantallaL, pantallaR })
            {
                Vector3 s = screen.transform.localScale;
                screen.transform.localScale = new Vector3(s.x, s.x * f, s.z);
            }
        }
        SetBorders(code <= 1);
    }

    static void Window(Material material, Vector2 scale, Vector2 offset)
    {
        material.mainTextureScale = scale;
        material.mainTextureOffset = offset;
    }

    /// <summary>Shows the four bars at the edges of the panorama's band, carried by the panorama pair, or hides them.</summary>
    public void SetBorders(bool hasBorders)
    {
        GameObject[] bars = { bordeArribaL, bordeAbajoL, bordeArribaR, bordeAbajoR };
        if (!hasBorders)
        {
            foreach (GameObject bar in bars) bar.SetActive(false);
            return;
        }
        foreach (GameObject bar in bars) bar.transform.SetParent(null, worldPositionStays: true);
        // 1.5 / escala above the eye, less a hair: the top of the band on the panorama pair.
        float top = (1f / escala * 3f * 0.25f - BorderOverlap) * 2f;
        bordeArribaL.transform.position = new Vector3(0f, top, 0f);
        bordeArribaR.transform.position = new Vector3(0f, top, 0f);
        bordeAbajoL.transform.position = -bordeArribaL.transform.position;
        bordeAbajoR.transform.position = -bordeArribaR.transform.position;
        bordeArribaL.transform.SetParent(pantallaL3603D.transform, worldPositionStays: true);
        bordeAbajoL.transform.SetParent(pantallaL3603D.transform, worldPositionStays: true);
        bordeArribaR.transform.SetParent(pantallaR3603D.transform, worldPositionStays: true);
        bordeAbajoR.transform.SetParent(pantallaR3603D.transform, worldPositionStays: true);
        foreach (GameObject bar in bars) bar.SetActive(true);
    }
}
