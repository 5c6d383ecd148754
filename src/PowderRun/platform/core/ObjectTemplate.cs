namespace PowderRun.Platform.Core;

/// <summary>
/// A recipe for an object tree (a "prefab"). Instantiating one runs its builder, which creates a fresh
/// tree; shared assets (meshes, materials) are made once by the recipe's owner and referenced by every
/// copy. Components in the tree are awakened after the builder returned, when their fields are set.
/// </summary>
public sealed class ObjectTemplate
{
    public readonly string name;
    readonly Func<SceneObject> build;

    public ObjectTemplate(string name, Func<SceneObject> build)
    {
        this.name = name;
        this.build = build;
    }

    internal SceneObject instantiate(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        SceneObject? root = null;
        SceneManager.activeScene.buildScope(() =>
        {
            root = build();
            if (parent != null) root.transform.SetParent(parent, false);
            if (position.HasValue) root.transform.position = position.Value;
            if (rotation.HasValue) root.transform.rotation = rotation.Value;
        });
        return root!;
    }

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => instantiate(position, rotation, parent);
    public SceneObject Instantiate(Transform? parent = null) => instantiate(null, null, parent);

    public override string ToString() => name;
}
