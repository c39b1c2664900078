/*
 * Starts the interstitial scene on a headless host with the whole scene catalogue registered, so
 * that leaving for the menu has a scene to load. The test lets the view settle, measures the angle
 * between the head's direction and the cube, then presses Escape and expects the main menu and a
 * log without errors.
 */
using Udoriz.App.Scenes;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Scenes;

public class InterstitialSceneTests
{
    [Theory]
    [InlineData(1)]   // the gyroscope
    [InlineData(3)]   // the tilt alone, through the head tracking that turns to the cube
    public void The_view_faces_the_cards_cube_and_escape_goes_back_to_the_menu(int sensor)
    {
        using var host = new HeadlessHost();
        host.World.MakeCurrent();
        SceneCatalog.RegisterAll(host.Scenes);
        // Stored before the start, so the scene's components find them as they come up.
        Udoriz.App.Shell.Keys.Sensor.Write(sensor);
        Udoriz.App.Shell.Keys.VRControl.Write(1);
        host.Start(SceneNames.InterstitialScene);
        host.RunFor(1f);
        Transform head = GameObject.Find("VR_Camera/VRCamera")!.transform;
        Vector3 toCube = (GameObject.Find("AdvrCube")!.transform.position - head.position).normalized;
        Assert.True(Vector3.Angle(head.forward, toCube) < 3f, $"looking {head.forward}, the cube lies {toCube}");
        Assert.NotNull(GameObject.Find("AdvrCube/Card"));

        // A frame runs between press and release, so the key is seen held down; the later frames
        // leave time for the scene change.
        host.World.Input.QueueKey(KeyCode.Escape, true);
        host.Step();
        host.World.Input.QueueKey(KeyCode.Escape, false);
        host.Step(2);
        Assert.Equal(SceneNames.MainMenu, SceneManager.GetActiveScene().name);
        Assert.DoesNotContain(host.World.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
    }
}
