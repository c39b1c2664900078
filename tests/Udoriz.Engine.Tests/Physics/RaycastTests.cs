/*
 * Checks which box a ray hits and the distance, point and normal it reports, together with the
 * layer names and masks that filter the hits. The constructor builds a scene with a near box on
 * the Water layer at z = 3 and a far one on Default at z = 6. Tests then change the near or far
 * box directly and cast again without stepping the host, so a change has to count at once.
 */
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Physics;

/// <summary>Rays along +z from the origin against unit boxes turned 30° about y.</summary>
public class RaycastTests : IDisposable
{
    /// <summary>
    /// The turn lengthens the way from centre to face from 0.5 to 0.5 / cos 30° ≈ 0.577, so the
    /// near box is entered at about 2.423.
    /// </summary>
    static readonly float FaceDistance = 0.5f / MathF.Cos(30f * Mathf.Deg2Rad); // from a turned box's centre to its face along z
    readonly HeadlessHost host = new();
    BoxCollider near = null!, far = null!;

    public RaycastTests()
    {
        host.Scenes.Register("boxes", () =>
        {
            near = Box("near", 3f, "Water");
            far = Box("far", 6f, "Default");
        });
        host.Start("boxes");
    }

    static BoxCollider Box(string name, float z, string layer)
    {
        var go = new GameObject(name, typeof(BoxCollider)) { layer = LayerMask.NameToLayer(layer) };
        go.transform.position = new Vector3(0, 0, z);
        go.transform.rotation = Quaternion.Euler(0, 30, 0);
        return go.GetComponent<BoxCollider>()!;
    }

    public void Dispose() => host.Dispose();

    static readonly Ray Forward = new(Vector3.zero, Vector3.forward);

    [Theory]
    [InlineData("all", "", "near")]
    [InlineData("Default", "", "far")]
    [InlineData("Water", "", "near")]
    [InlineData("all", "near disabled", "far")]
    [InlineData("all", "near inactive", "far")]
    [InlineData("all", "near moved aside", "far")]
    [InlineData("Default", "far disabled", "")]
    [InlineData("all", "short ray", "")]
    public void The_nearest_enabled_box_on_the_masked_layers_is_hit(string layers, string change, string expected)
    {
        // -1 has every bit set and so lets all layers through.
        int mask = layers == "all" ? -1 : LayerMask.GetMask(layers);
        // A length of 2 ends before the near face at about 2.423.
        float maxDistance = change == "short ray" ? 2f : Mathf.Infinity;
        switch (change)
        {
            case "near disabled": near.enabled = false; break;
            case "near inactive": near.gameObject.SetActive(false); break;
            // A turned box reaches 0.5 · (cos 30° + sin 30°) ≈ 0.683 to each side, so at x = 0.95
            // its edge stays about 0.267 away from the ray.
            case "near moved aside": near.transform.position = new Vector3(0.95f, 0, 3); break; // the turned box's edge stays short of the ray
            case "far disabled": far.enabled = false; break;
        }

        bool hit = Engine.Physics.Raycast(Forward, out RaycastHit info, maxDistance, mask);

        Assert.Equal(expected, hit ? info.collider.name : "");
        if (!hit) return;
        float z = info.transform.position.z;
        Assert.Equal(z - FaceDistance, info.distance, 4);
        Assert.Equal(z - FaceDistance, info.point.z, 4);
        // The ray travels along +z and enters through the box's local back face, so the normal
        // must be that face's direction turned with the box.
        Vector3 faceNormal = info.transform.rotation * Vector3.back;
        Assert.True((faceNormal - info.normal).magnitude < 1e-4f, $"normal {info.normal}, face {faceNormal}");
    }

    [Fact]
    public void Scale_and_offset_centre_shape_the_box_and_a_ray_from_inside_misses_it()
    {
        // Unturned, the near box reaches only to x = 0.5 and the far one to 0.683, so a ray at x =
        // 0.8 passes both.
        near.transform.rotation = Quaternion.identity;
        var offAxis = new Ray(new Vector3(0.8f, 0, 0), Vector3.forward); // wide of both boxes
        Assert.False(Engine.Physics.Raycast(offAxis, out _));

        // Doubling the width moves the side to x = 1, past the ray; the front face stays at 3 -
        // 0.5 = 2.5.
        near.transform.localScale = new Vector3(2, 1, 1);
        Assert.True(Engine.Physics.Raycast(offAxis, out RaycastHit h2));
        Assert.Equal(("near", 2.5f), (h2.collider.name, h2.distance));

        // The centre offset is local and pushes the box 1 further along z, so the face moves from
        // 2.5 to 3.5.
        near.center = new Vector3(0, 0, 1);
        Assert.True(Engine.Physics.Raycast(offAxis, out RaycastHit h3));
        Assert.Equal(3.5f, h3.distance, 4);

        // Starts at z = 4 in the middle of the near box; that box must not count, which leaves the
        // far one.
        var inside = new Ray(near.transform.TransformPoint(near.center), Vector3.forward);
        Assert.Equal("far", Engine.Physics.Raycast(inside, out RaycastHit h4) ? h4.collider.name : "");

        Assert.Equal(new[] { "near", "far" }, Engine.Physics.RaycastAll(Forward).Select(h => h.collider.name));
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("RightEye", 9)]
    [InlineData("Nonsense", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]   // not the first unnamed layer
    public void Layer_names_come_from_the_fixed_table(string? name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // An unknown name adds no bit, so its mask is 0 and not a shift by -1.
        Assert.Equal(layer < 0 ? 0 : 1 << layer, LayerMask.GetMask(name));
    }
}
