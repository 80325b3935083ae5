namespace Zerin.View;

/// <summary>Helpers on scene components.</summary>
public static class ComponentExtension
{
    /// <summary>Moves the component's object under another parent, keeping the local position, rotation and scale it had.</summary>
    public static void ChangeParentKeepingLocalTransform(this Component component, Transform? newParent)
    {
        ArgumentNullException.ThrowIfNull(component);
        var transform = component.Transform;
        var position = transform.LocalPosition;
        var rotation = transform.LocalRotation;
        var scale = transform.LocalScale;
        transform.SetParent(newParent, false);
        transform.LocalPosition = position;
        transform.LocalRotation = rotation;
        transform.LocalScale = scale;
    }
}
