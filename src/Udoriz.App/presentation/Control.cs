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
        (float pitch, float roll) = Tilt.FromGravity(Input.acceleration);
        Quaternion target = Quaternion.Euler(-pitch, Input.compass.trueHeading - initCompassHeading, roll);
        rotation = Quaternion.Slerp(rotation, target, 4f * Time.deltaTime);
        transform.localRotation = rotation;
    }

    public void InitCompassHeading() => initCompassHeading = Input.compass.trueHeading - rotationY;
}
