namespace Udoriz.Engine;

/// <summary>GLSL of the built-in shaders: one vertex stage for all, a fragment stage per name.</summary>
internal static class ShaderSources
{
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 _MainTex_ST;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Sampling shared by every fragment stage. _TexMode says what the texture holds:
    /// 0 colour, 1 coverage only (Alpha8), 2 packed YUY2 (two pixels per RGBA texel) read
    /// bilinearly, 3 the same read nearest, 4 a video picture read straight from its three
    /// planes (_MainTex luma, _UTex and _VTex chroma), nearest, each pixel where the conversion
    /// blit would have read it: _TexSize is the picture's size and _PlaneST maps its texture
    /// coordinates into the planes. Packed and planar pixels are fetched one by one, so they wrap
    /// here as _TexWrap says (0 repeat, 1 clamp, 2 mirror), not by the sampler.
    /// </summary>
    const string Common = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform sampler2D _UTex;
        uniform sampler2D _VTex;
        uniform vec4 _PlaneST;
        uniform int _TexMode;
        uniform vec2 _TexSize;
        uniform vec4 _Color;
        uniform int _TexWrap;
        out vec4 finalColor;

        ivec2 wrapped(ivec2 p, ivec2 size)
        {
            if (_TexWrap == 1) return clamp(p, ivec2(0), size - 1);
            if (_TexWrap == 2)
            {
                ivec2 period = size * 2;
                ivec2 m = p - period * ivec2(floor(vec2(p) / vec2(period)));
                return ivec2(m.x < size.x ? m.x : period.x - 1 - m.x, m.y < size.y ? m.y : period.y - 1 - m.y);
            }
            return p - size * ivec2(floor(vec2(p) / vec2(size)));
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

        vec4 sampleMain(vec2 uv)
        {
            if (_TexMode == 4)
            {
                ivec2 size = max(ivec2(_TexSize), ivec2(1));
                vec2 at = (vec2(wrapped(ivec2(floor(uv * vec2(size))), size)) + 0.5) / vec2(size) * _PlaneST.xy + _PlaneST.zw;
                return vec4(yuvToRgb(vec3(texture(_MainTex, at).r, texture(_UTex, at).r, texture(_VTex, at).r)), 1.0);
            }
            if (_TexMode == 3) return vec4(yuvToRgb(yuvAt(ivec2(floor(uv * _TexSize)))), 1.0);
            if (_TexMode == 2)
            {
                vec2 p = uv * _TexSize - 0.5;
                ivec2 i = ivec2(floor(p));
                vec2 f = p - floor(p);
                vec3 bottom = mix(yuvAt(i), yuvAt(i + ivec2(1, 0)), f.x);
                vec3 top = mix(yuvAt(i + ivec2(0, 1)), yuvAt(i + ivec2(1, 1)), f.x);
                return vec4(yuvToRgb(mix(bottom, top, f.y)), 1.0);
            }
            vec4 c = texture(_MainTex, uv);
            return _TexMode == 1 ? vec4(1.0, 1.0, 1.0, c.r) : c;
        }
        """;

    const string Textured = Common + """

        void main() { finalColor = sampleMain(fragTexCoord) * _Color * fragColor; }
        """;

    const string SolidColor = Common + """

        void main() { finalColor = _Color * fragColor; }
        """;

    /// <summary>
    /// _HSBC = (hue, brightness, contrast, saturation). Hue is a fraction of a turn around the
    /// grey axis, 0 unchanged (the panels always write 0); the other three are unchanged at
    /// 0.5: brightness adds (b − 0.5), contrast scales around mid-grey by 2c, saturation
    /// blends from the luma by 2s, so 0 is grey.
    /// </summary>
    const string Hsbc = Common + """

        uniform vec4 _HSBC;
        vec3 rotateHue(vec3 c, float turns)
        {
            float a = turns * 6.2831853;
            vec3 k = vec3(0.57735027);
            float ca = cos(a);
            return c * ca + cross(k, c) * sin(a) + k * dot(k, c) * (1.0 - ca);
        }
        void main()
        {
            vec4 t = sampleMain(fragTexCoord) * _Color * fragColor;
            vec3 c = t.rgb;
            if (_HSBC.x != 0.0) c = rotateHue(c, _HSBC.x);
            c += _HSBC.y - 0.5;
            c = (c - 0.5) * (_HSBC.z * 2.0) + 0.5;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luma), c, _HSBC.w * 2.0);
            finalColor = vec4(clamp(c, 0.0, 1.0), t.a);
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

    public static string FragmentFor(string shaderName) => shaderName switch
    {
        "Hidden/YUV420" => Yuv420,
        "Hidden/YUV420ToYUY2" => Yuv420ToYuy2,
        "Unlit/Color" => SolidColor,
        "Unlit/HSBC" or "Unlit/HSBCImagenes" => Hsbc,
        "Hidden/LensCorrection" => LensCorrection,
        // "Cardboard/UnlitTexture", "Unlit/Texture", "UI/Default", "UI/Overlay": texture × colour.
        _ => Textured,
    };

    /// <summary>Shaders drawn alpha-blended, after the opaque ones, without writing depth.</summary>
    public static bool IsTransparent(string shaderName) => shaderName is "UI/Default" or "UI/Overlay";

    /// <summary>Transparent shaders drawn over whatever lies in front of them too (no depth test): signs such as subtitles.</summary>
    public static bool IsOverlay(string shaderName) => shaderName == "UI/Overlay";
}
