namespace Zerin.Engine.Animation;

/// <summary>How a transition's condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A boolean is true, or a trigger is set.</summary>
    If = 0,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
