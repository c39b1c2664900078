namespace Udoriz.Engine;

/// <summary>On a camera: lets the pointer and the gaze hit colliders (3D buttons) seen by that camera, on the layers of the mask.</summary>
public sealed class PhysicsRaycaster : Behaviour
{
    public int eventMask { get; set; } = Physics.DefaultRaycastLayers;
}
