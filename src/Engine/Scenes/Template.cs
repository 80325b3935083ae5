namespace Zerin.Engine.Scenes;

/// <summary>
/// A recipe for a scene object: a factory that fills a fresh object with its components and children and
/// returns the component that callers hold.
/// </summary>
public sealed class Template<T> where T : class
{
    private readonly Func<GameObject, T> build;

    public Template(string name, Func<GameObject, T> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new object named after the template under <paramref name="parent"/> (or at the root of the active scene).</summary>
    public T Instantiate(Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scene.Active ?? throw new InvalidOperationException("No scene is active.");
        var gameObject = scene.CreateObject(Name, parent);
        return Build(scene, gameObject);
    }

    public T Instantiate(Transform? parent, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        var scene = parent?.GameObject.Scene ?? Scene.Active ?? throw new InvalidOperationException("No scene is active.");
        var gameObject = scene.CreateObject(Name, parent);
        gameObject.Transform.SetPositionAndRotation(position, rotation);
        return Build(scene, gameObject);
    }

    private T Build(Scene scene, GameObject gameObject)
    {
        // Every component of the new object wakes only once the whole recipe has run, as with a loaded object.
        scene.BeginBuild();
        try
        {
            return build(gameObject);
        }
        finally
        {
            scene.EndBuild();
        }
    }
}
