using Zerin.Engine.Rendering;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Loop;

/// <summary>The drawing side of the frame loop: called once a frame, last, with the scene and its active cameras.</summary>
public interface IFrameRenderer
{
    /// <param name="scene">The scene to draw.</param>
    /// <param name="cameras">Active, enabled cameras in drawing order (ascending depth); the list is reused every frame.</param>
    void Render(Scene scene, IReadOnlyList<Camera> cameras);
}
