using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using ShaderSources = Udoriz.Engine.ShaderSources;

namespace Udoriz.Bench.BareLoop;

/// <summary>
/// What a playback scene with a still picture draws, and nothing else: per eye the picture on
/// a screen with the picture-settings shader into a scratch target, the lens correction from it
/// straight into the eye's half of the window. The view moves a little every frame, as the bench
/// turns our head, and a frame is drawn only when the view moved (the rule our loop keeps).
/// Prints the cost per frame as JSON.
///   udoriz-bareloop PICTURE.png [--frames N]
/// </summary>
public static class Program
{
    const int Width = 1280, Height = 720, Warm = 120;

    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: udoriz-bareloop PICTURE.png [--frames N]");
            return 2;
        }
        int i = Array.IndexOf(args, "--frames");
        int frames = i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : 600;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "udoriz-bareloop");
        Raylib.SetTargetFPS(0);
        Texture2D picture = Raylib.LoadTexture(args[0]);
        Raylib.SetTextureFilter(picture, TextureFilter.Bilinear);
        // The engine's meshes carry the colour in attribute 2; raylib's batch sends it in 3.
        string vertex = ShaderSources.Vertex.Replace("layout(location = 2) in vec4 vertexColor", "layout(location = 3) in vec4 vertexColor");
        Shader screen = Raylib.LoadShaderFromMemory(vertex, ShaderSources.FragmentFor("Unlit/HSBC"));
        Shader lens = Raylib.LoadShaderFromMemory(vertex, ShaderSources.FragmentFor("Hidden/LensCorrection"));
        int eyeWidth = Width / 2;
        RenderTexture2D scene = Raylib.LoadRenderTexture(eyeWidth, Height);
        Common(screen, picture.Width, picture.Height);
        Raylib.SetShaderValue(screen, Raylib.GetShaderLocation(screen, "_HSBC"), new Vector4(0f, 0.5f, 0.5f, 0.5f), ShaderUniformDataType.Vec4);
        Common(lens, eyeWidth, Height);
        Raylib.SetShaderValue(lens, Raylib.GetShaderLocation(lens, "k"), 0.1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lens, Raylib.GetShaderLocation(lens, "kcube"), 0.1f, ShaderUniformDataType.Float);

        int f = 0, drawn = 0;
        for (; f < Warm; f++) Step(f, picture, screen, lens, scene, eyeWidth);
        double cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        long start = Stopwatch.GetTimestamp();
        for (int n = 0; n < frames; n++, f++)
            if (Step(f, picture, screen, lens, scene, eyeWidth)) drawn++;
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        double cpuSeconds = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - cpu;
        Console.Out.WriteLine(JsonSerializer.Serialize(new
        {
            mode = "bareloop",
            frames,
            drawn,
            msPerFrame = seconds * 1000 / frames,
            cpuMsPerFrame = cpuSeconds * 1000 / frames,
        }));
        int shot = Array.IndexOf(args, "--screenshot");
        if (shot >= 0 && shot + 1 < args.Length)
        {
            Frame(0f, picture, screen, lens, scene, eyeWidth);
            Image image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, args[shot + 1]);
            Raylib.UnloadImage(image);
        }
        Raylib.CloseWindow();
        return 0;
    }

    static void Common(Shader s, int width, int height)
    {
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "_MainTex_ST"), new Vector4(1f, 1f, 0f, 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "_Color"), new Vector4(1f, 1f, 1f, 1f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "_TexSize"), new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "_TexMode"), 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "_TexWrap"), 1, ShaderUniformDataType.Int);
    }

    static float drawnAt = float.NaN;

    /// <summary>One loop turn: the view where the bench's head would be; drawn only when it moved.</summary>
    static bool Step(int frame, Texture2D picture, Shader screen, Shader lens, RenderTexture2D scene, int eyeWidth)
    {
        float shift = 2f * MathF.Sin(frame * 0.05f);
        if (shift == drawnAt)
        {
            Raylib.PollInputEvents();
            return false;
        }
        drawnAt = shift;
        Frame(shift, picture, screen, lens, scene, eyeWidth);
        return true;
    }

    static void Frame(float shift, Texture2D picture, Shader screen, Shader lens, RenderTexture2D scene, int eyeWidth)
    {
        Raylib.BeginDrawing();
        for (int eye = 0; eye < 2; eye++)
        {
            // Top and bottom halves of the picture, one per eye, across the eye's width.
            var part = new Rectangle(0, eye * picture.Height / 2f, picture.Width, picture.Height / 2f);
            float screenHeight = eyeWidth * part.Height / part.Width;
            Raylib.BeginTextureMode(scene);
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginShaderMode(screen);
            Raylib.DrawTexturePro(picture, part, new Rectangle(shift, (Height - screenHeight) / 2f, eyeWidth, screenHeight), Vector2.Zero, 0f, Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();

            // A render target reads upside down: the source window turns it back.
            Raylib.BeginShaderMode(lens);
            Raylib.DrawTextureRec(scene.Texture, new Rectangle(0, 0, eyeWidth, -Height), new Vector2(eye * eyeWidth, 0), Color.White);
            Raylib.EndShaderMode();
        }
        Raylib.EndDrawing();
    }
}
