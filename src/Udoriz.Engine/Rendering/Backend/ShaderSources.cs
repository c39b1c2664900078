namespace Udoriz.Engine;

/// <summary>Which way a program reads its texture (a sample mode and a wrap, see the shared sampling code) and whether it bends its vertices.</summary>
internal readonly record struct ShaderVariantKey(int Mode, int Wrap, bool Bent);

/// <summary>GLSL of the built-in shaders: one vertex stage for all, a fragment stage per name and way of reading.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// _LensWarp = (k, kcube, the viewport's width over height): with an aspect, each vertex moves
    /// to where the lens correction would show it (see <see cref="LensWarp"/>); 0 leaves it. A
    /// vertex behind the eye stays: only triangles far outside the view reach it.
    /// </summary>
    const string VertexBody = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 _MainTex_ST;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        #if BEND
        uniform vec3 _LensWarp;
        vec4 bent(vec4 clip)
        {
            if (_LensWarp.z == 0.0 || clip.w <= 0.0) return clip;
            vec2 p = clip.xy / clip.w * vec2(0.5 * _LensWarp.z, 0.5);
            float r = length(p);
            if (r <= 0.0) return clip;
            float k = _LensWarp.x, kcube = _LensWarp.y;
            float s = r;
            if (k > 0.0) s = min(s, pow(r / k, 1.0 / 3.0));
            if (kcube > 0.0) s = min(s, sqrt(sqrt(r / kcube)));
            for (int i = 0; i < 8; i++)
            {
                float s2 = s * s;
                s -= (s * (1.0 + s2 * (k + kcube * s)) - r) / (1.0 + s2 * (3.0 * k + 4.0 * kcube * s));
            }
            return vec4(clip.xy * (s / r), clip.zw);
        }
        #else
        vec4 bent(vec4 clip) { return clip; }
        #endif

        void main()
        {
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor;
            gl_Position = bent(mvp * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The one vertex stage. BEND (the programs of eyes drawn bent) moves each vertex to where the
    /// lens correction would show it: _LensWarp = (k, kcube, the viewport's width over height), see
    /// <see cref="LensWarp"/>. A vertex behind the eye stays: only triangles far outside the view reach it.
    /// </summary>
    public static string VertexFor(ShaderVariantKey key) => $"#version 330\n#define BEND {(key.Bent ? 1 : 0)}\n" + VertexBody;

    /// <summary>
    /// Sampling shared by every fragment stage, compiled once per way of reading the texture
    /// (TEX_MODE, TEX_WRAP are defined for each program: llvmpipe runs every branch of a shader
    /// for every pixel, so a mode chosen at run time would cost all of them).
    /// TEX_MODE: 0 colour, 1 coverage only (Alpha8), 2 packed YUY2 (two pixels per RGBA texel)
    /// read bilinearly, 3 the same read nearest, 4 a video picture read straight from its three
    /// planes (_MainTex luma, _UTex and _VTex chroma), nearest, each pixel where the conversion
    /// blit would have read it, 5 the same read bilinearly, each plane blended within the
    /// picture's visible part only, 6 no texture (white). _TexSize is the picture's size and _PlaneST maps its texture
    /// coordinates into the planes. Packed and planar pixels are fetched one by one (or clamped
    /// to the visible part), so they wrap here as TEX_WRAP says (0 repeat, 1 clamp, 2 mirror),
    /// not by the sampler.
    /// </summary>
    const string Common = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform sampler2D _UTex;
        uniform sampler2D _VTex;
        uniform vec4 _PlaneST;
        uniform vec2 _TexSize;
        uniform vec4 _Color;
        out vec4 finalColor;

        ivec2 wrapped(ivec2 p, ivec2 size)
        {
        #if TEX_WRAP == 1
            return clamp(p, ivec2(0), size - 1);
        #elif TEX_WRAP == 2
            ivec2 period = size * 2;
            ivec2 m = p - period * ivec2(floor(vec2(p) / vec2(period)));
            return ivec2(m.x < size.x ? m.x : period.x - 1 - m.x, m.y < size.y ? m.y : period.y - 1 - m.y);
        #else
            return p - size * ivec2(floor(vec2(p) / vec2(size)));
        #endif
        }

        // A continuous position in pixels, wrapped into the picture (blended reads).
        vec2 wrappedAt(vec2 p, vec2 size)
        {
        #if TEX_WRAP == 1
            return p;
        #elif TEX_WRAP == 2
            vec2 m = p - 2.0 * size * floor(p / (2.0 * size));
            return min(m, 2.0 * size - m);
        #else
            return p - size * floor(p / size);
        #endif
        }

        vec3 yuvAt(ivec2 p)
        {
            ivec2 size = max(ivec2(_TexSize), ivec2(1));
            p = wrapped(p, size);
            vec4 t = texelFetch(_MainTex, ivec2(p.x / 2, p.y), 0);
            return vec3((p.x & 1) == 0 ? t.r : t.b, t.g, t.a);
        }

        // BT.601, video range: what the players deliver.
        vec3 yuvToRgb(vec3 yuv)
        {
            float y = 1.164383 * (yuv.x - 0.0627451);
            float u = yuv.y - 0.5, v = yuv.z - 0.5;
            return clamp(vec3(y + 1.596027 * v, y - 0.391762 * u - 0.812968 * v, y + 2.017232 * u), 0.0, 1.0);
        }

        // A plane read blended at picture position p (in pixels), kept half a texel inside the
        // visible part so the pitch padding never blends in.
        float planeAt(sampler2D plane, vec2 p, vec2 size)
        {
            vec2 texels = vec2(textureSize(plane, 0));
            vec2 visible = abs(_PlaneST.xy) * texels;
            vec2 at = p / size * visible;
            at = clamp(at, vec2(0.5), max(visible - 0.5, vec2(0.5)));
            vec2 uv = at / visible;
            return texture(plane, uv * _PlaneST.xy + _PlaneST.zw).r;
        }

        vec4 sampleMain(vec2 uv)
        {
        #if TEX_MODE == 5
            vec2 size = max(_TexSize, vec2(1.0));
            vec2 p = wrappedAt(uv * size, size);
            return vec4(yuvToRgb(vec3(planeAt(_MainTex, p, size), planeAt(_UTex, p, size), planeAt(_VTex, p, size))), 1.0);
        #elif TEX_MODE == 4
            ivec2 size = max(ivec2(_TexSize), ivec2(1));
            vec2 at = (vec2(wrapped(ivec2(floor(uv * vec2(size))), size)) + 0.5) / vec2(size) * _PlaneST.xy + _PlaneST.zw;
            return vec4(yuvToRgb(vec3(texture(_MainTex, at).r, texture(_UTex, at).r, texture(_VTex, at).r)), 1.0);
        #elif TEX_MODE == 3
            return vec4(yuvToRgb(yuvAt(ivec2(floor(uv * _TexSize)))), 1.0);
        #elif TEX_MODE == 2
            vec2 p = uv * _TexSize - 0.5;
            ivec2 i = ivec2(floor(p));
            vec2 f = p - floor(p);
            vec3 bottom = mix(yuvAt(i), yuvAt(i + ivec2(1, 0)), f.x);
            vec3 top = mix(yuvAt(i + ivec2(0, 1)), yuvAt(i + ivec2(1, 1)), f.x);
            return vec4(yuvToRgb(mix(bottom, top, f.y)), 1.0);
        #elif TEX_MODE == 6
            return vec4(1.0);
        #elif TEX_MODE == 1
            return vec4(1.0, 1.0, 1.0, texture(_MainTex, uv).r);
        #else
            return texture(_MainTex, uv);
        #endif
        }
        """;

    const string Textured = Common + """

        void main() { finalColor = sampleMain(fragTexCoord) * _Color * fragColor; }
        """;

    const string SolidColor = Common + """

        void main() { finalColor = _Color * fragColor; }
        """;

    /// <summary>
    /// The picture settings as one affine colour transform, rows _HsbcR, _HsbcG, _HsbcB (see
    /// <see cref="HsbcTransform"/>), then clamped.
    /// </summary>
    const string Hsbc = Common + """

        uniform vec4 _HsbcR;
        uniform vec4 _HsbcG;
        uniform vec4 _HsbcB;
        void main()
        {
            vec4 t = sampleMain(fragTexCoord) * _Color * fragColor;
            vec4 c = vec4(t.rgb, 1.0);
            finalColor = vec4(clamp(vec3(dot(_HsbcR, c), dot(_HsbcG, c), dot(_HsbcB, c)), 0.0, 1.0), t.a);
        }
        """;

    /// <summary>
    /// Radial correction about the picture's centre: a point at radius r (in picture heights)
    /// shows the source at r·(1 + k·r² + kcube·r³). k = kcube = 0 copies; beyond the source is black.
    /// </summary>
    const string LensCorrection = Common + """

        uniform float k;
        uniform float kcube;
        void main()
        {
            float aspect = _TexSize.x / max(_TexSize.y, 1.0);
            vec2 p = (fragTexCoord - 0.5) * vec2(aspect, 1.0);
            float r2 = dot(p, p);
            float f = 1.0 + r2 * (k + kcube * sqrt(r2));
            vec2 uv = p * f / vec2(aspect, 1.0) + 0.5;
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) finalColor = vec4(0.0, 0.0, 0.0, 1.0);
            else finalColor = vec4(sampleMain(uv).rgb, 1.0);
        }
        """;

    /// <summary>Three planes (full-size Y, half-size U and V, one byte each) into RGB.</summary>
    const string Yuv420 = Common + """

        void main()
        {
            vec3 yuv = vec3(texture(_MainTex, fragTexCoord).r, texture(_UTex, fragTexCoord).r, texture(_VTex, fragTexCoord).r);
            finalColor = vec4(yuvToRgb(yuv), 1.0);
        }
        """;

    /// <summary>
    /// Three planes into packed 4:2:2 (Y0 U Y1 V per RGBA texel, as the YUY2 sample modes read
    /// it), the target half as wide as the picture. The blit's texture window must span twice as
    /// many luma pixels as the target has texels, so each texel's centre falls between the two
    /// pixels it packs; planes are read exactly, never blended.
    /// </summary>
    const string Yuv420ToYuy2 = Common + """

        void main()
        {
            vec2 p = fragTexCoord * _TexSize;
            ivec2 left = ivec2(int(floor(p.x - 0.5)), int(floor(p.y)));
            ivec2 chroma = left / 2;
            finalColor = vec4(texelFetch(_MainTex, left, 0).r, texelFetch(_UTex, chroma, 0).r,
                              texelFetch(_MainTex, left + ivec2(1, 0), 0).r, texelFetch(_VTex, chroma, 0).r);
        }
        """;

    /// <summary>The fragment stage of that shader, before its way of reading is defined.</summary>
    public static string BodyFor(string shaderName) => shaderName switch
    {
        "Hidden/YUV420" => Yuv420,
        "Hidden/YUV420ToYUY2" => Yuv420ToYuy2,
        "Unlit/Color" => SolidColor,
        "Unlit/HSBC" or "Unlit/HSBCImagenes" => Hsbc,
        "Hidden/LensCorrection" => LensCorrection,
        // "Cardboard/UnlitTexture", "Unlit/Texture", "UI/Default", "UI/Overlay": texture × colour.
        _ => Textured,
    };

    /// <summary>A fragment stage for one way of reading its texture.</summary>
    public static string FragmentFor(string body, ShaderVariantKey key) =>
        $"#version 330\n#define TEX_MODE {key.Mode}\n#define TEX_WRAP {key.Wrap}\n" + body;

    /// <summary>
    /// The variant a draw needs: shaders that read their texture only as the conversions do (or not
    /// at all) have one; the wrap matters only where pixels are fetched by hand.
    /// </summary>
    public static ShaderVariantKey KeyFor(string shaderName, int mode, int wrap, bool bent)
    {
        if (shaderName is "Hidden/YUV420" or "Hidden/YUV420ToYUY2" or "Unlit/Color") return new ShaderVariantKey(0, 0, bent);
        return new ShaderVariantKey(mode, mode is >= 2 and <= 5 ? wrap : 0, bent);
    }

    /// <summary>
    /// _HSBC = (hue, brightness, contrast, saturation) as rows of one affine transform of the
    /// colour. Hue is a fraction of a turn around the grey axis, 0 unchanged (the panels always
    /// write 0); the other three are unchanged at 0.5: brightness adds (b − 0.5), contrast scales
    /// around mid-grey by 2c, saturation blends from the luma by 2s, so 0 is grey. In that order:
    /// c′ = 2c·S·H·colour + (2c·(b − 1) + 0.5), S the saturation blend (which keeps grey, so the
    /// offset passes it unchanged), H the hue turn.
    /// </summary>
    public static (System.Numerics.Vector4 r, System.Numerics.Vector4 g, System.Numerics.Vector4 b) HsbcTransform(Vector4 hsbc)
    {
        // H·c = c·cos a + (k × c)·sin a + k (k·c)(1 − cos a), k the grey axis: rows (d, p, q), (q, d, p), (p, q, d).
        float a = hsbc.x * 2f * MathF.PI, ca = MathF.Cos(a), k = 0.57735027f, ks = k * MathF.Sin(a);
        float o = k * k * (1f - ca), d = ca + o, p = o - ks, q = o + ks;
        var h0 = new System.Numerics.Vector3(d, p, q);
        var h1 = new System.Numerics.Vector3(q, d, p);
        var h2 = new System.Numerics.Vector3(p, q, d);
        // S = 2s·I + (1 − 2s)·(1 1 1)ᵀ·luma: each row of S·H is 2s·(that row of H) plus the same luma mix of H's rows.
        float s2 = hsbc.w * 2f, rest = 1f - s2;
        System.Numerics.Vector3 mixed = rest * (0.2126f * h0 + 0.7152f * h1 + 0.0722f * h2);
        float contrast = hsbc.z * 2f, offset = contrast * (hsbc.y - 1f) + 0.5f;
        return (Row(s2 * h0 + mixed), Row(s2 * h1 + mixed), Row(s2 * h2 + mixed));

        System.Numerics.Vector4 Row(System.Numerics.Vector3 r) => new(r * contrast, offset);
    }

    /// <summary>Shaders drawn alpha-blended, after the opaque ones, without writing depth.</summary>
    public static bool IsTransparent(string shaderName) => shaderName is "UI/Default" or "UI/Overlay";

    /// <summary>Transparent shaders drawn over whatever lies in front of them too (no depth test): signs such as subtitles.</summary>
    public static bool IsOverlay(string shaderName) => shaderName == "UI/Overlay";
}
