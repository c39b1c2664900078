using Udoriz.Engine;

namespace Udoriz.App.Browsing;

/// <summary>
/// Makes a browser's template object (a drive, folder, video or photo item) copyable: the
/// template object itself stays hidden in the scene and carries the code that builds a copy.
/// </summary>
public sealed class ItemTemplate : Behaviour
{
    public Template? template;

    /// <summary>A new item from <paramref name="source"/> under <paramref name="parent"/>.</summary>
    public static GameObject Make(GameObject source, Transform parent)
    {
        Template made = source.GetComponent<ItemTemplate>()?.template
            ?? throw new InvalidOperationException($"\"{source.name}\" is not an item template (no {nameof(ItemTemplate)})");
        return made.Instantiate(parent);
    }

    /// <summary>
    /// A hidden template object under <paramref name="parent"/> whose copies <paramref name="build"/>
    /// makes under the (inactive) template object, from where they move to their list.
    /// </summary>
    public static GameObject Create(Transform parent, string name, Func<Transform, GameObject> build)
    {
        var holder = new GameObject(name, typeof(RectTransform), typeof(ItemTemplate));
        holder.transform.SetParent(parent, worldPositionStays: false);
        holder.SetActive(false);
        holder.GetComponent<ItemTemplate>()!.template = new Template(name, () => build(holder.transform));
        return holder;
    }
}
