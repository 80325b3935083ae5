namespace Zerin.View;

/// <summary>Helpers on scene objects.</summary>
public static class SceneObjectExtension
{
    public static T GetOrAddComponent<T>(GameObject gameObject) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.GetOrAddComponent<T>();
    }

    /// <summary>Destroys every direct child object that has a component of type <typeparamref name="T"/>.</summary>
    public static void DestroyAllChildrenWithInterface<T>(this GameObject gameObject) where T : class
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var transform = gameObject.Transform;
        var doomed = new List<GameObject>();
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.GetComponent<T>() is not null)
            {
                doomed.Add(child);
            }
        }
        foreach (var child in doomed)
        {
            GameObject.Destroy(child);
        }
    }

    /// <summary>Sets the render layer of the object and of all its descendants.</summary>
    public static void ChangeLayerRecursively(this GameObject gameObject, int layer)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        gameObject.SetLayerRecursively(layer);
    }
}
