namespace Zerin.Engine.Scenes;

/// <summary>Ties a subscription to the life of a component.</summary>
public static class ComponentExtensions
{
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        if (owner.IsDestroyed)
        {
            disposable.Dispose();
            return disposable;
        }
        owner.Disposables.Add(disposable);
        return disposable;
    }
}
