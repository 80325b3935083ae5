namespace Zerin.View;

/// <summary>The common base of the program's scene components, whose fields the scene sets when it builds them.</summary>
public abstract class BaseBehaviour : Component
{
}
