/*
 * Checks object lookup, reparenting and template copies on live objects. The lookup test builds
 * its objects inside a scene's build action, while the reparenting test starts an empty scene and
 * creates them afterwards. Positions, scales and directions go through AssertClose, since a
 * quarter turn leaves small rounding errors.
 */
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Core;

public class HierarchyTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void Lookup_by_path_name_and_tag()
    {
        host.Scenes.Register("A", () =>
        {
            var canvas = new GameObject("CanvasVR");
            var panel = Child("PanelControles", canvas);
            Child("Distance", panel);
            var hidden = Child("Hidden", panel);
            hidden.SetActive(false);
            new GameObject("Screen") { tag = "PantallaL" };
            // Shares its tag with "Screen" but is inactive, so the single result of the tag search
            // below shows that inactive objects are skipped.
            new GameObject("Other") { tag = "PantallaL" }.SetActive(false);
        });
        host.Start("A");

        Assert.Equal("Distance", GameObject.Find("CanvasVR/PanelControles/Distance")!.name);
        Assert.Equal("Distance", GameObject.Find("/CanvasVR/PanelControles/Distance")!.name);
        Assert.Null(GameObject.Find("PanelControles/Distance"));        // a path starts at a root
        Assert.Null(GameObject.Find("CanvasVR/PanelControles/Hidden"));  // inactive objects are not found
        Assert.NotNull(GameObject.Find("CanvasVR")!.transform.Find("PanelControles/Hidden")); // but children are
        // A bare name matches at any depth, unlike a path, whose first part must be a root.
        Assert.Equal("Distance", GameObject.Find("Distance")!.name);
        Assert.Equal("Screen", GameObject.FindWithTag("PantallaL")!.name);
        Assert.Single(GameObject.FindGameObjectsWithTag("PantallaL"));
    }

    [Fact]
    public void Reparenting_keeps_world_or_local_placement()
    {
        host.Scenes.Register("A", () => { });
        host.Start("A");
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(1, 2, 3);
        parent.transform.rotation = Quaternion.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);

        var keepWorld = new GameObject("w");
        keepWorld.transform.position = new Vector3(0, 0, 5);
        keepWorld.transform.SetParent(parent.transform, worldPositionStays: true);
        AssertClose(new Vector3(0, 0, 5), keepWorld.transform.position);
        // The parent's scale of 2 is divided out so that the world size stays 1, which leaves a
        // local scale of 0.5.
        AssertClose(Vector3.one * 0.5f, keepWorld.transform.localScale);

        var keepLocal = new GameObject("l");
        keepLocal.transform.localPosition = new Vector3(0, 0, 1);
        // Only the local values are kept, so the world position changes: (0, 0, 1) is scaled to
        // (0, 0, 2), turned to (2, 0, 0), and moved by (1, 2, 3) to (3, 2, 3).
        keepLocal.transform.SetParent(parent.transform, worldPositionStays: false);
        // turned 90° about y, a local forward step goes to +x, doubled by the parent's scale
        AssertClose(new Vector3(3, 2, 3), keepLocal.transform.position);
        AssertClose(Vector3.right, keepLocal.transform.forward);
        AssertClose(Vector3.back, keepLocal.transform.right);
    }

    /// <summary>
    /// Compares by the length of the difference, so one tolerance covers all three axes together.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Keeps the parent's name as it was during Awake, because a look at the parent afterwards
    /// could not tell whether placement came first. The value stays null if there was no parent.
    /// </summary>
    sealed class ParentReader : Behaviour
    {
        public string? parentAtAwake;
        protected internal override void Awake() => parentAtAwake = transform.parent?.name;
    }

    [Fact]
    public void A_template_makes_fresh_copies_that_awake_in_place()
    {
        host.Scenes.Register("A", () => new GameObject("list"));
        host.Start("A");
        // The build function returns an unparented item with a "label" child. Each Instantiate
        // must give a separate object that has this child and is already under the list when its
        // components awake.
        var item = new Template("item", () =>
        {
            var go = new GameObject("item");
            go.AddComponent<ParentReader>();
            new GameObject("label").transform.SetParent(go.transform, false);
            return go;
        });
        Transform list = GameObject.Find("list")!.transform;
        GameObject a = item.Instantiate(list), b = item.Instantiate(list);
        Assert.NotSame(a, b);
        Assert.Equal(2, list.childCount);
        Assert.NotNull(a.transform.Find("label"));
        Assert.Equal("list", a.GetComponent<ParentReader>()!.parentAtAwake); // placed before it awoke
    }
}
