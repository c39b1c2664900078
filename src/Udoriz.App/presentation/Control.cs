using Udoriz.Engine;

namespace Udoriz.App.Presentation;

/// <summary>Turns its own object by the compass and the tilt, as the compass tracking does.</summary>
public class Control : Behaviour
{
    public Quaternion rotation = Quaternion.identity;
    public float rotationY;
    public float initCompassHeading;
    public bool inEditor;

    protected override void Start() => inEditor = Application.isEditor;

    protected override void LateUpdate()
    {
        rotation = Tilt.Follow(rotation, Input.acceleration, Input.compass.trueHeading - initCompassHeading, Time.deltaTime);
        transform.localRotation = rotation;
    }

    public void InitCompassHeading() => initCompassHeading = Input.compass.trueHeading - rotationY;
}
