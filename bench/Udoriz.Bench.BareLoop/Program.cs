using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using ShaderSources = Udoriz.Engine.ShaderSources;
using ShaderVariantKey = Udoriz.Engine.ShaderVariantKey;

namespace Udoriz.Bench.BareLoop;

/// <summary>
/// What a playback scene with a still picture draws, and nothing else: one clear of the window,
/// then per eye the picture on a screen with the picture-settings shader, lens-corrected in the
/// same pass by bending the screen's vertices (a grid of quads), into the eye's half of the window. The view moves a little every frame, as the bench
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
        // The engine's meshes carry the colour in attribute 2; raylib's batch sends it in 3. Each
        // eye is drawn as the engine draws it with lens correction on: one pass, the screen's
        // vertices bent (a grid of small quads, as the engine splits its screens).
        var bent = new ShaderVariantKey(0, 0, true);
        string vertex = ShaderSources.VertexFor(bent).Replace("layout(location = 2) in vec4 vertexColor", "layout(location = 3) in vec4 vertexColor");
        Shader screen = Raylib.LoadShaderFromMemory(vertex, ShaderSources.FragmentFor(ShaderSources.BodyFor("Unlit/HSBC"), bent));
        int eyeWidth = Width / 2;
        Common(screen, picture.Width, picture.Height);
        var (r, g, b) = ShaderSources.HsbcTransform(new Udoriz.Engine.Vector4(0f, 0.5f, 0.5f, 0.5f));
        Raylib.SetShaderValue(screen, Raylib.GetShaderLocation(screen, "_HsbcR"), r, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(screen, Raylib.GetShaderLocation(screen, "_HsbcG"), g, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(screen, Raylib.GetShaderLocation(screen, "_HsbcB"), b, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(screen, Raylib.GetShaderLocation(screen, "_LensWarp"), new Vector3(0.1f, 0.1f, (float)eyeWidth / Height), ShaderUniformDataType.Vec3);

        int f = 0, drawn = 0;
        for (; f < Warm; f++) Step(f, picture, screen, eyeWidth);
        double cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        long start = Stopwatch.GetTimestamp();
        for (int n = 0; n < frames; n++, f++)
            if (Step(f, picture, screen, eyeWidth)) drawn++;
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
            Frame(0f, picture, screen, eyeWidth);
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
    }

    static float drawnAt = float.NaN;

    /// <summary>One loop turn: the view where the bench's head would be; drawn only when it moved.</summary>
    static bool Step(int frame, Texture2D picture, Shader screen, int eyeWidth)
    {
        float shift = 2f * MathF.Sin(frame * 0.05f);
        if (shift == drawnAt)
        {
            Raylib.PollInputEvents();
            return false;
        }
        drawnAt = shift;
        Frame(shift, picture, screen, eyeWidth);
        return true;
    }

    const int Grid = 16;

    static void Frame(float shift, Texture2D picture, Shader screen, int eyeWidth)
    {
        Raylib.BeginDrawing();
        // One clear of the whole window, as the engine clears it for its two eyes.
        Raylib.ClearBackground(Color.Black);
        for (int eye = 0; eye < 2; eye++)
        {
            // Top and bottom halves of the picture, one per eye, across the eye's width.
            var part = new Rectangle(0, eye * picture.Height / 2f, picture.Width, picture.Height / 2f);
            float screenHeight = eyeWidth * part.Height / part.Width, top = (Height - screenHeight) / 2f;
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(eye * eyeWidth, 0, eyeWidth, Height);
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, eyeWidth, Height, 0, -1, 1));
            Raylib.BeginShaderMode(screen);
            for (int gy = 0; gy < Grid; gy++)
            for (int gx = 0; gx < Grid; gx++)
            {
                var source = new Rectangle(part.X + part.Width * gx / Grid, part.Y + part.Height * gy / Grid, part.Width / Grid, part.Height / Grid);
                var dest = new Rectangle(shift + (float)eyeWidth * gx / Grid, top + screenHeight * gy / Grid, (float)eyeWidth / Grid, screenHeight / Grid);
                Raylib.DrawTexturePro(picture, source, dest, Vector2.Zero, 0f, Color.White);
            }
            Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.Viewport(0, 0, Width, Height);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, Width, Height, 0, -1, 1));
        Raylib.EndDrawing();
    }
}
