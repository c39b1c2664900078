using Udoriz.App.Panels.Layout;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>The "MainMenu" scene.</summary>
internal static class MainMenuScene
{
    public static void Build()
    {
        RectTransform canvas = ScreenUi.Screen("Udoriz");
        var size = new Vector2(250f, 230f);
        ScreenUi.Tile(canvas, "Play", Shapes.Play, "Play", "Open a video or a photo", new Vector2(-405f, 10f), size, accent: true);
        ScreenUi.Tile(canvas, "Rate", Shapes.Star, "Rate", "Rate the app", new Vector2(-135f, 10f), size);
        ScreenUi.Tile(canvas, "Share", Shapes.Share, "Share", "Copy the store link", new Vector2(135f, 10f), size);
        ScreenUi.Tile(canvas, "Quit", Shapes.Power, "Quit", "Close the player", new Vector2(405f, 10f), size);
    }
}
